/*
 * Gives tween tests their world and a few helpers. The constructor creates the host, then defines
 * and loads the empty scene, so objects can be spawned at once; Dispose ends the world after each
 * test. Run rounds to whole frames, so 0.5 s is 30 steps, and Near compares with a tolerance.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

/// <summary>A headless world at 60 frames a second with an empty scene to put objects in.</summary>
public abstract class TweenFixture : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected TweenFixture()
    {
        Host = new HeadlessHost(frameTime: Frame);
        SceneManager.Define("TweenScene", () => { });
        Host.LoadScene("TweenScene");
    }

    protected HeadlessHost Host { get; }

    public void Dispose() => Host.Dispose();

    protected static Transform Spawn(string name = "object", Vector3 position = default)
    {
        var transform = new GameObject(name).Transform;
        transform.Position = position;
        return transform;
    }

    /// <summary>Steps whole frames covering the given seconds.</summary>
    protected void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// A NaN result fails too, since its comparison is false.
    /// </summary>
    protected static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
}
