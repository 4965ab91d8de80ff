/*
 * Checks that the HUD's on-screen button passes presses to the input manager, and only while the
 * HUD is enabled. The constructor builds a small HUD by hand beside an input manager that records
 * calls, and the test then calls the button's pointer handlers directly.
 */
using Engine;
using VelmoraSDKSlim;

namespace Game.Tests.Framework;

public sealed class HudTests : IDisposable
{
    /// <summary>
    /// The overrides do not call the base methods, so a press is only noted and has no effect on
    /// the game.
    /// </summary>
    private sealed class CountingInputManager : InputManager
    {
        public readonly List<string> Calls = [];

        public override void InputDown() => Calls.Add("down");

        public override void InputUp() => Calls.Add("up");
    }

    private readonly FrameworkScene _scene;
    private CountingInputManager _input = null!;
    private HUDManager _hud = null!;

    public HudTests()
    {
        // The standard input manager is left out so that the counting one is the only one in the
        // scene.
        _scene = new FrameworkScene(withInputManager: false, extra: () =>
        {
            _input = new GameObject("Input Manager").AddComponent<CountingInputManager>();
            var hud = new GameObject("HUD");
            // The HUD stays inactive until its button exists and SetRefs has filled InputButton,
            // so it first becomes active with its references complete.
            hud.SetActive(false);
            _hud = hud.AddComponent<HUDManager>();
            var panel = new GameObject("Panel");
            panel.Transform.SetParent(hud.Transform);
            new GameObject("Input", typeof(ExtendedButton)).Transform.SetParent(panel.Transform);
            _hud.SetRefs();
            hud.SetActive(true);
        });
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_hud_button_forwards_press_and_release_once_each_while_enabled()
    {
        var pointer = new PointerEventData();
        _hud.InputButton!.OnPointerDown(pointer);
        _hud.InputButton.OnPointerUp(pointer);
        Assert.Equal(["down", "up"], _input.Calls);

        _hud.Enabled = false;
        _hud.InputButton.OnPointerDown(pointer);
        _hud.InputButton.OnPointerUp(pointer);
        // Still the two calls from before: the disabled HUD added neither a press nor a release.
        Assert.Equal(2, _input.Calls.Count);
    }
}
