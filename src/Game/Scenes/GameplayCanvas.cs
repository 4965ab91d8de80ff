using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace Game.Scenes;

/// <summary>
/// The overlay canvas of the gameplay scene, tagged "Canvas", whose children are addressed by index:
/// 0 the level bar (labels and the progress bar), 1 and 4 spares (the game's name is on the building's board, part of
/// the level), 2 the win banner, 3 the end-of-level panel with the button to the next level, 5 the broken-box banner,
/// 6 the tap-to-play hint, 7 the first level's throw hint, 8 the warning of a level where a drop breaks the box. The won
/// sat flies on a canvas of its own.
/// </summary>
public static class GameplayCanvas
{
    public const string WinText = "DELIVERED!";
    public const string BrokenText = "BOX BROKEN!";
    public const string NextText = "NEXT";
    public const string TryAgainText = "TRY AGAIN";
    public const string HintText = "Press beside the box, drag across under it, let go to throw";

    /// <summary>
    /// The middle of the upper edge, so offsets from it are negative to go down.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>Builds the canvas; <paramref name="headerHeight"/> is kept free at the top for the balance header.</summary>
    public static Canvas Build(LevelManager levels, LevelSpawner spawner, float headerHeight = 0f)
    {
        var canvas = UiBuilder.WindowCanvas("Canvas", sortOrder: 10);
        canvas.GameObject.Tag = GameTags.Canvas;
        var root = canvas.Transform;

        var bar = UiBuilder.Element(root, "LevelBar", new Vector2(1000f, 140f), new Vector2(0f, -40f - headerHeight), Top);
        if (headerHeight > 0f) bar.GameObject.AddComponent<BelowHeader>().Gap = 40f;
        spawner.CurrentLevelText = Label(bar.Transform, "CurrentLevel", new Vector2(-420f, 0f));
        spawner.NextLevelText = Label(bar.Transform, "NextLevel", new Vector2(420f, 0f));
        var progress = UiBuilder.Element(bar.Transform, "Progress", new Vector2(680f, 50f));
        progress.GameObject.Tag = GameTags.Progress;
        UiBuilder.Slider(progress.Transform, "ProgressBar", new Vector2(680f, 50f), interactable: false,
            trackColor: new Color(1f, 1f, 1f, 0.5f), fillColor: new Color(1f, 0.75f, 0.1f));

        UiBuilder.Element(root, "Spare", new Vector2(10f, 10f)).GameObject.SetActive(false);

        var win = Banner(root, "WinBanner", WinText, new Color(0.2f, 0.75f, 0.35f));
        win.AddComponent<WinTween>();
        // A won level earns its sat as the banner comes up, and the banner celebrates it.
        win.AddComponent<OnLevelENd>().isLevelWin = true;
        var celebration = Celebration(win, canvas);

        var panel = UiBuilder.Panel(root, "EndPanel", new Color(0f, 0f, 0f, 0.35f));
        var next = UiBuilder.Button(panel.Transform, "NextButton", NextText, new Vector2(460f, 150f), new Vector2(0f, -380f), onClick: levels.Next,
            color: new Color(1f, 0.8f, 0.2f));
        // The panel reads NEXT or TRY AGAIN by how the level ended, and asks for the advert once the win has had the screen.
        var end = panel.GameObject.AddComponent<LevelEndPanel>();
        end.ButtonLabel = next.GetComponentInChildren<Text>();
        end.WonLabel = NextText;
        end.LostLabel = TryAgainText;
        end.Celebration = celebration;
        panel.GameObject.SetActive(false);
        levels.NextButton = panel.Transform.GetChild(0).GameObject;

        UiBuilder.Element(root, "Spare", new Vector2(10f, 10f)).GameObject.SetActive(false);

        var broken = Banner(root, "BrokenBanner", BrokenText, new Color(0.85f, 0.2f, 0.2f));
        broken.AddComponent<LoseTween>();

        var hint = UiBuilder.Image(root, "TapHint", new Color(0.1f, 0.12f, 0.2f, 0.72f), new Vector2(960f, 190f), new Vector2(0f, 260f), new Vector2(0.5f, 0f));
        hint.CornerRadius = 60f;
        hint.RaycastTarget = false;
        var hintText = UiBuilder.Text(hint.Transform, "Text", HintText, 46f, new Vector2(920f, 170f));
        hintText.Color = Color.White;
        hintText.Bold = true;
        hintText.RaycastTarget = false;
        var blinker = hintText.GameObject.AddComponent<TextBlinker>();
        blinker.Text = hintText;
        blinker.Initial = Color.White;
        blinker.Final = new Color(1f, 0.85f, 0.3f);
        blinker.Duration = 0.8f;
        blinker.Ease = Ease.InOutQuad;
        blinker.LoopType = LoopType.Yoyo;
        blinker.PlayOnEnable = true;
        hint.GameObject.SetActive(false);

        ThrowHintLayer(root, canvas);
        BreakWarningLine(root, headerHeight);

        levels.Canvas = canvas.GameObject;
        return canvas;
    }

