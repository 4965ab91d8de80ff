using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// Spawns the catalogue entry for the current level each time it is enabled, draws the box model and
/// the obstacle pattern, then disables itself so that the next enable spawns again.
/// </summary>
public class LevelSpawner : Behaviour
{
    public const int BoxModelCount = 5;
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
        var recorder = GetComponent<AttemptRecorder>();
        var ticket = recorder?.TakeTicket() ?? (AttemptStart.LocalAttempt, GameRandom.Range(int.MinValue, int.MaxValue));
        game.ResetLevel();
        StartAttempt(game, ticket.Seed);
        var previousBoxModel = firstStart ? -1 : game.LastDeliveryNumber;
        var introSkipped = game.GameOverTrigger;
        DrawBoxModel(game);
        game.ObstaclePatternNum = GameRandom.Range(0, ObstaclePatternCount);
        var config = GameConfig.Instance!;
        var catalogue = Playable(config.Levels.Levels);
        if (catalogue.Length == 0)
        {
            Log.Error("The level catalogue has no level that can be played.");
            return;
        }
        var template = ChooseTemplate(catalogue.Length, level);
        NextLevel = Instantiate(catalogue[template], LevelPosition?.Transform);
        Camera.Main?.Transform.TweenMoveX(0.08f, config.Levels.NextlevelSwapSpeed);
        Invoke(nameof(Disable), 1.05f);
        recorder?.Begin(new AttemptStart(ticket.Id, ticket.Seed, level, template, game.CurrentDeliveryNumber, game.ObstaclePatternNum, previousBoxModel,
            introSkipped));
    }

    /// <summary>
    /// Sets what the next spawn starts from where a replay says so: the box model the level before drew (-1 for a
    /// run's first level) and whether the camera intro is skipped.
    /// </summary>
    public void PrepareAttempt(int previousBoxModel, bool introSkipped)
    {
        var game = Singleton<GameManager>.Instance!;
        firstStart = previousBoxModel < 0;
        game.LastDeliveryNumber = Math.Max(previousBoxModel, 0);
        game.GameOverTrigger = introSkipped;
    }

    // Everything a level's simulation draws on starts here as it would in a world that had just started: the random
    // numbers from the attempt's seed, game time from zero, the gameplay flags cleared. What a level plays like then
    // depends on the attempt alone, not on the levels played before it.
    private static void StartAttempt(GameManager game, int seed)
    {
        var world = World.Current;
        world.ReseedRandom(seed);
        world.RestartGameTime();
        Physics.System.StartAnewAtEndOfFrame();
        game.ClearGameplayFlags();
    }

    public void Disable() => Enabled = false;

    /// <summary>The catalogue entry for a level number: the first one below the catalogue, a random one past its end.</summary>
    public static int ChooseTemplate(int catalogueLength, int level)
    {
        if (level <= 0) return 0;
        return level < catalogueLength ? level : GameRandom.Range(0, catalogueLength);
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
