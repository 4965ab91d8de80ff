/*
 * Builds the welcome and settings screens from code and wires their buttons to the menu manager,
 * the shop and the settings screen's own handlers. Build makes one inactive registry object, hangs
 * both screens under it through Screen, and activates it last, so the components wake with their
 * children and references in place. The smaller helpers each make one kind of settings row and
 * return the parts that BuildSettings stores on the Screen_Settings component. Click handlers look
 * up the menu manager when pressed, not while the canvas is built.
 */
using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace Game.Scenes;

/// <summary>
/// The menu layer of the gameplay scene: a canvas above the level's own and below the rewards layer (so
/// the balance header and the reward panels stay on top), holding the screen registry with the welcome
/// screen and the settings screen. With <c>openWelcome</c> the welcome screen opens when the scene starts.
/// </summary>
public static class MenuCanvas
{
    /// <summary>
    /// The level's canvas sorts at 10, the flying sat at 55 and the link panel at 80, so a value
    /// moved past one of these changes which layer covers which.
    /// </summary>
    public const int SortOrder = 30;
    public const string PlayText = "PLAY";
    public const string SettingsText = "SETTINGS";
    public const string ShopText = "SHOP";

    private static readonly Color Positive = Color.FromBytes(61, 200, 120);

    /// <summary>
    /// Returns the registry component so that the scene can pass the screens on to the sound
    /// object, which therefore has to be built after this call.
    /// </summary>
    public static MenuScreensRefs Build(bool openWelcome)
    {
        var canvas = UiBuilder.Canvas("MenuCanvas", SortOrder);
        // Covering the canvas, so each screen's backdrop covers the window and takes every press.
        var registry = UiBuilder.Element(canvas.Transform, "Screens").GameObject;
        // The cards are laid out under a header of its usual height; a taller one (a small window) moves them down.
        registry.AddComponent<ClearOfHeader>();
        // The registry lists its screens when it wakes: build them all first.
        registry.SetActive(false);
        var refs = registry.AddComponent<MenuScreensRefs>();
        BuildWelcome(registry.Transform);
        BuildSettings(registry.Transform);
        // Added while the registry is still inactive, so the screen name is assigned before the
        // component wakes.
        if (openWelcome) registry.AddComponent<OpenScreenAtStart>().ScreenName = nameof(Screen_Welcome);
        registry.SetActive(true);
        return refs;
    }

    /// <summary>
    /// Puts the screen component on the backdrop, with the card as the backdrop's child, and hands
    /// the card out for the caller to fill. Backdrop and Card are assigned after the component is
    /// added, which relies on the parent being inactive so that the screen does not wake before it
    /// has them.
    /// </summary>
    private static T Screen<T>(Transform parent, string name, Vector2 cardSize, Vector2 cardPosition, out RectTransform card) where T : SlidingMenuScreen, new()
    {
        var backdrop = UiBuilder.Panel(parent, name, RewardsStyle.Backdrop with { A = 0.6f });
        card = RewardsStyle.Card(backdrop.Transform, cardSize, cardPosition);
        var screen = backdrop.GameObject.AddComponent<T>();
        screen.Backdrop = backdrop;
        screen.Card = card;
        return screen;
    }

