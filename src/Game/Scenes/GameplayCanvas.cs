using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace Game.Scenes;

/// <summary>
/// The overlay canvas of the gameplay scene, tagged "Canvas", whose children are addressed by index:
/// 0 the level bar (labels and the progress bar), 1 and 4 spares (the game's name is on the building's board, part of
/// the level), 2 the win banner, 3 the end-of-level panel with the button to the next level, 5 the broken-box banner,
/// 6 the tap-to-play hint.
/// </summary>
public static class GameplayCanvas
{
    public const string WinText = "DELIVERED!";
    public const string BrokenText = "BOX BROKEN!";
    public const string NextText = "NEXT";
    public const string HintText = "Press beside the box, drag across under it, let go to throw";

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
        // Each level end asks for an advert; a won level also earns its sat.
        win.AddComponent<OnLevelENd>().isLevelWin = true;

        var panel = UiBuilder.Panel(root, "EndPanel", new Color(0f, 0f, 0f, 0.35f));
        UiBuilder.Button(panel.Transform, "NextButton", NextText, new Vector2(460f, 150f), new Vector2(0f, -380f), onClick: levels.Next,
            color: new Color(1f, 0.8f, 0.2f));
        panel.GameObject.SetActive(false);
        levels.NextButton = panel.Transform.GetChild(0).GameObject;

        UiBuilder.Element(root, "Spare", new Vector2(10f, 10f)).GameObject.SetActive(false);

        var broken = Banner(root, "BrokenBanner", BrokenText, new Color(0.85f, 0.2f, 0.2f));
        broken.AddComponent<LoseTween>();
        broken.AddComponent<OnLevelENd>();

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

        levels.Canvas = canvas.GameObject;
        return canvas;
    }

    private static Text Label(Transform parent, string name, Vector2 position)
    {
        var disc = UiBuilder.Image(parent, name + "Disc", new Color(1f, 0.75f, 0.1f), new Vector2(110f, 110f), position);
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
        banner.Alpha = 0f;
        var text = UiBuilder.Text(banner.Transform, "Text", content, 96f, new Vector2(900f, 220f));
        text.Color = Color.White;
        text.Bold = true;
        banner.GameObject.SetActive(false);
        return banner.GameObject;
    }
}
