using System.Numerics;
using Engine;
using VelmoraSDKSlim;
using VelmoraSDKSlim.MenuManagerV1;

namespace Game.Scenes;

/// <summary>
/// The menu layer of the gameplay scene: the menu manager, the screen registry and its screens (the
/// pause panel), drawn above everything else, and the Esc key that opens and closes the pause panel.
/// </summary>
public static class PauseCanvas
{
    public const string PausedText = "PAUSED";
    public const string ResumeText = "RESUME";
    public const string QuitText = "QUIT";

    // Above the gameplay canvas, the rewards layer and the adverts' strip.
    private const int SortOrder = 200;

    public static Screen_Pause Build()
    {
        var canvas = UiBuilder.Canvas("MenuCanvas", SortOrder);
        canvas.GameObject.AddComponent<MenuManager>();
        var pause = Screen(canvas.Transform);
        canvas.GameObject.AddComponent<MenuScreensRefs>();
        canvas.GameObject.AddComponent<EscapeKey>().Pause = pause;
        return pause;
    }

    private static Screen_Pause Screen(Transform root)
    {
        var shade = UiBuilder.Panel(root, nameof(Screen_Pause), new Color(0f, 0f, 0f, 0.55f));
        var pause = shade.GameObject.AddComponent<Screen_Pause>();
        var card = UiBuilder.Image(shade.Transform, "Card", new Color(0.98f, 0.95f, 0.88f), new Vector2(640f, 560f));
        card.CornerRadius = 48f;
        UiBuilder.Text(card.Transform, "Title", PausedText, 72f, new Vector2(560f, 110f), new Vector2(0f, 170f)).Color = new Color(0.2f, 0.16f, 0.12f);
        UiBuilder.Button(card.Transform, "ResumeButton", ResumeText, new Vector2(440f, 130f), new Vector2(0f, 10f), onClick: pause.Resume,
            color: new Color(1f, 0.8f, 0.2f));
        UiBuilder.Button(card.Transform, "QuitButton", QuitText, new Vector2(440f, 130f), new Vector2(0f, -160f), onClick: pause.Quit,
            color: new Color(0.9f, 0.45f, 0.35f));
        return pause;
    }
}