    private static void BuildWelcome(Transform parent)
    {
        Screen<Screen_Welcome>(parent, "Screen_Welcome", new Vector2(920f, 1130f), new Vector2(0f, -150f), out var card);
        var title = RewardsStyle.Label(card.Transform, "Title", "ROPE DELIVERY", 100f, new Vector2(860f, 130f), new Vector2(0f, -70f),
            RewardsStyle.Top, RewardsStyle.Accent);
        title.Bold = true;
        RewardsStyle.Label(card.Transform, "Caption", "Fling the parcel, earn a sat", RewardsStyle.SmallSize, new Vector2(860f, 60f),
            new Vector2(0f, -195f), RewardsStyle.Top, RewardsStyle.Secondary);

        // PLAY only closes the welcome screen; it starts no level itself.
        var play = RewardsStyle.Button(card.Transform, "PlayButton", PlayText, new Vector2(640f, 180f), new Vector2(0f, -290f), 84f, Positive, Color.White,
            () => Menu.CloseMenuScreen(nameof(Screen_Welcome)));
        // Half the button's height of 180, so its ends are full half circles.
        play.GetComponent<Image>()!.CornerRadius = 90f;
        RewardsStyle.Button(card.Transform, "SettingsButton", SettingsText, new Vector2(640f, 120f), new Vector2(0f, -500f), 50f, RewardsStyle.Neutral,
            RewardsStyle.Primary, () => Menu.OpenMenuScreen(nameof(Screen_Settings)));

        RewardsStyle.Label(card.Transform, "RewardsCaption", "REWARDS", RewardsStyle.SmallSize, new Vector2(860f, 60f), new Vector2(0f, -680f),
            RewardsStyle.Top, RewardsStyle.Secondary);
        // The same panel operations as the balance header's buttons, and the shop where gold and gems are spent.
        var rewards = card.GameObject.AddComponent<fetchBalance>();
        (string Label, Action<fetchBalance> Open)[] panels = [.. BalanceHeader.PanelButtons, (ShopText, _ => Shop.Open())];
        // Three to a row, a shorter last row centred under them.
        const int PerRow = 3;
        for (var i = 0; i < panels.Length; i++)
        {
            // Copied into a local because the click handler runs after the loop: a handler that
            // read panels[i] itself would find i equal to panels.Length and throw.
            var open = panels[i].Open;
            // The integer division gives the index of the row's first panel. With five panels, i =
            // 4 gives 5 - 4 / 3 * 3 = 2 in the last row, while i = 1 gives min(3, 5) = 3.
            var inRow = Math.Min(PerRow, panels.Length - i / PerRow * PerRow);
            // Columns are 270 apart and centred on the card: a full row sits at -270, 0 and 270, a
            // row of two at -135 and 135. Rows go down by 140, so the second one is at -910.
            var position = new Vector2((i % PerRow - (inRow - 1) / 2f) * 270f, -770f - i / PerRow * 140f);
            RewardsStyle.Button(card.Transform, panels[i].Label, panels[i].Label, new Vector2(250f, 116f), position, 34f, RewardsStyle.Accent,
                RewardsStyle.AccentText, () => open(rewards));
        }
    }

    private static void BuildSettings(Transform parent)
    {
        var screen = Screen<Screen_Settings>(parent, "Screen_Settings", new Vector2(920f, 1260f), new Vector2(0f, -150f), out var card);
        RewardsStyle.Title(card.Transform, "SETTINGS");
        RewardsStyle.CloseButton(card.Transform, screen.GameObject, () => Menu.CloseMenuScreen(nameof(Screen_Settings)));

        // Rows are 112 high and placed 140 apart, which leaves 28 between neighbours.
        var (music, musicToggle) = SwitchRow(card.Transform, "Music", "MUSIC", -230f, screen.ToggleMusic);
        screen.MusicToggle = musicToggle;
        var (effects, effectsToggle) = SwitchRow(card.Transform, "Effects", "SOUND EFFECTS", -370f, screen.ToggleEffects);
        screen.EffectsToggle = effectsToggle;
        var haptics = SwitchRow(card.Transform, "Haptics", "VIBRATION", -510f, screen.ToggleHaptics);
        screen.HapticsToggle = haptics.Toggle;
        screen.HapticsRow = haptics.Row;

        // This row and the smooth edges row are created at y 0 and not at a step of the column, so
        // their place depends on what is done with Rows below.
        var aimGuide = AimGuideRow(card.Transform, screen);
        var (smoothEdges, smoothEdgesToggle) = SwitchRow(card.Transform, "SmoothEdges", Screen_Settings.SmoothEdgesText, 0f, screen.ToggleSmoothEdges);
        screen.SmoothEdgesToggle = smoothEdgesToggle;
        // Depends on the child name "Label" that Row gives its caption; renaming it there makes
        // this lookup throw.
        screen.SmoothEdgesLabel = smoothEdges.Transform.Find("Label")!.GetComponent<Text>();
        var player = Row(card.Transform, "Player", "PLAYER", -650f);
        screen.PlayerName = RewardsStyle.Label(player.Transform, "Name", Screen_Settings.NoNameText, RewardsStyle.BodySize, new Vector2(480f, 100f),
            new Vector2(-40f, 0f), new Vector2(1f, 0.5f), RewardsStyle.Accent, TextAlignment.MiddleRight);
        screen.PlayerName.Bold = true;
        var invite = Row(card.Transform, "Invite", "INVITE CODE", -790f);
        screen.InviteCode = RewardsStyle.Label(invite.Transform, "Code", "", RewardsStyle.BodySize, new Vector2(480f, 100f), new Vector2(-40f, 0f),
            new Vector2(1f, 0.5f), RewardsStyle.Accent, TextAlignment.MiddleRight);
        screen.InviteRow = invite;
        // Hidden at first, as its code is still empty, yet it stays listed in Rows below.
        invite.SetActive(false);
        // Listed from top to bottom, with the aim guide and smooth edges between vibration and
        // player. A new row has to be added here too, or the screen's list lacks it.
        screen.Rows = [.. new[] { music, effects, haptics.Row, aimGuide, smoothEdges, player, invite }.Select(row => row.GetComponent<RectTransform>()!)];

        screen.About = RewardsStyle.Label(card.Transform, "About", Screen_Settings.AboutText, RewardsStyle.SmallSize, new Vector2(800f, 60f),
            new Vector2(0f, 230f), RewardsStyle.Bottom, RewardsStyle.Secondary);
        RewardsStyle.MainButton(card.Transform, "DoneButton", "DONE", () => Menu.CloseMenuScreen(nameof(Screen_Settings)), new Vector2(0f, 60f));
    }

