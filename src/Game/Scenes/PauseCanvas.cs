using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace Game.Scenes;

/// <summary>
/// The gameplay scene's topmost layer: the pause panel with its quit question and the notice panel, drawn above
/// everything else (the rewards layer and the adverts' strip included); the Esc key that closes the top panel or opens
/// the pause panel, and the start-up check that shows waiting notices. Both are menu screens opened directly, not through the menu layer's
/// registry, which keeps to the screens drawn under the rewards layer.
/// </summary>
public static class PauseCanvas
{
    public const string OkText = "OK";
    public const string PausedText = "PAUSED";
    public const string ResumeText = "RESUME";
    public const string QuitText = "QUIT";
    public const string SettingsText = "SETTINGS";
    public const string QuitQuestionText = "QUIT THE GAME?";
    public const string QuitNoteText = "Your progress and sats are saved.";
    public const string CancelText = "CANCEL";

    // Above the gameplay canvas, the rewards layer and the adverts' strip.
    private const int SortOrder = 200;

    public static Screen_Pause Build()
    {
        var canvas = UiBuilder.WindowCanvas("PauseCanvas", SortOrder);
        // As readable as the header in a small window: its cards fit a canvas of that scale at 400×400.
        canvas.Scaler.MinScale = BalanceHeader.MinScale;
        var pause = Pause(canvas.Transform);
        // Over the pause panel, which stays in sight under it.
        pause.QuitConfirm = QuitConfirm(canvas.Transform);
        var notice = Notice(canvas.Transform);
        canvas.GameObject.AddComponent<EscapeKey>().Pause = pause;
        canvas.GameObject.AddComponent<NoticeCheck>().Panel = notice;
        return pause;
    }

    private static Screen_Pause Pause(Transform root)
    {
        var card = Card<Screen_Pause>(root, new Vector2(640f, 720f), out var pause);
        var title = RewardsStyle.Label(card, "Title", PausedText, 80f, new Vector2(560f, 110f), new Vector2(0f, 250f), UiBuilder.Center, RewardsStyle.Accent);
        title.Bold = true;
        RewardsStyle.Button(card, "ResumeButton", ResumeText, ButtonSize, new Vector2(0f, 90f), 56f, RewardsStyle.Positive, Color.White,
            pause.Resume, UiBuilder.Center);
        // The settings screen belongs to the menu layer under the rewards header: the pause panel makes way for it, as
        // the welcome screen does, its backdrop keeping presses off the level while it is open, and comes back when it closes.
        RewardsStyle.Button(card, "SettingsButton", SettingsText, ButtonSize, new Vector2(0f, -70f), 50f, RewardsStyle.Neutral, RewardsStyle.Primary,
            () => pause.OpenInstead(Settings), UiBuilder.Center);
        RewardsStyle.Button(card, "QuitButton", QuitText, ButtonSize, new Vector2(0f, -230f), 50f, RewardsStyle.Warning, Color.White, pause.Quit, UiBuilder.Center);
        pause.GameObject.AddComponent<ClosesOnEscape>().Close = pause.Resume;
        return pause;
    }

    private static MenuScreenBase? Settings =>
        Singleton<MenuManagerBase>.Instance?.MenuScreensRefs?.MenuScreenList.GetValueOrDefault(nameof(Screen_Settings));

    private static Screen_QuitConfirm QuitConfirm(Transform root)
    {
        var card = Card<Screen_QuitConfirm>(root, new Vector2(760f, 600f), out var confirm);
        var title = RewardsStyle.Label(card, "Title", QuitQuestionText, 66f, new Vector2(700f, 100f), new Vector2(0f, 190f), UiBuilder.Center, RewardsStyle.Accent);
        title.Bold = true;
        RewardsStyle.Label(card, "Note", QuitNoteText, RewardsStyle.SmallSize, new Vector2(700f, 60f), new Vector2(0f, 90f), UiBuilder.Center, RewardsStyle.Secondary);
        RewardsStyle.Button(card, "ConfirmQuitButton", QuitText, new Vector2(320f, 130f), new Vector2(-175f, -150f), 50f, RewardsStyle.Warning, Color.White,
            confirm.Confirm, UiBuilder.Center);
        RewardsStyle.Button(card, "CancelButton", CancelText, new Vector2(320f, 130f), new Vector2(175f, -150f), 50f, RewardsStyle.Neutral,
            RewardsStyle.Primary, confirm.Cancel, UiBuilder.Center);
        confirm.GameObject.AddComponent<ClosesOnEscape>().Close = confirm.Cancel;
        return confirm;
    }

    private static Screen_Notice Notice(Transform root)
    {
        var card = Card<Screen_Notice>(root, new Vector2(900f, 900f), out var notice);
        notice.GameObject.AddComponent<ClosesOnEscape>().Close = notice.Ok;
        notice.Body = RewardsStyle.Label(card, "Body", string.Empty, 40f, new Vector2(800f, 620f), new Vector2(0f, 90f), UiBuilder.Center);
        RewardsStyle.Button(card, "OkButton", OkText, new Vector2(360f, 130f), new Vector2(0f, -340f), 54f, RewardsStyle.Accent, RewardsStyle.AccentText,
            notice.Ok, UiBuilder.Center);
        return notice;
    }

    // A shaded full-screen screen with a card in the middle; the card is returned for the contents.
    private static Transform Card<T>(Transform root, Vector2 size, out T screen) where T : MenuScreenBase, new()
    {
        var shade = UiBuilder.Panel(root, typeof(T).Name, new Color(0f, 0f, 0f, 0.55f));
        screen = shade.GameObject.AddComponent<T>();
        return RewardsStyle.Card(shade.Transform, size).Transform;
    }

    private static readonly Vector2 ButtonSize = new(440f, 130f);
}
