/*
 * Lays out the shop once and hands its widgets to a Shop component, which does the buying, wearing
 * and refreshing from then on. Build makes the overlay and card, then calls Row for each kind of
 * look. Row turns the matching entries of Looks.All into tiles and draws a parcel or courier
 * preview in each through Picture. The tiles gather in one list that becomes Shop.Tiles, and a
 * press on a tile's button goes to Shop.Choose.
 */
using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// Builds the shop at the 1080×1920 reference on the rewards layer: the purse, a row of box looks (bought with gold)
/// and a row of courier looks (bought with gems), each a preview drawn from the look's own colours and pattern, its
/// name and its button; the line under them; the close mark.
/// </summary>
public static class ShopPanel
{
    public const string Name = "ShopPanel";

    private const float TileWidth = 168f;
    private const float TileStep = 178f;

    // The standard looks' previews: a cardboard parcel, and the first courier's orange shirt over grey trousers.
    private static readonly Color Cardboard = new(0.72f, 0.52f, 0.3f);
    private static readonly Color CourierShirt = new(0.95f, 0.55f, 0.15f);
    private static readonly Color CourierTrousers = new(0.3f, 0.3f, 0.35f);
    private static readonly Color Skin = new(0.96f, 0.78f, 0.62f);

    /// <summary>Builds the hidden shop under <paramref name="parent"/>, whose object (kept active) holds the shop itself.</summary>
    public static Shop Build(Transform parent)
    {
        var shop = parent.GameObject.AddComponent<Shop>();
        var overlay = RewardsStyle.Overlay(parent, Name);
        var card = RewardsStyle.Card(overlay.Transform, new Vector2(960f, 1500f));
        RewardsStyle.Title(card.Transform, "SHOP");
        // Closing must run shop.Close: besides hiding the panel it drops the Purse.Changed
        // subscription made by Show, which would otherwise keep refreshing a closed shop.
        RewardsStyle.CloseButton(card.Transform, overlay, shop.Close);
        shop.PurseTxt = RewardsStyle.Label(card.Transform, "Purse", Shop.PurseText(), RewardsStyle.BodySize, new Vector2(860f, 70f), new Vector2(0f, -180f),
            RewardsStyle.Top, RewardsStyle.Accent);
        shop.PurseTxt.Bold = true;

        var tiles = new List<Shop.ShopTile>();
        // Tiles hang 60 below their caption and are 380 tall, so this row spans -340 to -720 and
        // ends 40 above the next caption's position at -760.
        Row(card.Transform, shop, tiles, LookKind.Box, "PARCEL WRAPS: GOLD", -280f);
        Row(card.Transform, shop, tiles, LookKind.Courier, "COURIER OUTFITS: GEMS", -760f);
        // Shop.Refresh walks only this array, so a tile left out would keep the label and the
        // button state it was built with.
        shop.Tiles = [.. tiles];

        shop.NoticeTxt = RewardsStyle.Label(card.Transform, "Notice", string.Empty, RewardsStyle.SmallSize, new Vector2(860f, 110f),
            new Vector2(0f, 60f), RewardsStyle.Bottom, RewardsStyle.Secondary);
        shop.NoticeTxt.Wrap = true;
        RewardsStyle.Label(card.Transform, "Hint", "Looks change how things look, never how they fly.", RewardsStyle.SmallSize, new Vector2(860f, 60f),
            new Vector2(0f, 190f), RewardsStyle.Bottom, RewardsStyle.Secondary);
        shop.Panel = overlay;
        return shop;
    }

