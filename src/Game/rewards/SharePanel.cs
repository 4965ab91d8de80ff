/*
 * Assembles the panel once, in code, and returns its root overlay to the caller. Build puts a
 * ShareManager on that overlay, then stores the texts, locks and code field it creates in the
 * manager's fields and binds the buttons to its methods. TierRow adds one reward row per tier, and
 * BuildShareSheet adds a second overlay under the first, with SheetButton making its two buttons.
 * No state is kept here: after Build returns, the ShareManager holds the references.
 */
using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// Builds the share panel: the invite count, the reward tiers with their locks, the player's code, the entry of a
/// friend's code, the share button, and the share sheet it opens ("Copy" and "E-mail").
/// </summary>
internal static class SharePanel
{
    /// <summary>
    /// Position matters: the index sets a tier's row on the card and its slot in the manager's
    /// Locks and RewardSats arrays. A fourth tier would land at -420 - 3 * 124 = -792, on top of
    /// the code line at -790, so everything below would have to move.
    /// </summary>
    private static readonly (string Name, int Friends)[] Tiers = [("BRONZE INVITER", 1), ("SILVER INVITER", 5), ("GOLD INVITER", 10)];

    /// <summary>
    /// Shared by the rows and most labels; 800 on the 920 wide card leaves 120 units for the side
    /// margins.
    /// </summary>
    private const float RowWidth = 800f;

    public static GameObject Build(Transform parent)
    {
        var overlay = RewardsStyle.Overlay(parent, "SharePanel");
        var card = RewardsStyle.Card(overlay.Transform, new Vector2(920f, 1480f));
        RewardsStyle.Title(card.Transform, "INVITE FRIENDS");
        RewardsStyle.CloseButton(card.Transform, overlay);
        // Added before any control is made, because the buttons below take methods of this
        // instance as their click handlers and the created elements are stored in its fields.
        var share = overlay.AddComponent<ShareManager>();

        RewardsStyle.Label(card.Transform, "InvitedCaption", "FRIENDS INVITED", RewardsStyle.SmallSize, new Vector2(RowWidth, 50f), new Vector2(0f, -200f),
            RewardsStyle.Top, RewardsStyle.Secondary);
        share.TotalInvitedTxt = RewardsStyle.Label(card.Transform, "TotalInvitedTxt", "0", 110f, new Vector2(RowWidth, 140f), new Vector2(0f, -250f),
            RewardsStyle.Top, RewardsStyle.Accent);
        share.TotalInvitedTxt.Bold = true;

        // Both arrays are sized from Tiers and filled by one loop, so a given index means the same
        // tier in each.
        share.Locks = new GameObject[Tiers.Length];
        share.RewardSats = new int[Tiers.Length];
        // Despite its name, RewardSats receives the friends needed, not an amount of sats: 1, 5
        // and 10. Locks receives the lock object that TierRow returns.
        for (var i = 0; i < Tiers.Length; i++)
        {
            (share.Locks[i], share.RewardSats[i]) = (TierRow(card.Transform, i), Tiers[i].Friends);
        }

        share.InviteCodeTxt = RewardsStyle.Label(card.Transform, "InviteCodeTxt", "Your code: ...", RewardsStyle.BodySize, new Vector2(RowWidth, 70f),
            new Vector2(0f, -790f), RewardsStyle.Top);
        share.InviteCodeTxt.Bold = true;

        // An element that groups the field and its button, so that CodeEntry refers to both at
        // once. Their widths, 520 and 260, leave a gap of 20 in the 800 wide row.
        var entry = UiBuilder.Element(card.Transform, "CodeEntry", new Vector2(RowWidth, 110f), new Vector2(0f, -890f), RewardsStyle.Top);
        share.CodeField = UiBuilder.InputField(entry.Transform, "CodeField", new Vector2(520f, 110f), Vector2.Zero, new Vector2(0f, 0.5f), "Friend's code", 12);
        // Anchor and pivot are both the left middle, so the zero offset puts the field's left edge
        // on the row's left edge; the button mirrors this on the right.
        share.CodeField.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        share.CodeField.GetComponent<Image>()!.CornerRadius = 24f;
        var use = UiBuilder.Button(entry.Transform, "UseCode", "USE CODE", new Vector2(260f, 110f), Vector2.Zero, new Vector2(1f, 0.5f), share.RedeemCode,
            RewardsStyle.Neutral);
        use.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0.5f);
        use.GetComponent<Image>()!.CornerRadius = 24f;
        var useLabel = use.GetComponentInChildren<Text>()!;
        useLabel.Bold = true;
        useLabel.FontSize = RewardsStyle.SmallSize;
        share.CodeEntry = entry.GameObject;
        // A child of the card rather than of the entry element, so the notice does not depend on
        // whether CodeEntry is shown.
        share.CodeNoticeTxt = RewardsStyle.Label(card.Transform, "CodeNoticeTxt", "Got a code from a friend? Enter it once.", RewardsStyle.SmallSize,
            new Vector2(RowWidth, 100f), new Vector2(0f, -1000f), RewardsStyle.Top, RewardsStyle.Secondary);
        share.CodeNoticeTxt.Wrap = true;