    /// <summary>Where the "+1 sat" flies, above the balance header.</summary>
    public const int CelebrationSortOrder = 55;

    // The won sat, on a canvas of its own above the balance header.
    private static WinCelebration Celebration(GameObject banner, Canvas canvas)
    {
        var celebration = banner.AddComponent<WinCelebration>();
        celebration.Canvas = canvas;
        var layer = UiBuilder.WindowCanvas("Celebration", CelebrationSortOrder);
        // A dark pill behind the words, so they read over the sky, the level bar and the header alike.
        var pill = UiBuilder.Image(layer.Transform, "Sat", new Color(0.12f, 0.14f, 0.26f), new Vector2(300f, 116f));
        pill.CornerRadius = 58f;
        pill.RaycastTarget = false;
        pill.Alpha = 0f;
        var label = UiBuilder.Text(pill.Transform, "Text", SatFlyer.Content, 80f, new Vector2(300f, 116f));
        label.Color = new Color(1f, 0.8f, 0.15f);
        label.Bold = true;
        label.RaycastTarget = false;
        label.Alpha = 0f;
        var flyer = layer.GameObject.AddComponent<SatFlyer>();
        flyer.Pill = pill;
        flyer.Label = label;
        celebration.Flyer = flyer;
        return celebration;
    }

    // Just under the level bar, over the title, clear of the characters below: the warning of a level where a drop breaks
    // the box.
    private static void BreakWarningLine(Transform root, float headerHeight)
    {
        var holder = UiBuilder.Element(root, "BreakWarning");
        var warning = holder.GameObject.AddComponent<BreakWarning>();
        var line = UiBuilder.Image(holder.Transform, "Line", new Color(0.8f, 0.12f, 0.1f), new Vector2(940f, 92f),
            new Vector2(0f, -186f - headerHeight), Top);
        line.CornerRadius = 46f;
        line.RaycastTarget = false;
        var text = UiBuilder.Text(line.Transform, "Text", BreakWarning.Content, 42f, new Vector2(900f, 86f));
        text.Color = Color.White;
        text.Bold = true;
        text.RaycastTarget = false;
        warning.Line = line;
        warning.Text = text;
        line.Alpha = 0f;
        text.Alpha = 0f;
    }

    // The first level's hand over the box: the band behind, the pressing ring, then the hand on top.
    private static void ThrowHintLayer(Transform root, Canvas canvas)
    {
        var layer = UiBuilder.Element(root, "ThrowHint");
        var hint = layer.GameObject.AddComponent<ThrowHint>();
        hint.Canvas = canvas;
        hint.Band = UiBuilder.Image(layer.Transform, "Band", new Color(1f, 0.5f, 0.05f), new Vector2(1f, 16f));
        hint.Band.CornerRadius = 8f;
        hint.BandUnder = UiBuilder.Image(layer.Transform, "BandUnder", new Color(1f, 0.5f, 0.05f), new Vector2(1f, 16f));
        hint.BandUnder.CornerRadius = 8f;
        hint.Ring = UiBuilder.Image(layer.Transform, "Ring", Color.White, new Vector2(110f, 110f));
        hint.Ring.CornerRadius = 55f;
        var parts = new List<Image>();
        hint.Hand = HandShape.Build(layer.Transform, parts);
        hint.Looks.Add((hint.Band, 0.8f));
        hint.Looks.Add((hint.BandUnder, 0.8f));
        hint.Looks.Add((hint.Ring, 0.55f));
        foreach (var part in parts) hint.Looks.Add((part, 1f));
        foreach (var (part, _) in hint.Looks)
        {
            part.RaycastTarget = false;
            part.Alpha = 0f;
        }
    }

    /// <summary>
    /// Returns the text and not the disc, since the number is what changes. It is empty until a
    /// level number is written to it.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 position)
    {
        var disc = UiBuilder.Image(parent, name + "Disc", new Color(1f, 0.75f, 0.1f), new Vector2(110f, 110f), position);
        // Half of the side of 110, which turns the square into a circle.
        disc.CornerRadius = 55f;
        var text = UiBuilder.Text(disc.Transform, name, "", 56f, new Vector2(110f, 110f));
        text.Color = Color.White;
        text.Bold = true;
        return text;
    }

    private static GameObject Banner(Transform root, string name, string content, Color color)
    {
        var banner = UiBuilder.Image(root, name, color, new Vector2(900f, 220f), new Vector2(0f, 250f));
        banner.CornerRadius = 40f;
        // The background starts fully transparent as well as switched off, so activating the
        // banner does not make it flash up at full strength before its fade.
        banner.Alpha = 0f;
        var text = UiBuilder.Text(banner.Transform, "Text", content, 96f, new Vector2(900f, 220f));
        text.Color = Color.White;
        text.Bold = true;
        banner.GameObject.SetActive(false);
        return banner.GameObject;
    }
}
