using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// The first level's throw hint, until the player's first delivery (kept in the preferences): over the held box a hand
/// shows the throw again and again, pressing beside the box (a ring where it presses), dragging the rope's pin across
/// under it (the band drawn behind the finger) and letting go. It follows the box as the camera moves. It shows while
/// the box waits for a throw; it goes as soon as the player presses and comes back once they have let go for a moment
/// without a throw under way. It is drawn on the gameplay canvas and takes no presses; nothing of the level reads it.
/// </summary>
public sealed class ThrowHint : Behaviour
{
    /// <summary>Set once the player's first delivery has been shown.</summary>
    public const string FirstDeliveryKey = "FirstDeliveryShown";

    /// <summary>The throw the hand makes: the one that delivers the first level's box at once.</summary>
    public static readonly ThrowPlan Shown = new(new Vector2(-1.7f, 0.2f), new Vector2(1.5f, -0.3f));

    /// <summary>Seconds of one showing of the throw, from the hand coming in to it fading after the release.</summary>
    public const float LoopSeconds = 2.8f;

    /// <summary>How long the player leaves the screen alone before the hand comes back.</summary>
    public const float ReturnSeconds = 1.5f;

    // The moments of a loop, as fractions of it: in, pressed, dragged across, held, let go, gone.
    private const float PressAt = 0.14f;
    private const float DragFrom = 0.22f;
    private const float DragTo = 0.55f;
    private const float ReleaseAt = 0.66f;
    private const float GoneAt = 0.86f;

    // The hand rises off the screen by this much when it is not pressing, in canvas units.
    private const float Lift = 36f;

    public Canvas? Canvas;
    public RectTransform? Hand;
    public Image? Ring;

    /// <summary>The band from the press to the finger, in two stretches once it wraps under the box.</summary>
    public Image? Band;
    public Image? BandUnder;

    /// <summary>
    /// Every drawn part with its full opacity, so the whole hint fades together; a hidden hint is drawn fully clear rather
    /// than switched off, so showing and hiding it changes nothing in the scene.
    /// </summary>
    public List<(Graphic Part, float Alpha)> Looks = [];

    private float m_Loop;
    private float m_SinceLastPress = ReturnSeconds;

    /// <summary>True while the hint is on screen.</summary>
    public bool Showing { get; private set; }

    /// <summary>Where, in window pixels, the hand shows the press and the end of the drag, and where the box is.</summary>
    public (Vector2 Press, Vector2 DragEnd, Vector2 Box) Gesture { get; private set; }

    /// <summary>Whether the player's first delivery has been shown, in this run or an earlier one.</summary>
    public static bool FirstDeliveryShown => PreferenceBool.GetBool(FirstDeliveryKey, false);

    protected override void Start() => Show(false);

    protected override void LateUpdate()
    {
        if (Singleton<GameManager>.IsInstanceNull || Managers.IsInstanceNull) return;
        var game = Singleton<GameManager>.Instance!;
        if (game.Win && !FirstDeliveryShown) PreferenceBool.SetBool(FirstDeliveryKey, true);
        if (Input.PointerHeld && !Input.PointerOverUserInterface) m_SinceLastPress = 0f;
        else m_SinceLastPress += Time.DeltaTime;
        var wanted = Wanted(game, Managers.Instance!.Storage!.CurrentLevel);
        if (wanted != Showing)
        {
            Show(wanted);
            m_Loop = 0f;
        }
        if (!wanted || game.CurrentDeliveryBox is not { } box || Camera.Main is not { } camera || Canvas is null) return;
        m_Loop = (m_Loop + Time.DeltaTime) % LoopSeconds;
        Pose(m_Loop / LoopSeconds, box.Transform.Position, camera, Canvas);
    }

    private bool Wanted(GameManager game, int level) =>
        level == 0 && !FirstDeliveryShown && m_SinceLastPress >= ReturnSeconds && UIController.Instance is { CanPlay: true } && TapManager.AwaitsThrow(game);