        RewardsStyle.MainButton(card.Transform, "ShareButton", "SHARE", share.ShareBtn, new Vector2(0f, 80f));
        // Parented to the overlay, not the card, so the sheet is a sibling of the card and is
        // positioned independently of it.
        BuildShareSheet(overlay.Transform, share);
        return overlay;
    }

    /// <summary>One tier: its name and threshold, "UNLOCKED" underneath, and the lock over it that reaching the tier hides.</summary>
    private static GameObject TierRow(Transform card, int index)
    {
        var (name, friends) = Tiers[index];
        // Rows are 110 high and step down by 124, which leaves gaps of 14: the three offsets are
        // -420, -544 and -668.
        var row = UiBuilder.Image(card, "Tier " + (index + 1), RewardsStyle.CardInset, new Vector2(RowWidth, 110f), new Vector2(0f, -420f - index * 124f),
            RewardsStyle.Top);
        row.CornerRadius = 28f;
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        var title = RewardsStyle.Label(row.Transform, "Name", name, RewardsStyle.BodySize, new Vector2(440f, 100f), new Vector2(36f, 0f), left,
            alignment: TextAlignment.MiddleLeft);
        title.Bold = true;
        title.RectTransform.Pivot = left;
        // A threshold of 1 needs the singular, "1 friend"; the lock's text below makes the same
        // choice.
        var goal = RewardsStyle.Label(row.Transform, "Goal", friends == 1 ? "1 friend" : friends + " friends", RewardsStyle.SmallSize,
            new Vector2(300f, 100f), new Vector2(-36f, 0f), right, RewardsStyle.Positive, TextAlignment.MiddleRight);
        goal.RectTransform.Pivot = right;

        var padlock = UiBuilder.Panel(row.Transform, "Lock", RewardsStyle.Track);
        padlock.CornerRadius = 28f;
        var locked = RewardsStyle.Label(padlock.Transform, "Locked", "LOCKED  ·  invite " + (friends == 1 ? "1 friend" : friends + " friends"),
            RewardsStyle.SmallSize, new Vector2(RowWidth - 60f, 100f), Vector2.Zero, color: RewardsStyle.Secondary);
        locked.Bold = true;
        // Only the lock is handed back, so hiding it leaves the row with its name and goal in
        // place.
        return padlock.GameObject;
    }

    /// <summary>
    /// Fills the manager's remaining fields: the message, the notice and the sheet itself. The
    /// close button is given the sheet, not the outer overlay.
    /// </summary>
    private static void BuildShareSheet(Transform overlay, ShareManager share)
    {
        var sheet = RewardsStyle.Overlay(overlay, "ShareSheet");
        var card = RewardsStyle.Card(sheet.Transform, new Vector2(860f, 760f));
        RewardsStyle.Title(card.Transform, ShareManager.ShareTitle);
        RewardsStyle.CloseButton(card.Transform, sheet);
        share.ShareMessageTxt = RewardsStyle.Label(card.Transform, "Message", string.Empty, RewardsStyle.SmallSize, new Vector2(760f, 260f),
            new Vector2(0f, -190f), RewardsStyle.Top, RewardsStyle.Secondary);
        share.ShareMessageTxt.Wrap = true;
        share.ShareNoticeTxt = RewardsStyle.Label(card.Transform, "ShareNoticeTxt", string.Empty, RewardsStyle.SmallSize, new Vector2(760f, 60f),
            new Vector2(0f, -470f), RewardsStyle.Top, RewardsStyle.Positive);
        share.ShareNoticeTxt.Bold = true;
        SheetButton(card.Transform, "Copy", "COPY", share.CopyToClipboard, -200f);
        SheetButton(card.Transform, "Email", "E-MAIL", share.SendEmail, 200f);
        share.ShareSheet = sheet;
    }

    private static void SheetButton(Transform card, string name, string label, Action onClick, float x)
    {
        // With x at -200 and 200 the centres are 400 apart, so the 360 wide buttons leave a gap of
        // 40.
        var button = UiBuilder.Button(card, name, label, new Vector2(360f, 130f), new Vector2(x, 60f), RewardsStyle.Bottom, onClick, RewardsStyle.Accent);
        button.GetComponent<Image>()!.CornerRadius = 32f;
        var text = button.GetComponentInChildren<Text>()!;
        text.Color = RewardsStyle.AccentText;
        text.Bold = true;
        text.FontSize = 50f;
    }
}