    /// <summary>
    /// Evaluated at each press, so no manager has to exist while the screens are built; a press
    /// without one throws.
    /// </summary>
    private static MenuManagerBase Menu => Singleton<MenuManagerBase>.Instance!;

    private static GameObject Row(Transform card, string name, string label, float y)
    {
        var row = UiBuilder.Image(card, name + "Row", RewardsStyle.CardInset, new Vector2(800f, 112f), new Vector2(0f, y), RewardsStyle.Top);
        row.CornerRadius = 30f;
        RewardsStyle.Label(row.Transform, "Label", label, RewardsStyle.BodySize, new Vector2(420f, 100f), new Vector2(40f, 0f), new Vector2(0f, 0.5f),
            alignment: TextAlignment.MiddleLeft).Bold = true;
        return row.GameObject;
    }

    /// <summary>The aim guide's row: its label and one button per choice, side by side at the right.</summary>
    private static GameObject AimGuideRow(Transform card, Screen_Settings screen)
    {
        var row = Row(card, "AimGuide", "Aim guide", 0f);
        const float width = 150f;
        const float gap = 10f;
        var choices = AimGuide.Choices;
        for (var i = 0; i < choices.Length; i++)
        {
            var mode = choices[i].Mode;
            // Counts back from the right edge so that the last button ends the row. With three
            // choices the buttons sit at -360, -200 and -40.
            var x = -40f - (choices.Length - 1 - i) * (width + gap);
            var button = UiBuilder.Button(row.Transform, choices[i].Label, choices[i].Label, new Vector2(width, 88f), new Vector2(x, 0f),
                new Vector2(1f, 0.5f), () => screen.ChooseAimGuide(mode), RewardsStyle.Neutral);
            var label = button.GetComponentInChildren<Text>()!;
            label.FontSize = 30f;
            label.Bold = true;
            // Appended in the order of AimGuide.Choices, so this loop's pairs keep the order of
            // the choices they stand for.
            screen.AimGuideChoices.Add((button.GetComponent<Image>()!, label));
        }
        return row;
    }

    /// <summary>A row with a two-image switch: a grey pill with its knob left when off, a green one with its knob right when on.</summary>
    private static (GameObject Row, ImageToggle Toggle) SwitchRow(Transform card, string name, string label, float y, Action onClick)
    {
        var row = Row(card, name, label, y);
        // The button itself is invisible and takes the presses; the pills drawn over it have their
        // raycasts off and let them through.
        var button = UiBuilder.Button(row.Transform, name + "Switch", "", new Vector2(170f, 88f), new Vector2(-40f, 0f), new Vector2(1f, 0.5f),
            onClick, Color.Clear);
        var toggle = button.GameObject.AddComponent<ImageToggle>();
        toggle.OffImage = Pill(button.Transform, "Off", RewardsStyle.Neutral, -41f);
        toggle.OnImage = Pill(button.Transform, "On", Positive, 41f);
        // Shows off until something sets it again; the player's stored preference is not read
        // here.
        toggle.Set(false);
        return (row, toggle);
    }

    private static Image Pill(Transform parent, string name, Color color, float knobX)
    {
        var pill = UiBuilder.Image(parent, name, color, new Vector2(170f, 88f));
        pill.CornerRadius = 44f;
        pill.RaycastTarget = false;
        // An offset of 41 leaves the knob 8 from the pill's end (85 - 41 - 36), the same as above
        // and below it ((88 - 72) / 2).
        var knob = UiBuilder.Image(pill.Transform, "Knob", Color.White, new Vector2(72f, 72f), new Vector2(knobX, 0f));
        knob.CornerRadius = 36f;
        knob.RaycastTarget = false;
        return pill;
    }
}
