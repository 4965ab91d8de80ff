using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// Builds the balance header of the menu screens: the balance pill (with the credits not yet in the balance) and the
/// five reward buttons, plus optional link buttons, in a bar across the top of the window. On its own canvas it keeps
/// a readable size in any window (<see cref="MinScale"/>); where that leaves too narrow a canvas for the buttons in one
/// row, they wrap into two and the bar grows (<see cref="HeightFor"/>).
/// </summary>
public static class BalanceHeader
{
    /// <summary>The bar's height in canvas units with its buttons in one row.</summary>
    public const float Height = 330f;
    public const string ObjectName = "BalanceHeader";
    public const string BalanceName = "Balance";

    /// <summary>The fewest window pixels a unit of the header's canvas covers: its button labels stay some 10 pixels tall.</summary>
    public const float MinScale = 0.36f;

    private const float ButtonWidth = 200f;
    private const float ButtonHeight = 104f;
    private const float ButtonGap = 10f;
    private const float SideMargin = 20f;


    /// <summary>A canvas for the header: across the window's top at any shape, never smaller than <see cref="MinScale"/>.</summary>
    public static Canvas NewCanvas(int sortOrder)
    {
        var canvas = UiBuilder.WindowCanvas("HeaderCanvas", sortOrder);
        canvas.Scaler.MinScale = Scaler.MinScale;
        return canvas;
    }

    /// <summary>The bar's height in canvas units on a canvas <paramref name="canvasWidth"/> wide.</summary>
    public static float HeightFor(float canvasWidth)
    {
        var rows = WrapRow.RowsFor(canvasWidth - 2f * SideMargin, ButtonWidths, ButtonGap);
        return Height + Math.Max(0, rows - 1) * (ButtonHeight + ButtonGap);
    }

    /// <summary>How many window pixels the header covers from the top of a window of this size.</summary>
    public static float PixelHeight(int windowWidth, int windowHeight)
    {
        var viewport = Scaler.Fit(windowWidth, windowHeight);
        return HeightFor(viewport.CanvasSize.X) * viewport.Scale;
    }

    /// <summary>The reward panels a menu offers, each with the header operation that opens it.</summary>
    internal static readonly (string Label, Action<fetchBalance> Open)[] PanelButtons =
    [
        ("WITHDRAW", header => header.RedeemPanel()),
        ("LUCKY WHEEL", header => header.LuckyPanel()),
        ("TREASURE", header => header.TreasurePanel()),
        ("INVITE", header => header.SharePanel()),
        ("LEADERBOARD", header => header.LeaderboardPanel()),
    ];

    // After the buttons, which they are made from.
    private static readonly float[] ButtonWidths = [.. PanelButtons.Select(_ => ButtonWidth)];
    private static readonly CanvasScaler Scaler = new() { Expand = true, MinScale = MinScale };

    /// <summary>Builds the header along the top of <paramref name="parent"/>; each link is a small button that opens its address.</summary>
    public static fetchBalance Build(Transform parent, IReadOnlyList<(string Label, string Url)>? links = null)
    {
        var bar = UiBuilder.Image(parent, ObjectName, RewardsStyle.CardColor, new Vector2(1080f, Height), Vector2.Zero, RewardsStyle.Top);
        // Across the whole width, however wide the window.
        bar.RectTransform.AnchorMin = new Vector2(0f, 1f);
        bar.RectTransform.AnchorMax = Vector2.One;
        bar.RectTransform.SizeDelta = new Vector2(0f, Height);

        var pill = UiBuilder.Image(bar.Transform, BalanceName, RewardsStyle.CardInset, new Vector2(560f, 124f), new Vector2(0f, -36f), RewardsStyle.Top);
        pill.CornerRadius = 62f;
        var value = RewardsStyle.Label(pill.Transform, "Value", PlayfabGameController.SatsText(0), 64f, new Vector2(520f, 110f), Vector2.Zero,
            color: RewardsStyle.Accent);
        value.Bold = true;
        // Credits not yet in the balance take the pill's lower part, the balance moving up and a little smaller.
        var pending = RewardsStyle.Label(pill.Transform, "Pending", string.Empty, 32f, new Vector2(520f, 40f), new Vector2(0f, -36f),
            color: RewardsStyle.Secondary);
        pending.GameObject.SetActive(false);
        pill.GameObject.AddComponent<BalancePulse>();
        var header = pill.GameObject.AddComponent<fetchBalance>();
        header.MenuSatValueTxt = value;
        header.MenuPendingTxt = pending;
        header.ValueAlone = (Vector2.Zero, value.FontSize);
        header.ValueWithPending = (new Vector2(0f, 18f), 54f);

        var buttons = UiBuilder.Element(bar.Transform, "Buttons");
        buttons.Stretch(SideMargin, 0f, SideMargin, 190f);
        var rows = buttons.GameObject.AddComponent<WrapRow>();
        rows.Spacing = ButtonGap;
        rows.Frame = bar.RectTransform;
        for (var i = 0; i < PanelButtons.Length; i++)
        {
            var open = PanelButtons[i].Open;
            var button = UiBuilder.Button(buttons.Transform, PanelButtons[i].Label, PanelButtons[i].Label, new Vector2(ButtonWidth, ButtonHeight),
                new Vector2(0f, 0f), RewardsStyle.Top, () => open(header), RewardsStyle.Accent);
            StyleLabel(button, 28f, RewardsStyle.AccentText);
        }

        var count = links?.Count ?? 0;
        for (var i = 0; i < count; i++)
        {
            var url = links![i].Url;
            var link = UiBuilder.Button(bar.Transform, "Link " + links[i].Label, links[i].Label, new Vector2(220f, 64f),
                new Vector2((i - (count - 1) / 2f) * 236f, 14f), RewardsStyle.Bottom, () => header.OpenLink(url), RewardsStyle.Neutral);
            StyleLabel(link, 30f, RewardsStyle.Primary);
        }
        return header;
    }

    /// <summary>The balance pill of the header on screen, where a won sat flies to; null when no header shows.</summary>
    public static RectTransform? FindBalance() => GameObject.Find(ObjectName)?.Transform.Find(BalanceName)?.GetComponent<RectTransform>();

    private static void StyleLabel(Button button, float size, Color color)
    {
        // Relies on the button having a Text on itself or below it; without one the next line
        // throws.
        var text = button.GetComponentInChildren<Text>()!;
        text.FontSize = size;
        text.Bold = true;
        text.Color = color;
    }
}
