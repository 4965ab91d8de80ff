using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>Builds the balance header of the menu screens: the balance pill and the five reward buttons, plus optional link buttons.</summary>
public static class BalanceHeader
{
    public const float Height = 330f;
    public const string ObjectName = "BalanceHeader";
    public const string BalanceName = "Balance";

    /// <summary>The reward panels a menu offers, each with the header operation that opens it.</summary>
    internal static readonly (string Label, Action<fetchBalance> Open)[] PanelButtons =
    [
        ("WITHDRAW", header => header.RedeemPanel()),
        ("LUCKY WHEEL", header => header.LuckyPanel()),
        ("TREASURE", header => header.TreasurePanel()),
        ("INVITE", header => header.SharePanel()),
        ("LEADERBOARD", header => header.LeaderboardPanel()),
    ];

    /// <summary>Builds the header along the top of <paramref name="parent"/>; each link is a small button that opens its address.</summary>
    public static fetchBalance Build(Transform parent, IReadOnlyList<(string Label, string Url)>? links = null)
    {
        var bar = UiBuilder.Image(parent, ObjectName, RewardsStyle.CardColor, new Vector2(1080f, Height), Vector2.Zero, RewardsStyle.Top);

        var pill = UiBuilder.Image(bar.Transform, BalanceName, RewardsStyle.CardInset, new Vector2(560f, 124f), new Vector2(0f, -36f), RewardsStyle.Top);
        pill.CornerRadius = 62f;
        var value = RewardsStyle.Label(pill.Transform, "Value", PlayfabGameController.SatsText(0), 64f, new Vector2(520f, 110f), Vector2.Zero,
            color: RewardsStyle.Accent);
        value.Bold = true;
        pill.GameObject.AddComponent<BalancePulse>();
        var header = pill.GameObject.AddComponent<fetchBalance>();
        header.MenuSatValueTxt = value;

        const float buttonWidth = 200f;
        const float gap = 10f;
        var left = -(PanelButtons.Length * buttonWidth + (PanelButtons.Length - 1) * gap) / 2f + buttonWidth / 2f;
        for (var i = 0; i < PanelButtons.Length; i++)
        {
            var open = PanelButtons[i].Open;
            var button = UiBuilder.Button(bar.Transform, PanelButtons[i].Label, PanelButtons[i].Label, new Vector2(buttonWidth, 104f),
                new Vector2(left + i * (buttonWidth + gap), -190f), RewardsStyle.Top, () => open(header), RewardsStyle.Accent);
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
        var text = button.GetComponentInChildren<Text>()!;
        text.FontSize = size;
        text.Bold = true;
        text.Color = color;
    }
}
