using System.Numerics;
using Engine;
using Game.Tests.Framework;
using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Tests.Gameplay;

/// <summary>The framework's managers plus a few level pieces built by the test, a bare canvas and a box ready to drop.</summary>
public sealed class PieceScene : IDisposable
{
    private readonly FrameworkScene _scene;

    public PieceScene(Action<Transform, DeliveryController> build, Action<GameManager>? before = null)
    {
        _scene = new FrameworkScene(extra: () =>
        {
            before?.Invoke(Singleton<GameManager>.Instance!);
            var canvas = new GameObject("Canvas") { Tag = GameTags.Canvas };
            for (var i = 0; i < 7; i++) Shapes.Node(canvas.Transform, $"Child{i}", Vector3.Zero).SetActive(false);
            var level = new GameObject("Level");
            var hold = Shapes.Node(level.Transform, "Hold", new Vector3(5f, 5f, 0f));
            Box = BoxBuilder.Build(level.Transform, new Vector3(0f, 4f, 0f), hold);
            Box.Rb!.IsKinematic = false;
            build(level.Transform, Box);
        });
        Game.CurrentDeliveryBox = Box.GameObject;
    }

    public DeliveryController Box { get; private set; } = null!;

    public GameManager Game => _scene.Game;

    public HeadlessHost Host => _scene.Host;

    public bool CanvasChild(int index) => GameObject.FindWithTag(GameTags.Canvas)!.Transform.GetChild(index).GameObject.ActiveSelf;

    /// <summary>Steps frames until the condition holds; the game time it first held at.</summary>
    public float TimeWhen(Func<bool> condition, float maxSeconds = 6f)
    {
        Assert.True(Host.RunUntil(condition, maxSeconds), "the awaited state never came");
        return Time.GameTime;
    }

    public void Dispose() => _scene.Dispose();
}

/// <summary>Records the physics-step time at which a condition is first seen.</summary>
public sealed class StepProbe : Behaviour
{
    public Func<bool> Condition = () => false;

    public float? SeenAt { get; private set; }

    protected override void FixedUpdate()
    {
        if (SeenAt is null && Condition()) SeenAt = Time.FixedTime;
    }
}
