using System.Collections;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// The level controller: the end-of-level button advances after a win or respawns the same level
/// after a loss, sliding the old level out; Q, E and R are test shortcuts that count as a won level.
/// </summary>
public class LevelManager : Behaviour
{
    private const float KeyLockSeconds = 2.5f;
    private const float TicketWaitSeconds = 0.1f;
    private const int MaxTicketWaits = 40;

    public LevelSpawner? LevelSpawner;
    public GameObject? Canvas;
    public GameObject? NextButton;
    public GameObject? CurrentLevel;
    public GameObject? NextLevel;
    public GameObject? LevelPositionLeft;
    public GameObject? LevelPositionRight;
    public bool pressed;
    private int ticketWaits;
    // Kept from swap to swap, so that sending a level away gathers its pieces without new arrays.
    private readonly List<GameObject> ropes = [];
    private readonly List<Collider> leavingColliders = [];
    private readonly List<Behaviour> leavingBehaviours = [];

    private static GameManager Game => Singleton<GameManager>.Instance!;

    private static StorageManager Storage => Managers.Instance!.Storage!;

    private static float SwapSpeed => GameConfig.Instance!.Levels.NextlevelSwapSpeed;

    // Gameplay restarts many short tweens every frame. The first level spawns as every later one does, from a delayed
    // call, so that each level starts at the same point of a frame.
    protected override void Start()
    {
        Tweens.SetCapacity(300, 50);
        Invoke(nameof(NextLevelSpawn), 0f);
    }

    protected override void OnEnable() => pressed = false;

    protected override void Update()
    {
        if (pressed) return;
        if (Input.GetKey(Key.Q)) TestKey(-2);
        if (Input.GetKey(Key.E)) TestKey(0);
        if (Input.GetKey(Key.R)) TestKey(-1);
    }

    /// <summary>Advances after a win or respawns after a loss; does nothing when neither happened.</summary>
    public void Next()
    {
        var game = Game;
        if (game.Win)
        {
            Swap(game);
            game.LevelCompleted();
            UIController.Instance?.CallPlayAgain();
        }
        else if (game.CanLose)
        {
            Swap(game);
            game.Lose = false;
            game.CanLose = false;
            game.GameOver(true);
        }
    }

    /// <summary>
    /// Spawns the next level. A level's win earns a sat only when it was played under a ticket from the server; at a first
    /// launch the tickets come with the login, a moment after the scene opens, so the spawn waits for them, never long.
    /// </summary>
    public void NextLevelSpawn()
    {
        if (PlayfabGameController.Instance is { TicketsOnTheirWay: true } && ticketWaits++ < MaxTicketWaits)
        {
            Invoke(nameof(NextLevelSpawn), TicketWaitSeconds);
            return;
        }
        ticketWaits = 0;
        if (LevelSpawner is not null) LevelSpawner.Enabled = true;
    }

    private void Swap(GameManager game)
    {
        GameObject.FindGameObjectsWithTag(GameTags.Rope, ropes);
        foreach (var rope in ropes) Destroy(rope);
        ropes.Clear();
        Canvas?.Transform.GetChild(CanvasChildren.WinBanner).GameObject.SetActive(false);
        Canvas?.Transform.GetChild(CanvasChildren.EndPanel).GameObject.SetActive(false);
        CurrentLevel = GameObject.FindWithTag(GameTags.Level);
        if (CurrentLevel is not null)
        {
            // The level leaving is scenery: its customer would otherwise keep taking the box, raise the
            // win again and bring the banner and the end panel back over the level that follows.
            CurrentLevel.GetComponentsInChildren(includeInactive: false, leavingColliders);
            foreach (var collider in leavingColliders) collider.Enabled = false;
            CurrentLevel.GetComponentsInChildren(includeInactive: false, leavingBehaviours);
            foreach (var behaviour in leavingBehaviours) behaviour.CancelInvoke();
            CurrentLevel.Transform.TweenMoveX(LevelPositionRight!.Transform.Position.X + 12f, SwapSpeed);
            Destroy(CurrentLevel, SwapSpeed);
            leavingColliders.Clear();
            leavingBehaviours.Clear();
        }
        Invoke(nameof(NextLevelSpawn), SwapSpeed);
        game.Win = false;
    }

    private void TestKey(int levelChange)
    {
        pressed = true;
        Game.Win = true;
        Storage.CurrentLevel += levelChange;
        Next();
        StartCoroutine(KeyLock());
    }

    private IEnumerator KeyLock()
    {
        pressed = true;
        yield return new WaitForSeconds(KeyLockSeconds);
        pressed = false;
    }
}
