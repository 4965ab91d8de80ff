using System.Numerics;

namespace Engine;

/// <summary>
/// A camera. It looks along its object's local −Z axis with +Y up, so an unrotated camera on the +Z
/// side of the x–y plane sees x to the right and y upwards. Screen points are window pixels with the
/// origin at the top-left corner.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective cameras), over the part of the window below <see cref="TopInset"/>.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// The share of the window's height, from its top, that the camera frames nothing in (a header drawn over it): the
    /// view is centred in the part below and its field of view spans that part, the picture running on under the
    /// header. 0 frames the whole window.
    /// </summary>
    public float TopInset
    {
        get;
        set => field = Math.Clamp(value, 0f, 0.9f);
    }

    /// <summary>
    /// The narrowest horizontal field of view in degrees (perspective cameras): in a window narrower than that at
    /// <see cref="FieldOfView"/>, the vertical field of view widens until it is met. 0 for none.
    /// </summary>
    public float MinHorizontalFieldOfView { get; set; }

    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in world units (orthographic cameras).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.53f, 0.75f, 0.92f);

    /// <summary>Cameras draw in ascending depth order.</summary>
    public float Depth { get; set; }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main => World.Current.Cameras.Main;

    public static IReadOnlyList<Camera> AllEnabled => World.Current.Cameras.Enabled;

    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    public Vector3 ViewDirection => -Transform.Forward;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            return Matrix4x4.CreateLookAt(position, position + ViewDirection, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix => ProjectionFor(Aspect);

    /// <summary>The projection for a window of <paramref name="aspect"/> (width over height), framed below <see cref="TopInset"/>.</summary>
    public Matrix4x4 ProjectionFor(float aspect)
    {
        var framed = 1f - TopInset;
        var framedAspect = aspect / framed;
        var projection = Orthographic
            ? Matrix4x4.CreateOrthographic(2f * OrthographicSize * framedAspect, 2f * OrthographicSize, NearClip, FarClip)
            : Matrix4x4.CreatePerspectiveFieldOfView(VerticalFieldOfViewFor(framedAspect) * MathUtil.Deg2Rad, framedAspect, NearClip, FarClip);
        if (TopInset <= 0f) return projection;
        // The framed part's clip space squeezed into the window's lower part: y' = y·framed − inset·w.
        var below = new Matrix4x4(1f, 0f, 0f, 0f, 0f, framed, 0f, 0f, 0f, 0f, 1f, 0f, 0f, -TopInset, 0f, 1f);
        return projection * below;
    }

    /// <summary>The vertical field of view in degrees over a framed part of <paramref name="aspect"/>, widened to meet <see cref="MinHorizontalFieldOfView"/>.</summary>
    public float VerticalFieldOfViewFor(float aspect)
    {
        if (MinHorizontalFieldOfView <= 0f || aspect <= 0f) return FieldOfView;
        var needed = 2f * MathF.Atan(MathF.Tan(MinHorizontalFieldOfView * 0.5f * MathUtil.Deg2Rad) / aspect) * MathUtil.Rad2Deg;
        return MathF.Min(MathF.Max(FieldOfView, needed), 170f);
    }

    /// <summary>Turns the camera so that it looks at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target)
    {
        var direction = target - Transform.Position;
        if (direction.LengthSquared() > 1e-12f) Transform.Rotation = MathUtil.LookRotation(-direction, Vector3.UnitY);
    }

    /// <summary>The ray from the camera through a screen point, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var inverse = InverseViewProjection();
        var ndc = ToNdc(screen);
        var near = Unproject(new Vector3(ndc, 0f), inverse);
        var far = Unproject(new Vector3(ndc, 1f), inverse);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>Screen pixels (x, y) of a world point, with z the distance in front of the camera along its view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        var depth = Vector3.Dot(world - Transform.Position, ViewDirection);
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(float.NaN, float.NaN, depth);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3((ndc.X + 1f) * 0.5f * Screen.Width, (1f - ndc.Y) * 0.5f * Screen.Height, depth);
    }

    /// <summary>The world point under screen pixel (x, y) at distance z in front of the camera along its view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var view = ViewDirection;
        if (Orthographic) return ray.Origin + view * (screen.Z - NearClip);
        var along = Vector3.Dot(ray.Direction, view);
        return Transform.Position + ray.Direction * (screen.Z / along);
    }

    protected override void OnEnable() => World.Current.Cameras.Add(this);

    protected override void OnDisable() => World.Current.Cameras.Remove(this);

    private Matrix4x4 InverseViewProjection() =>
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    private static Vector2 ToNdc(Vector2 screen) => new(
        Screen.Width > 0 ? 2f * screen.X / Screen.Width - 1f : 0f,
        Screen.Height > 0 ? 1f - 2f * screen.Y / Screen.Height : 0f);

    private static Vector3 Unproject(Vector3 ndc, Matrix4x4 inverse)
    {
        var world = Vector4.Transform(new Vector4(ndc, 1f), inverse);
        return new Vector3(world.X, world.Y, world.Z) / world.W;
    }
}
