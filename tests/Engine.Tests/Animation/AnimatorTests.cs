/*
 * Drives an Animator on a RigFixture figure and checks what it does to the joints. The constructor
 * loads an empty scene first, then builds the figure and adds the Animator, so stepping the host
 * updates both. Tests set parameters, step the host and read world positions or the walk weight
 * back. xUnit builds a new instance per test, so parameters and poses do not carry over.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RigFixture _figure;
    private readonly Animator _animator;

    public AnimatorTests()
    {
        SceneManager.Define("Animator", () => { });
        _host.LoadScene("Animator");
        _figure = new RigFixture();
        _animator = _figure.Root.AddComponent<Animator>();
    }

    public void Dispose() => _host.Dispose();

    private static float KneeZ(LimbChain leg) => leg.Lower.Position.Z;

    [Fact]
    public void Walk_one_swings_the_legs_against_each_other_and_walk_zero_brings_them_back_to_rest()
    {
        // Taken before the first step, while the figure still stands as the fixture built it.
        var restLeftFoot = _figure.Rig.LeftLeg!.End.Position;
        _animator.SetInteger(Animator.WalkParameter, 1);
        var largestGap = 0f;
        for (var i = 0; i < 60; i++)
        {
            _host.Step();
            var left = KneeZ(_figure.Rig.LeftLeg!);
            var right = KneeZ(_figure.Rig.RightLeg!);
            // Near the crossing point both knees sit around z = 0, where signs mean nothing, so
            // opposite signs are required only beyond 0.02.
            if (MathF.Abs(left) > 0.02f) Assert.True(MathF.Sign(left) != MathF.Sign(right), $"knees at z {left} and {right}");
            largestGap = MathF.Max(largestGap, MathF.Abs(left - right));
        }
        Assert.Equal(1f, _animator.WalkWeight);
        // Without this check, legs that never moved would pass, because the sign check above would
        // be skipped throughout.
        Assert.True(largestGap > 0.4f, $"largest stride {largestGap}");

        _animator.SetInteger(Animator.WalkParameter, 0);
        _host.RunSeconds(0.3f);
        Assert.Equal(0f, _animator.WalkWeight);
        Assert.True(Vector3.Distance(restLeftFoot, _figure.Rig.LeftLeg!.End.Position) < 1e-4f);
    }

    [Fact]
    public void At_rest_the_spine_breathes_and_the_legs_stay_still()
    {
        var spineHeights = new List<float>();
        var restFoot = _figure.Rig.RightLeg!.End.Position;
        for (var i = 0; i < 180; i++)
        {
            _host.Step();
            spineHeights.Add(_figure.Rig.Spine!.Position.Y);
        }
        // Both ends matter: under 0.02 the breathing would be too small, over 0.04 too strong.
        Assert.InRange(spineHeights.Max() - spineHeights.Min(), 0.02f, 0.04f);
        Assert.Equal(restFoot, _figure.Rig.RightLeg!.End.Position);
    }

    [Fact]
    public void Parameters_read_back_across_kinds_and_a_trigger_lasts_one_animator_update()
    {
        _animator.SetInteger("Walk", 1);
        _animator.SetFloat("Speed", 2.5f);
        _animator.SetBool("Happy", true);
        _animator.SetTrigger("Wave");
        // Values cross kinds: integer 1 reads as 1f, float 2.5 reads as integer 2, a trigger reads
        // as a bool, and an unset name gives 0.
        Assert.Equal(1f, _animator.GetFloat("Walk"));
        Assert.Equal(2, _animator.GetInteger("Speed"));
        Assert.True(_animator.GetBool("Happy"));
        Assert.True(_animator.GetBool("Wave"));
        Assert.Equal(0, _animator.GetInteger("Unknown"));

        _host.Step();
        Assert.False(_animator.GetBool("Wave"));
        Assert.True(_animator.GetBool("Happy"));
    }
}
