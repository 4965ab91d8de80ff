using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// The rate-us popup of the gameplay scene, built in code: a dimmed screen with a card that asks for a
/// rating, with Yes, Later and No; and the rule that shows it on the game settings' rate-us levels.
/// </summary>
public static class RateUsCanvas
{
    public const int SortOrder = 60;
    public const string TitleText = "ENJOYING ROPE DELIVERY?";
    public const string BodyText = "A rating in the store helps other players find the game. It takes a few seconds.";
    public const string YesText = "RATE NOW";
    public const string LaterText = "LATER";
    public const string NoText = "NO, THANKS";

    public static RateUsPopUp Build()
    {
        var canvas = UiBuilder.Canvas("RateUsCanvas", SortOrder);
        var overlay = UiBuilder.Panel(canvas.Transform, "Backdrop", RewardsStyle.Backdrop);
        var card = RewardsStyle.Card(overlay.Transform, new Vector2(920f, 940f));
        // Two lines of title: the card's usual one-line title would not hold the game's name.
        var title = RewardsStyle.Label(card.Transform, "Title", TitleText, 66f, new Vector2(800f, 170f), new Vector2(0f, -40f), RewardsStyle.Top,
            RewardsStyle.Accent);
        title.RectTransform.Pivot = RewardsStyle.Top;
        title.Bold = true;
        title.Wrap = true;
        var stars = RewardsStyle.Label(card.Transform, "Stars", "★★★★★", 110f, new Vector2(800f, 140f), new Vector2(0f, 175f), color: RewardsStyle.Accent);
        stars.Bold = true;
        var body = RewardsStyle.Label(card.Transform, "Body", BodyText, RewardsStyle.BodySize, new Vector2(800f, 150f), new Vector2(0f, 10f),
            color: RewardsStyle.Secondary);
        body.Wrap = true;

        var holder = new GameObject("RateUs");
        // The popup wires its buttons when it is enabled: give it the buttons first.
        holder.SetActive(false);
        var popup = holder.AddComponent<RateUsPopUp>();
        popup.CanvasRoot = canvas;
        popup.ButtonYes = RewardsStyle.MainButton(card.Transform, "Yes", YesText, onClick: null, new Vector2(0f, 200f));
        popup.ButtonLater = SecondButton(card.Transform, "Later", LaterText, -215f);
        popup.ButtonNo = SecondButton(card.Transform, "No", NoText, 215f);
        holder.AddComponent<RateUsOnLevels>().Popup = popup;
        holder.SetActive(true);
        canvas.GameObject.SetActive(false);
        return popup;
    }

    private static Button SecondButton(Transform card, string name, string label, float x)
    {
        var button = UiBuilder.Button(card, name, label, new Vector2(390f, 120f), new Vector2(x, RewardsStyle.Padding), RewardsStyle.Bottom,
            color: RewardsStyle.Neutral);
        var text = button.GetComponentInChildren<Text>()!;
        text.Color = RewardsStyle.Primary;
        text.Bold = true;
        text.FontSize = 46f;
        return button;
    }
}
