using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// Spawns the catalogue entry for the current level each time it is enabled, draws the box model and
/// the obstacle pattern, then disables itself so that the next enable spawns again.
/// </summary>
public class LevelSpawner : Behaviour
{
    private const int BoxModelCount = 5;
    private const int ObstaclePatternCount = 2;

    public GameObject? CurrentLevel;
    public GameObject? NextLevel;
    public GameObject? LevelPosition;
    public GameObject? TaptoStartText;
    public Text? CurrentLevelText;
    public Text? NextLevelText;
    private bool firstStart = true;

    protected override void OnEnable()
    {
        var game = Singleton<GameManager>.Instance!;
        var level = Managers.Instance!.Storage!.CurrentLevel;
        if (CurrentLevelText is not null) CurrentLevelText.Content = (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (NextLevelText is not null) NextLevelText.Content = (level + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        game.ResetLevel();
        DrawBoxModel(game);
        game.ObstaclePatternNum = GameRandom.Range(0, ObstaclePatternCount);
        var config = GameConfig.Instance!;
        var catalogue = Playable(config.Levels.Levels);
        if (catalogue.Length == 0)
        {
            Log.Error("The level catalogue has no level that can be played.");
            return;
        }
        NextLevel = Instantiate(ChooseTemplate(catalogue, level), LevelPosition?.Transform);
        Camera.Main?.Transform.TweenMoveX(0.08f, config.Levels.NextlevelSwapSpeed);
        Invoke(nameof(Disable), 1.05f);
    }

    public void Disable() => Enabled = false;

    /// <summary>The template for a level number: the first one below the catalogue, a random one past its end.</summary>
    public static Template ChooseTemplate(Template[] catalogue, int level)
    {
        if (level <= 0) return catalogue[0];
        return level < catalogue.Length ? catalogue[level] : catalogue[GameRandom.Range(0, catalogue.Length)];
    }

    // A catalogue entry whose level file was missing or damaged is empty: the levels after it move up.
    private static Template[] Playable(Template[] catalogue) => Array.FindAll(catalogue, template => template is not null);

    // Consecutive levels never share a box model.
    private void DrawBoxModel(GameManager game)
    {
        if (firstStart)
        {
            game.CurrentDeliveryNumber = GameRandom.Range(0, BoxModelCount);
            game.LastDeliveryNumber = game.CurrentDeliveryNumber;
            firstStart = false;
            return;
        }
        do game.CurrentDeliveryNumber = GameRandom.Range(0, BoxModelCount);
        while (game.CurrentDeliveryNumber == game.LastDeliveryNumber);
        game.LastDeliveryNumber = game.CurrentDeliveryNumber;
    }
}
