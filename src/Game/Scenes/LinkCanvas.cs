using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>
/// The canvas of the link panel, above every panel of the game (a link can fail from the rate-us popup, which sits
/// above the rewards layer): a dimmed screen with a card holding the failure line, the address in a box, COPY and the
/// close mark.
/// </summary>
public static class LinkCanvas
{
    public const int SortOrder = 80;
    public const string Name = "LinkCanvas";
    public const string PanelName = "LinkPanel";
    public const string CopyText = "COPY";

    public static LinkPanel Build()
    {
        var canvas = UiBuilder.WindowCanvas(Name, SortOrder);
        var links = canvas.GameObject.AddComponent<LinkPanel>();
        var overlay = RewardsStyle.Overlay(canvas.Transform, PanelName);
        var card = RewardsStyle.Card(overlay.Transform, new Vector2(920f, 1040f));
        RewardsStyle.Title(card.Transform, "OPEN IT YOURSELF");
        RewardsStyle.CloseButton(card.Transform, overlay, links.Close);

        links.LineTxt = RewardsStyle.Label(card.Transform, "Line", LinkPanel.BrowserText, RewardsStyle.BodySize, new Vector2(800f, 130f),
            new Vector2(0f, -180f), RewardsStyle.Top);
        links.LineTxt.Wrap = true;
        var box = UiBuilder.Image(card.Transform, "LinkBox", RewardsStyle.Track, new Vector2(800f, 400f), new Vector2(0f, -330f), RewardsStyle.Top);
        box.CornerRadius = 28f;
        links.LinkTxt = RewardsStyle.Label(box.Transform, "Link", string.Empty, 32f, new Vector2(740f, 360f), Vector2.Zero, color: RewardsStyle.Secondary,
            alignment: TextAlignment.MiddleLeft);
        links.LinkTxt.Wrap = true;
        // An address is shown as it is: nothing in it is markup.
        links.LinkTxt.RichText = false;
        links.NoticeTxt = RewardsStyle.Label(card.Transform, "Notice", string.Empty, RewardsStyle.SmallSize, new Vector2(800f, 60f),
            new Vector2(0f, 210f), RewardsStyle.Bottom, RewardsStyle.Positive);
        RewardsStyle.MainButton(card.Transform, "CopyButton", CopyText, links.Copy, new Vector2(0f, 60f));
        links.Panel = overlay;
        return links;
    }
}
