/*
 * Presses are sent through the headless host's input, and the outcome is read from what the
 * buttons' listeners recorded, from the world's pointer-capture flag or from a direct raycast on
 * the UI system. Each test builds its controls under the fixture's canvas root, steps the host
 * once and then sends input; a press takes effect in the step that follows it.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>Which control a press at a window point lands on, for windows of different shapes.</summary>
public sealed class HitTestingTests
{
    public static TheoryData<int, int, float, float, string?> Presses()
    {
        var data = new TheoryData<int, int, float, float, string?>();
        foreach (var (width, height) in new[] { (540, 960), (1080, 2400), (1920, 1080) })
        {
            // The canvas is 1080 by 1920 units with its origin in the centre, so the top-left
            // anchor is (-540, 960); the button's offset (150, -100) puts its middle at (-390,
            // 860).
            data.Add(width, height, -390f, 860f, "Corner"); // anchored to the top-left corner
            data.Add(width, height, -100f, 0f, "Centre"); // through the label on it
            // Centre spans x from -200 to 200 and Badge from 0 to 200, so x = 100 lies on both
            // while x = -100 lies on Centre alone.
            data.Add(width, height, 100f, 0f, "Badge"); // a later sibling lies on top
            data.Add(width, height, 0f, -400f, null); // a hidden button takes nothing
            data.Add(width, height, 0f, 300f, null); // open canvas
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_goes_to_the_top_most_control_under_it(int width, int height, float canvasX, float canvasY, string? expected)
    {
        using var ui = new UiFixture(width, height);
        var pressed = new List<string>();
        Button Make(string name, Vector2 size, Vector2 position, Vector2 anchor)
        {
            var button = UiBuilder.Button(ui.Root, name, name, size, position, anchor);
            button.OnDown.AddListener(() => pressed.Add(name));
            return button;
        }
        Make("Corner", new Vector2(200, 100), new Vector2(150, -100), new Vector2(0f, 1f));
        var centre = Make("Centre", new Vector2(400, 120), Vector2.Zero, UiBuilder.Center);
        UiBuilder.Text(centre.Transform, "Caption", "over the button", 40f, new Vector2(400, 120));
        Make("Badge", new Vector2(200, 120), new Vector2(100, 0), UiBuilder.Center);
        Make("Hidden", new Vector2(300, 100), new Vector2(0, -400), UiBuilder.Center).GameObject.SetActive(false);
        ui.Host.Step();

        // The window point is worked out from the letterboxed fit on its own, not from the canvas.
        var window = CanvasViewport.Fit(CanvasScaler.DefaultReferenceResolution, 0f, true, width, height)
            .CanvasToWindow(new Vector2(canvasX, canvasY));
        ui.Host.Input.PressPointer(window);
        ui.Host.Step();

        // Comparing the whole list also fails when a covered button hears the press too. A null
        // name expects an empty list and, below, an uncaptured pointer.
        Assert.Equal(expected is null ? [] : [expected], pressed);
        Assert.Equal(expected is not null, ui.World.PointerCapturedByUserInterface);
    }

    [Theory]
    [InlineData(1920, 1080, 100, 540)] // bar left of the canvas
    [InlineData(1080, 2400, 540, 100)] // bar above the canvas
    public void A_press_on_a_letterbox_bar_reaches_no_control_even_under_a_full_panel(int width, int height, float x, float y)
    {
        using var ui = new UiFixture(width, height);
        UiBuilder.Panel(ui.Root, "Backdrop", Color.Black);
        ui.Host.Step();

        // At 1920 by 1080 the canvas starts at x = 656.25, and at 1080 by 2400 it starts at y =
        // 240, so both points fall short of it.
        Assert.Null(ui.World.GetSystem<UiSystem>().RaycastAt(new Vector2(x, y), out _, out _));
        // The control case: a press in the middle of the window is captured, which shows that the
        // panel does take presses and that the miss above comes from the bar.
        ui.Host.Input.PressPointer(new Vector2(width / 2f, height / 2f));
        ui.Host.Step();
        Assert.True(ui.World.PointerCapturedByUserInterface);
    }

    [Fact]
    public void Every_click_is_reported_once_after_its_own_handlers_and_a_disabled_button_reports_none()
    {
        using var ui = new UiFixture();
        var heard = new List<string>();
        UiBuilder.Button(ui.Root, "Live", "Live", new Vector2(300, 120), new Vector2(0, 300), UiBuilder.Center, () => heard.Add("handler"));
        var off = UiBuilder.Button(ui.Root, "Off", "Off", new Vector2(300, 120), new Vector2(0, -300), UiBuilder.Center);
        off.Interactable = false;
        // Subscribed after the button got its own handler; the expected list fixes the order as
        // handler first, report second.
        ui.World.GetSystem<UiSystem>().ButtonClicked += button => heard.Add("reported " + button.GameObject.Name);
        ui.Host.Step();

        ui.Click(new Vector2(0, 300));
        // The disabled button must add nothing to the list, neither here nor through the system's
        // event.
        ui.Click(new Vector2(0, -300));
        Assert.Equal(["handler", "reported Live"], heard);
    }
}