    /// <summary>
    /// Tiles follow the order of Looks.All. Five looks span 4 × 178 + 168 = 880 of the card's 960;
    /// a sixth would need 1058 and overflow it.
    /// </summary>
    private static void Row(Transform card, Shop shop, List<Shop.ShopTile> tiles, LookKind kind, string caption, float y)
    {
        RewardsStyle.Label(card, kind + "Caption", caption, RewardsStyle.SmallSize, new Vector2(860f, 60f), new Vector2(0f, y), RewardsStyle.Top,
            RewardsStyle.Secondary);
        var looks = Looks.All.Where(look => look.Kind == kind).ToArray();
        for (var i = 0; i < looks.Length; i++)
        {
            var look = looks[i];
            // Centres the row on the card: five looks start at -356 and four at -267. The 2f keeps
            // the half step, since (4 - 1) / 2 in integers would give 1 and shift the row.
            var x = (i - (looks.Length - 1) / 2f) * TileStep;
            var tile = UiBuilder.Image(card, look.Id, RewardsStyle.CardInset, new Vector2(TileWidth, 380f), new Vector2(x, y - 60f), RewardsStyle.Top);
            tile.CornerRadius = 24f;
            tile.RectTransform.Pivot = RewardsStyle.Top;
            if (kind == LookKind.Box) ParcelPreview(tile.Transform, look);
            else CourierPreview(tile.Transform, look);
            RewardsStyle.Label(tile.Transform, "Name", look.Name, 30f, new Vector2(TileWidth - 8f, 44f), new Vector2(0f, -206f), RewardsStyle.Top).Bold = true;
            var button = RewardsStyle.Button(tile.Transform, "Action", Shop.ActionText(look), new Vector2(TileWidth - 16f, 84f), new Vector2(0f, 14f), 28f,
                RewardsStyle.Accent, RewardsStyle.AccentText, () => shop.Choose(look), RewardsStyle.Bottom);
            button.GetComponent<Image>()!.CornerRadius = 20f;
            // The search includes inactive objects because the shop is built hidden. Without the
            // label, Refresh could not turn a price into USE or IN USE.
            tiles.Add(new Shop.ShopTile { Look = look, Button = button, Label = button.GetComponentInChildren<Text>(includeInactive: true) });
        }
    }

    private static void ParcelPreview(Transform tile, Cosmetic look)
    {
        var parcel = Picture(tile, "Parcel", look, Cardboard, new Vector2(128f, 104f), new Vector2(0f, -40f));
        parcel.CornerRadius = 10f;
        Picture(parcel.Transform, "Tape", null, new Color(0.9f, 0.82f, 0.55f), new Vector2(22f, 104f), Vector2.Zero, UiBuilder.Center);
    }

    /// <summary>
    /// The parts stack from the tile's top with gaps of 2: head -22 to -74, shirt -76 to -142,
    /// trousers from -144. Only the shirt shows the pattern; the trousers pass no look and take a
    /// flat colour.
    /// </summary>
    private static void CourierPreview(Transform tile, Cosmetic look)
    {
        var head = Picture(tile, "Head", null, Skin, new Vector2(52f, 52f), new Vector2(0f, -22f));
        head.CornerRadius = 26f;
        var shirt = Picture(tile, "Shirt", look, CourierShirt, new Vector2(76f, 66f), new Vector2(0f, -76f));
        shirt.CornerRadius = 14f;
        Picture(tile, "Trousers", null, look.IsStandard ? CourierTrousers : look.Trousers, new Vector2(60f, 40f), new Vector2(0f, -144f));
    }

    // A standard look shows the game's own colour; another its pattern picture.
    private static Image Picture(Transform parent, string name, Cosmetic? look, Color standard, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        // A null look, as for tape, head and trousers, fails this test just as a standard one
        // does, so both take the given colour and no texture.
        var image = UiBuilder.Image(parent, name, look is { IsStandard: false } ? Color.White : standard, size, position, anchor ?? RewardsStyle.Top);
        if (look is { IsStandard: false }) image.Texture = LookArt.Texture(look);
        // Without an anchor, position gives the picture's top edge below its parent's top. Passing
        // any anchor switches the pivot to the centre, which suits the tape in the middle of the
        // parcel.
        image.RectTransform.Pivot = anchor is null ? RewardsStyle.Top : UiBuilder.Center;
        image.RaycastTarget = false;
        return image;
    }
}
