using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace Game.Scenes;

/// <summary>
/// The gameplay scene: the main camera with its camera brain and its framing below the header, a light, the framework's managers with the
/// sound manager, the level controller and spawner, the play gate, the overlay canvas, the menu screens
/// (opening on the welcome screen), the link panel and, for a player, the rewards layer, the promotion panel and the rate-us popup.
/// Levels are spawned under the level position by the spawner.
/// </summary>
public static class GameScene
{
    public const string Name = "Gameplay";

    /// <summary>
    /// Defines the scene by <see cref="Name"/> and starts reading the level files on a worker; the level
    /// templates are registered from them by the first of <see cref="LevelRegistration.RegisterNow"/> and the
    /// scene's first build, which waits for the read only if it has not ended yet. Every settings asset loads
    /// with the one that names the templates, so a caller that lets any settings asset load before the scene
    /// is built registers them first. With <paramref name="rewards"/> the rewards layer logs the player in at
    /// start and shows the balance header above the level bar. A loading screen's load of the scene waits for
    /// <paramref name="needs"/>. With <paramref name="welcome"/> the scene opens on the welcome screen, as for a
    /// player; without it play starts at once (the autopilot).
    /// </summary>
    public static LevelRegistration Define(bool rewards = true, IReadOnlyList<LoadingWork>? needs = null, bool welcome = true)
    {
        var levels = new LevelRegistration();
        SceneManager.Define(Name, () =>
        {
            levels.RegisterNow();
            Build(rewards, welcome);
        }, needs ?? []);
        return levels;
    }

    /// <summary>
    /// Defines the scene as a replay's check plays it: the simulation of the level loop alone (the camera, the managers,
    /// the play gate, the level controller and spawner, the overlay canvas the level's components address), without the
    /// menus, the sound, the pause panel and the rewards layer, whose part in an attempt is in its recording.
    /// </summary>
    public static LevelRegistration DefineSimulation()
    {
        var levels = new LevelRegistration();
        SceneManager.Define(Name, () =>
        {
            levels.RegisterNow();
            Build(rewards: false, welcome: false, simulationOnly: true);
        }, []);
        return levels;
    }

    private static void Build(bool rewards, bool welcome, bool simulationOnly = false)
    {
        var camera = new GameObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 3f, 11f);
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.62f, 0.8f, 0.95f);
        camera.AddComponent<CameraBrain>();
        camera.AddComponent<CameraBehaviour>();
        camera.AddComponent<LevelFraming>();

        var light = new GameObject("Light");
        // Sunlight from above, behind the viewer's left shoulder, so the faces turned to the camera are lit.
        light.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.35f, -0.65f, -0.65f), Vector3.UnitY);
        light.AddComponent<Light>();

        var managers = new GameObject("Managers");
        var registry = managers.AddComponent<Managers>();
        registry.GameManager = managers.AddComponent<GameManager>();
        // The aim line helps with the first throws: it shows while the pin is dragged until the first launch.
        registry.GameManager.CanShowLine = true;
        registry.Storage = managers.AddComponent<StorageManager>();
        registry.RemoteSettings = managers.AddComponent<RemoteSettingsManager>();
        managers.AddComponent<InputManager>();
        managers.AddComponent<MenuManager>();
        // The player's vibration preference is the haptics switch of this run.
        registry.IsHapticEnabled = registry.Storage.IsVibrationOn;

        var gate = new GameObject("UIController").AddComponent<UIController>();
        gate.CanPlay = true;

        var positions = new GameObject("LevelPositions");
        var levelPosition = new GameObject("LevelPosition");
        levelPosition.Transform.SetParent(positions.Transform, worldPositionStays: false);
        var right = new GameObject("LevelPositionRight");
        right.Transform.SetParent(positions.Transform, worldPositionStays: false);
        right.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        var left = new GameObject("LevelPositionLeft");
        left.Transform.SetParent(positions.Transform, worldPositionStays: false);
        left.Transform.LocalPosition = new Vector3(-4f, 0f, 0f);

        var control = new GameObject("LevelManager");
        var levels = control.AddComponent<LevelManager>();
        levels.LevelPositionLeft = left;
        levels.LevelPositionRight = right;
        var spawner = control.AddComponent<LevelSpawner>();
        spawner.LevelPosition = levelPosition;
        // The level controller spawns the first level in its first step.
        spawner.Enabled = false;
        levels.LevelSpawner = spawner;
        control.AddComponent<AttemptRecorder>();

        var canvas = GameplayCanvas.Build(levels, spawner, rewards ? BalanceHeader.Height : 0f);
        registry.GameManager.CurrentCanvas = canvas.GameObject;
        if (simulationOnly)
        {
            // The aim line only shows where a throw would go (its forecast steps a copy of the rope, never the world);
            // a check has no one to show it to, and half its steps' time was the forecast.
            registry.GameManager.CanShowLine = false;
            return;
        }
        var screens = MenuCanvas.Build(welcome);
        SoundObject.Build(managers.Transform, screens);
        PauseCanvas.Build();
        // Any link of the game that the system cannot open ends up here, to be copied.
        LinkCanvas.Build();
        // The looks bought in the shop are paint only, so the simulation above never sees them.
        new GameObject("LookPainter").AddComponent<LookPainter>();
        if (!rewards) return;
        RewardsCanvas.Build();
        // Between levels a player also meets the promotion panel, with the end screen, and, on the rate-us levels, the rate-us popup.
        var promotion = PromotionCanvas.Build();
        if (levels.NextButton is { } endButton) endButton.AddComponent<PromotionAtLevelEnd>().Promotion = promotion;
        RateUsCanvas.Build();
    }
}
