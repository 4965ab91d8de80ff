/*
 * Runs a scene of thrown boxes and one tweened object for four seconds per seed and compares the
 * final placements exactly. Run builds its own host and disposes it before returning, so the runs
 * follow one another instead of overlapping.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>Two runs of the same scene with the same seed and input end with bit-identical transforms.</summary>
public sealed class DeterminismTests
{
    private sealed class Thrower : Behaviour
    {
        private Rigidbody? _body;

        protected override void Awake() => _body = GetComponent<Rigidbody>();

        /// <summary>
        /// Throws fall at about 0.1, 0.47, 0.84 s and so on, which gives each box eleven random
        /// pushes in a four second run.
        /// </summary>
        protected override void Start() => InvokeRepeating(nameof(Throw), 0.1f, 0.37f);

        private void Throw() => _body!.AddForce(new Vector3(GameRandom.Range(-3f, 3f), GameRandom.Range(4f, 8f), 0f), ForceMode.VelocityChange);
    }

    private static Vector3[] Run(int seed)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = seed });
        var objects = new List<Transform>();
        SceneManager.Define("Pile", () =>
        {
            var floor = new GameObject("Floor").AddComponent<BoxCollider>();
            floor.Size = new Vector3(20f, 1f, 2f);
            for (var i = 0; i < 12; i++)
            {
                var box = new GameObject("Box " + i);
                // Four columns and three rows by integer division: box 6 is in column 2, row 1, at
                // x = -0.8, y = 2.2.
                box.Transform.Position = new Vector3(-3f + i % 4 * 1.1f, 1f + i / 4 * 1.2f, 0f);
                box.AddComponent<BoxCollider>();
                box.AddComponent<Rigidbody>();
                box.AddComponent<Thrower>();
                objects.Add(box.Transform);
            }
            var mover = new GameObject("Mover");
            mover.Transform.TweenMove(new Vector3(4f, 2f, 0f), 1.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutCubic);
            objects.Add(mover.Transform);
        });
        host.LoadScene("Pile");
        host.RunSeconds(4f);
        return [.. objects.SelectMany(t => new[] { t.Position, MathUtil.ToEuler(t.Rotation) })];
    }

    [Fact]
    public void The_same_seed_gives_the_same_run_and_another_seed_another()
    {
        var first = Run(7);
        Assert.Equal(first, Run(7));
        // Without this, a run that ignored its seed would still pass the equality above.
        Assert.NotEqual(first, Run(8));
    }
}
