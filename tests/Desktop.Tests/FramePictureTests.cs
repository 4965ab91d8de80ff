/*
 * Checks when a newly written frame counts as equal to the one marked as shown. The constructor
 * builds a small scene and steps it once; each test then calls Shown to record the first picture,
 * changes the scene, steps the host and asks Same for the verdict. Same writes the current content
 * but does not mark it, so later comparisons still run against the picture Shown recorded. xunit
 * makes a new instance for each case, so no change carries over to the next.
 */
using System.Numerics;
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>
/// Whether a frame's picture is the one on screen, on a small headless scene (a camera, a box, a canvas with a
/// textured image, a label and a button): every kind of change that shows must count, and a pose that only wobbles in
/// its last bits must not.
/// </summary>
public sealed class FramePictureTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960 });
    private readonly FrameContent _content = new();
    /// <summary>
    /// The scene's builder in the constructor fills these fields, so they can be used only once the
    /// scene has been loaded.
    /// </summary>
    private Camera _camera = null!;
    private Transform _box = null!;
    private Image _image = null!;
    private Text _label = null!;
    private Canvas _canvas = null!;
    private Texture2D _texture = null!;

    public FramePictureTests()
    {
        SceneManager.Define("Picture", () =>
        {
            _camera = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            _camera.Transform.Position = new Vector3(0f, 0f, 10f);
            var box = new GameObject("box");
            box.AddComponent<MeshFilter>().Mesh = PrimitiveMesh.Box(1f);
            box.AddComponent<MeshRenderer>().Material = new Material(Color.White);
            _box = box.Transform;
            var canvas = _canvas = UiBuilder.Canvas();
            _texture = Texture2D.FromPixels("dot", 1, 1, [255, 255, 255, 255]);
            _image = UiBuilder.Image(canvas.Transform, "image", Color.White, new Vector2(200f, 200f), new Vector2(0f, 400f));
            _image.Texture = _texture;
            _label = UiBuilder.Text(canvas.Transform, "label", "Hello", 40f, new Vector2(400f, 80f));
            UiBuilder.Button(canvas.Transform, "button", "GO", new Vector2(300f, 120f), new Vector2(0f, -400f));
        });
        _host.LoadScene("Picture");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    // What changes between two frames, and whether the picture must be drawn again.
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "a box's pose wobbling in its last bits", false },
        { "the box moving a millimetre", true },
        { "the camera turning", true },
        { "an image fading", true },
        { "an image sliding half a unit", true },
        { "an image's texture getting new pixels", true },
        { "a label's text", true },
        { "a label hidden", true },
        { "the pointer hovering a button", true },
        { "the window resized", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_drawn_again_exactly_when_something_it_shows_changed(string change, bool drawn)
    {
        Shown();
        Apply(change);
        _host.Step();
        Assert.Equal(drawn, !Same());
    }

    [Fact]
    public void A_slow_drift_is_drawn_once_it_adds_up_against_the_picture_on_screen()
    {
        Shown();
        var redrawn = 0;
        // A hundredth of the tolerance a frame: equal to the frame before every time, but not to the shown one for long.
        for (var frame = 0; frame < 300 && redrawn == 0; frame++)
        {
            // Each step is a tenth of the tolerance, so ten steps add up to about one whole
            // tolerance. Shown is not called again in the loop, so the drift is measured from
            // where the box started.
            _box.Position += new Vector3(FrameContent.Tolerance * 0.1f, 0f, 0f);
            _host.Step();
            if (!Same()) redrawn = frame + 1;
        }
        // Zero would mean that 300 steps went unnoticed, as happens when each frame is compared
        // only with the one before; 1 would mean that a single step already counts.
        Assert.InRange(redrawn, 2, 20);
    }

    private void Shown()
    {
        // Same is called for more than its answer: it writes the frame that MarkShown then
        // records.
        Assert.False(Same(), "a first frame is never on screen yet");
        _content.MarkShown();
    }

    private bool Same()
    {
        // The size is read from the world at each call, so a resize reaches the content; focus is
        // held at true so that it cannot cause a difference.
        WorldPicture.Write(_host.World, _content, _host.World.ScreenWidth, _host.World.ScreenHeight, focused: true);
        return _content.SameAsShown();
    }

    private void Apply(string change)
    {
        switch (change)
        {
            case "nothing":
                break;
            case "a box's pose wobbling in its last bits":
                // Two steps of the last bit above 1 give 1 + 2 × 2^-23; subtracting 1 leaves about
                // 0.00000024 on x, an offset the size of a rounding error.
                _box.Position = new Vector3(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1f) + 2), 0f, 0f) - Vector3.UnitX;
                break;
            case "the box moving a millimetre":
                _box.Position += new Vector3(0.001f, 0f, 0f);
                break;
            case "the camera turning":
                _camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);
                break;
            case "an image fading":
                _image.Alpha = 0.9f;
                break;
            case "an image sliding half a unit":
                _image.RectTransform.AnchoredPosition += new Vector2(0.5f, 0f);
                break;
            case "an image's texture getting new pixels":
                // The image keeps the same Texture2D object, so comparing references alone would
                // miss this change.
                _texture.SetPixels([255, 0, 0, 255]);
                break;
            case "a label's text":
                // As long as "Hello", so the letters themselves must be compared, not just their
                // number.
                _label.Content = "Hellp";
                break;
            case "a label hidden":
                _label.GameObject.SetActive(false);
                break;
            case "the pointer hovering a button":
                _host.Input.MovePointer(_canvas.CanvasToWindow(new Vector2(0f, -400f)));
                break;
            case "the window resized":
                _host.World.SetScreenSize(541, 960);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }
}
