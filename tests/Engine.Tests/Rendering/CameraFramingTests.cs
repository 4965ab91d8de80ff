using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>A camera that frames the part of the window below a top inset, and widens for a window narrower than its least horizontal view.</summary>
public sealed class CameraFramingTests
{
    private const float Distance = 10f;

    // window, inset share, least horizontal field of view (0 for none)
    [Theory]
    [InlineData(540, 960, 0f, 0f)]
    [InlineData(540, 960, 0.17f, 0f)]
    [InlineData(400, 400, 0.3f, 34f)]
    [InlineData(300, 1000, 0.16f, 34f)]
    [InlineData(1280, 720, 0.17f, 34f)]
    public void The_view_is_centred_below_the_inset_and_spans_it_and_screen_points_map_back(int width, int height, float inset, float leastHorizontal)
    {
        using var host = new HeadlessHost(new WorldOptions { ScreenWidth = width, ScreenHeight = height });
        SceneManager.Define("View", () => { });
        host.LoadScene("View");
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, Distance);
        camera.TopInset = inset;
        camera.MinHorizontalFieldOfView = leastHorizontal;

        var framedHeight = height * (1f - inset);
        var vertical = camera.VerticalFieldOfViewFor(width / framedHeight);
        var halfHeight = MathF.Tan(vertical * 0.5f * MathUtil.Deg2Rad) * Distance;
        var halfWidth = halfHeight * width / framedHeight;

        AssertNear(new Vector2(width * 0.5f, height * inset + framedHeight * 0.5f), camera.WorldToScreenPoint(Vector3.Zero));
        // The framed part's top edge is the inset's lower edge; its bottom the window's.
        AssertNear(new Vector2(width * 0.5f, height * inset), camera.WorldToScreenPoint(new Vector3(0f, halfHeight, 0f)));
        AssertNear(new Vector2(width, height), camera.WorldToScreenPoint(new Vector3(halfWidth, -halfHeight, 0f)));
        if (leastHorizontal > 0f) Assert.True(halfWidth >= MathF.Tan(leastHorizontal * 0.5f * MathUtil.Deg2Rad) * Distance - 1e-3f, "narrower than the least horizontal view");
        else Assert.Equal(camera.FieldOfView, vertical);

        var ray = camera.ScreenPointToRay(new Vector2(width * 0.25f, height * 0.9f));
        var back = ray.Origin + ray.Direction * ((0f - ray.Origin.Z) / ray.Direction.Z);
        AssertNear(new Vector2(width * 0.25f, height * 0.9f), camera.WorldToScreenPoint(back));
    }

    private static void AssertNear(Vector2 expected, Vector3 actual) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 0.5f, $"expected {expected}, got ({actual.X}, {actual.Y})");
}
