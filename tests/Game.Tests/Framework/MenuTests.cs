/*
 * Checks the menu manager and two small UI components by driving them directly and reading back
 * which objects are active. The constructor builds a scene for each test with a menu manager and a
 * registry of four screens, two of them of the same class, and the fields keep references to the
 * screens that the tests inspect. Screens are opened and closed by class name, while the list of
 * opened screens reports object names. Disposing the test disposes the scene.
 */
using Engine;
using VelmoraSDKSlim;
using VelmoraSDKSlim.MenuManagerV1;

namespace Game.Tests.Framework;

public sealed class MenuTests : IDisposable
{
    private sealed class Screen_Shop : MenuScreenBase;

    private sealed class Screen_Settings : MenuScreenBase;

    private readonly FrameworkScene _scene;
    private Screen_Shop _firstShop = null!;
    private Screen_Shop _secondShop = null!;
    private Screen_Settings _settings = null!;

    public MenuTests()
    {
        _scene = new FrameworkScene(extra: () =>
        {
            new GameObject("Menus").AddComponent<MenuManager>();
            var registry = new GameObject("Screens");
            // The registry stays inactive until every screen is attached and configured, so the
            // screens' creation step sees the finished setup. Activated earlier, Settings could
            // hide itself before its switch is turned off below.
            registry.SetActive(false);
            registry.AddComponent<MenuScreensRefs>();
            _firstShop = Child(registry, "Shop A").AddComponent<Screen_Shop>();
            _secondShop = Child(registry, "Shop B").AddComponent<Screen_Shop>();
            _settings = Child(registry, "Settings").AddComponent<Screen_Settings>();
            _settings.HideOnReset = false;
            Child(registry, "Welcome").AddComponent<Screen_Welcome>();
            registry.SetActive(true);
        });
    }

    public void Dispose() => _scene.Dispose();

    private static MenuManagerBase Menu => Singleton<MenuManagerBase>.Instance!;

    /// <summary>
    /// Sets the parent before the caller adds a component, so under the inactive registry the new
    /// component is inactive in the hierarchy too.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    [Fact]
    public void The_registry_indexes_screens_by_class_name_and_the_first_of_a_class_wins()
    {
        Assert.Same(Menu.MenuScreensRefs, EngineObject.FindFirstObjectByType<MenuScreensRefs>());
        // Four screens give three keys: Shop B shares its class name with Shop A, which was added
        // first and keeps the entry.
        Assert.Equal(["Screen_Shop", "Screen_Settings", "Screen_Welcome"], Menu.MenuScreensRefs!.MenuScreenList.Keys);
        Menu.OpenMenuScreen("Screen_Shop");
        Assert.True(_firstShop.GameObject.ActiveSelf);
        Assert.False(_secondShop.GameObject.ActiveSelf);
    }

    [Fact]
    public void Screens_hide_or_show_themselves_at_creation_by_their_reset_switch()
    {
        Assert.False(_firstShop.GameObject.ActiveSelf);
        Assert.True(_settings.GameObject.ActiveSelf);
    }

    [Fact]
    public void Opening_twice_lists_twice_and_one_close_removes_one_entry()
    {
        Menu.OpenMenuScreen("Screen_Shop");
        Menu.OpenMenuScreen("Screen_Shop");
        // Each open adds an entry, even for a screen that is already open. Two opens therefore
        // need two closes: after the first close one "Shop A" remains and the screen still counts
        // as opened.
        Assert.Equal(["Shop A", "Shop A"], Menu.OpenedScreens);
        Menu.CloseMenuScreen("Screen_Shop");
        Assert.True(Menu.IsScreenOpened("Screen_Shop"));
        Menu.CloseMenuScreen("Screen_Shop");
        Assert.False(Menu.IsScreenOpened("Screen_Shop"));
        Assert.False(_firstShop.GameObject.ActiveSelf);
    }

    [Fact]
    public void Unknown_names_do_nothing_and_close_all_closes_screens_never_opened()
    {
        Menu.OpenMenuScreen("Screen_Missing");
        Menu.CloseMenuScreen("Screen_Missing");
        Menu.OpenMenuScreen("Screen_Welcome");
        // Settings has been visible since creation but was never opened, so closing only the
        // entries in the opened list would leave it showing.
        Menu.CloseAll();
        Assert.Empty(Menu.OpenedScreens);
        Assert.False(_settings.GameObject.ActiveSelf);
        // Opening or closing an unknown name is ignored, but asking whether it is open throws.
        Assert.Throws<KeyNotFoundException>(() => Menu.IsScreenOpened("Screen_Missing"));
    }

    [Fact]
    public void A_game_reset_forgets_open_screens_and_applies_each_active_screens_switch()
    {
        Menu.OpenMenuScreen("Screen_Shop");
        _scene.Game.ResetGame();
        Assert.Empty(Menu.OpenedScreens);
        Assert.False(_firstShop.GameObject.ActiveSelf);
        Assert.True(_settings.GameObject.ActiveSelf);
    }

    [Fact]
    public void Extended_button_reports_down_and_up_even_with_nothing_subscribed()
    {
        var button = new GameObject("Input").AddComponent<ExtendedButton>();
        var pointer = new PointerEventData();
        // The first press and release have no subscribers and must not throw. They leave no trace
        // in the list, which only collects the second pair.
        button.OnPointerDown(pointer);
        button.OnPointerUp(pointer);

        var calls = new List<string>();
        button.onDown += () => calls.Add("down");
        button.onUp += () => calls.Add("up");
        button.OnPointerDown(pointer);
        button.OnPointerUp(pointer);
        Assert.Equal(["down", "up"], calls);
    }

    [Fact]
    public void Image_toggle_starts_off_and_toggles_to_on()
    {
        var toggle = new GameObject("Toggle").AddComponent<ImageToggle>();
        toggle.OnImage = new GameObject("On").AddComponent<Image>();
        toggle.OffImage = new GameObject("Off").AddComponent<Image>();
        // Both image objects start active, so the first call has to hide the off image as well as
        // show the on image.
        toggle.Toggle();
        Assert.True(toggle.OnImage.GameObject.ActiveSelf);
        Assert.False(toggle.OffImage.GameObject.ActiveSelf);
        toggle.Toggle();
        Assert.False(toggle.OnImage.GameObject.ActiveSelf);
        Assert.True(toggle.OffImage.GameObject.ActiveSelf);
    }
}
