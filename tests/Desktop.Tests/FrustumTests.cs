using System.Numerics;
using Engine;

namespace Desktop.Tests;

public sealed class FrustumTests
{
    // A camera at z = 10 looking toward -z with a 60 degree vertical view, square picture, clipping at 1 and 50.
    private static readonly Frustum View = new(
        Matrix4x4.CreateLookAt(new Vector3(0f, 0f, 10f), Vector3.Zero, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 1f, 1f, 50f));

    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, true)]       // straight ahead
    [InlineData(0f, 0f, 20f, 0.5f, false)]     // behind the camera
    [InlineData(0f, 0f, 8.5f, 1f, true)]       // crossing the near plane
    [InlineData(0f, 0f, -45f, 1f, false)]      // beyond the far plane
    [InlineData(0f, 0f, -39.5f, 1f, true)]     // reaching past the far plane
    [InlineData(-20f, 0f, 0f, 1f, false)]      // far to the left
    [InlineData(0f, 6.2f, 0f, 1f, true)]       // just above the top edge, its rim inside
    [InlineData(0f, 7.5f, 0f, 1f, false)]      // wholly above the top edge
    [InlineData(0f, -7.5f, 0f, 1f, false)]     // wholly below
    public void Only_spheres_wholly_outside_a_plane_are_left_out(float x, float y, float z, float radius, bool expected) =>
        Assert.Equal(expected, View.Intersects(new Vector3(x, y, z), radius));
}
