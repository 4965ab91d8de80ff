using System.Text.Json;
using Game.Tests.Rewards;
using WheelController = FortuneWheel.GameController;

namespace Game.Tests.Wheel;

/// <summary>
/// The lucky-wheel panel opened from a logged-in rewards canvas, against a loopback server whose table, spins
/// per day and seed the test chooses. The panel's table request is answered before the run is handed over.
/// </summary>
public sealed class WheelRun : IAsyncDisposable
{
    // A spin lasts five seconds of 1/60 s frames; the bound leaves room for the popup's wait.
    private const int SpinFrameLimit = 60 * 6;
    private readonly string _folder;

    private WheelRun(RewardsScene scene, string folder)
    {
        Scene = scene;
        _folder = folder;
    }

    public RewardsScene Scene { get; }

    public WheelController Wheel => WheelController.ins!;

    /// <summary>
    /// Opens the panel on a server whose pieces are <paramref name="pieces"/> (category and amount, in table order,
    /// uniform draw). <paramref name="beforeTable"/> runs on the new panel before the table reaches it.
    /// </summary>
    public static async Task<WheelRun> OpenAsync((string Category, int Amount)[] pieces, int spinsPerDay = 3, Action<WheelController>? beforeTable = null)
    {
        var folder = TestFolders.New();
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "wheel.json");
        await File.WriteAllTextAsync(path, JsonSerializer.Serialize(new
        {
            controlResultReward = false,
            pieces = pieces.Select(p => new { rewardCategory = p.Category, rewardAmount = p.Amount, rewardChance = 99 }),
        }));
        var scene = await RewardsScene.StartAsync(configure: o => o with { WheelTablePath = path, WheelSpinsPerDay = spinsPerDay, WheelSeed = 11 });
        scene.Load();
        scene.LogIn();
        scene.Controller.OpenLuckyWheelPanel();
        beforeTable?.Invoke(WheelController.ins!);
        scene.Deliver(1);
        return new WheelRun(scene, folder);
    }

    /// <summary>Eight pieces whose amounts (11 to 18) tell them apart.</summary>
    public static (string, int)[] Numbered(string category = "Gold") => Enumerable.Range(0, 8).Select(i => (category, 11 + i)).ToArray();

    /// <summary>Presses the turn button and hands the server's draw to the panel, which starts turning.</summary>
    public void Turn()
    {
        Wheel.TurnWheel();
        Scene.Deliver(1);
    }

    /// <summary>Runs frames until the spin has ended, calling <paramref name="eachFrame"/> after every one; returns the frame count.</summary>
    public int RunSpin(Action? eachFrame = null)
    {
        var frames = 0;
        while (Wheel.isStarted)
        {
            Assert.True(++frames <= SpinFrameLimit, "the spin did not end");
            Scene.Host.Step();
            eachFrame?.Invoke();
        }
        return frames;
    }

    /// <summary>Runs the frames of the popup's short wait.</summary>
    public void RunPopupWait() => Scene.Host.RunFrames(12);

    public string? HeaderAmount => Wheel.rewardTextHeader!.GameObject.ActiveSelf ? Wheel.rewardTextHeader.Content : null;

    /// <summary>The signed difference of two orientations, in degrees, from -180 to 180.</summary>
    public static float Turn(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    public float WheelAngle => Wheel.wheelParent!.EulerAngles.Z;

    public async ValueTask DisposeAsync()
    {
        await Scene.DisposeAsync();
        TestFolders.Remove(_folder);
    }
}
