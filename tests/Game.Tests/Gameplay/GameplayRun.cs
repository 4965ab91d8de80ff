using System.Numerics;
using Engine;
using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Tests.Gameplay;

/// <summary>
/// A headless run of the gameplay scene on a private data folder (or on <c>dataFolder</c>, for runs that follow one
/// another), with helpers to press and drag in world coordinates.
/// </summary>
public sealed class GameplayRun : IDisposable
{
    public GameplayRun(int startLevel = 0, string? dataFolder = null) => Host = AutopilotWorld.Start(startLevel, dataFolder: dataFolder);

    public HeadlessHost Host { get; }

    public GameManager Game => Singleton<GameManager>.Instance!;

    public StorageManager Storage => Singleton<StorageManager>.Instance!;

    public GameObject Canvas => GameObject.FindWithTag(GameTags.Canvas)!;

    public bool CanvasChildActive(int index) => Canvas.Transform.GetChild(index).GameObject.ActiveSelf;

    public DeliveryController Box => Game.CurrentDeliveryBox!.GetComponent<DeliveryController>()!;

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public bool Until(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, maxSeconds);

    /// <summary>The screen point over a point of the play plane.</summary>
    public static Vector2 Screen(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world with { Z = 0f });
        return new Vector2(screen.X, screen.Y);
    }

    public void Dispose() => Host.Dispose();
}