    private void Show(bool show)
    {
        Showing = show;
        if (show) return;
        foreach (var (part, _) in Looks) part.Alpha = 0f;
    }

    // Places the hand, the ring and the band for the moment t (0 to 1) of a loop over the box at world point box.
    private void Pose(float t, Vector3 box, Camera camera, Canvas canvas)
    {
        var along = Easing.Evaluate(Ease.InOutQuad, Math.Clamp((t - DragFrom) / (DragTo - DragFrom), 0f, 1f));
        var placeWorld = box + new Vector3(Shown.Place, 0f);
        var fingerWorld = Vector3.Lerp(placeWorld, box + new Vector3(Shown.Drag, 0f), along);
        Gesture = (WindowPoint(placeWorld, camera), WindowPoint(box + new Vector3(Shown.Drag, 0f), camera), WindowPoint(box, camera));
        var press = CanvasPoint(placeWorld, camera, canvas);
        var drag = CanvasPoint(box + new Vector3(Shown.Drag, 0f), camera, canvas);
        var point = CanvasPoint(fingerWorld, camera, canvas);
        var pressed = t >= PressAt && t < ReleaseAt;
        var lift = pressed ? 0f : t < PressAt ? Lift * (1f - t / PressAt) + Lift * 0.3f : Lift * Math.Clamp((t - ReleaseAt) / 0.08f, 0f, 1f);
        var fade = t < PressAt ? t / PressAt : t < GoneAt ? 1f : Math.Max(0f, 1f - (t - GoneAt) / (1f - GoneAt));

        Hand!.AnchoredPosition = point + new Vector2(0f, lift);
        Hand.Transform.LocalScale = new Vector3(pressed ? 0.92f : 1f);
        Ring!.RectTransform.AnchoredPosition = pressed ? point : drag;
        var ringAge = pressed ? (t - PressAt) / (ReleaseAt - PressAt) : Math.Clamp((t - ReleaseAt) / (GoneAt - ReleaseAt), 0f, 1f);
        Ring.Transform.LocalScale = new Vector3(pressed ? 0.8f + 0.2f * MathF.Sin(ringAge * MathF.PI * 3f) : 1f + ringAge * 1.2f);
        var ringAlpha = pressed ? 1f : t >= ReleaseAt ? 1f - ringAge : 0f;

        // Once the finger has passed the box's near side, the band runs under the box, as the rope does.
        var side = MathF.Sign(Shown.Drag.X - Shown.Place.X);
        var wraps = (fingerWorld.X - box.X) * side > -BoxBuilder.HalfLength;
        var under = CanvasPoint(box + new Vector3(0f, -BoxBuilder.Radius, 0f), camera, canvas);
        var bent = wraps ? under : point;
        Stretch(Band!, press, bent);
        Stretch(BandUnder!, bent, point);
        var bandAlpha = pressed && (point - press).Length() > 1f ? 1f : 0f;

        foreach (var (part, alpha) in Looks)
        {
            var shown = part == Ring ? ringAlpha : part == Band ? bandAlpha : part == BandUnder ? (wraps ? bandAlpha : 0f) : 1f;
            part.Alpha = alpha * fade * shown;
        }
    }

    // Lays a band image from one canvas point to another.
    private static void Stretch(Image band, Vector2 from, Vector2 to)
    {
        var span = to - from;
        band.RectTransform.AnchoredPosition = (from + to) * 0.5f;
        band.RectTransform.SetSize(new Vector2(span.Length(), band.RectTransform.Size.Y));
        band.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(span.Y, span.X));
    }

    private static Vector2 CanvasPoint(Vector3 world, Camera camera, Canvas canvas) => canvas.WindowToCanvas(WindowPoint(world, camera));

    private static Vector2 WindowPoint(Vector3 world, Camera camera)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
