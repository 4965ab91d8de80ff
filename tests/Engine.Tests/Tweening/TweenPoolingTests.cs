/*
 * Checks that killing and restarting tweens every frame stops allocating memory once the pools are
 * filled. A hundred warm-up frames run first, then a hundred measured ones.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

public sealed class TweenPoolingTests : TweenFixture
{
    private float _weight;

    [Fact]
    public void Restarting_a_dozen_short_tweens_every_frame_allocates_nothing_once_the_pools_are_warm()
    {
        Tweens.SetCapacity(300, 50);
        var transforms = Enumerable.Range(0, 12).Select(i => Spawn("walker" + i)).ToArray();
        // The delegates are created once, as lambdas built inside the loop could allocate by
        // themselves.
        Func<float> getter = () => _weight;
        Action<float> setter = v => _weight = v;

        void Frame(int frame)
        {
            foreach (var transform in transforms)
            {
                Tweens.Kill(transform);
                transform.TweenMoveX(frame, 0.6f);
                transform.TweenLocalRotate(Quaternion.Identity, 0.1f);
            }
            Tweens.To(getter, setter, frame & 1, 0.25f);
            Host.Step();
        }

        for (var i = 0; i < 100; i++) Frame(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Twelve transforms hold two tweens each, and one 0.25 s tween joins per frame, about 15
        // at a time: roughly 39.
        Assert.InRange(Tweens.ActiveCount, 25, 60);
        Assert.InRange(transforms[0].Position.X, 50f, 199f);
    }
}
