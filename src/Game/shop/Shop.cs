using System.Globalization;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The shop: every look with its preview and one button that buys it (its price in gold or gems), puts it on ("USE")
/// or shows it is worn ("IN USE"), the purse above them and a line saying what a press did. It sits on an object that
/// stays active and shows and hides its panel; while the panel is up it follows the purse.
/// </summary>
public class Shop : Behaviour
{
    public const string UseText = "USE";
    public const string InUseText = "IN USE";
    public const string NotEnoughGoldText = "Not enough gold. Open treasure boxes and spin the wheel for more.";
    public const string NotEnoughGemsText = "Not enough gems. Open treasure boxes and spin the wheel for more.";

    static Shop() => StaticState.Register(() => instance = null);

    private static Shop? instance;

    // Designer-set.
    public GameObject? Panel;
    public Text? PurseTxt;
    public Text? NoticeTxt;
    public ShopTile[] Tiles = [];

    protected override void Awake() => instance ??= this;

    protected override void OnDestroy()
    {
        Purse.Changed -= Refresh;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Opens the shop of the rewards layer, wherever the control that asks is.</summary>
    public static void Open() => instance?.Show();

    public void Show()
    {
        if (NoticeTxt is not null) NoticeTxt.Content = string.Empty;
        Purse.Changed -= Refresh;
        Purse.Changed += Refresh;
        Refresh();
        Panel?.SetActive(true);
    }

    public void Close()
    {
        Purse.Changed -= Refresh;
        Panel?.SetActive(false);
    }

    /// <summary>A tile's button: buys the look, or puts on one already owned.</summary>
    public void Choose(Cosmetic look)
    {
        if (Looks.Owns(look)) Looks.Wear(look);
        else if (Looks.Buy(look)) Tell("You bought " + look.Name + ". You wear it from now on.");
        else Tell(look.Currency == Currency.Gold ? NotEnoughGoldText : NotEnoughGemsText);
        Refresh();
    }

    /// <summary>The button's text for a look: its price until bought, then whether it is worn.</summary>
    public static string ActionText(Cosmetic look)
    {
        if (!Looks.Owns(look)) return PriceText(look);
        return Looks.Worn(look.Kind) == look ? InUseText : UseText;
    }

    public static string PriceText(Cosmetic look) =>
        look.Price.ToString(CultureInfo.InvariantCulture) + (look.Currency == Currency.Gold ? " GOLD" : look.Price == 1 ? " GEM" : " GEMS");

    public static string PurseText() =>
        "GOLD " + Purse.Held(Currency.Gold).ToString(CultureInfo.InvariantCulture) + "    GEMS " + Purse.Held(Currency.Gems).ToString(CultureInfo.InvariantCulture);

    private void Refresh()
    {
        if (PurseTxt is not null) PurseTxt.Content = PurseText();
        foreach (var tile in Tiles)
        {
            var text = ActionText(tile.Look);
            if (tile.Label is not null) tile.Label.Content = text;
            if (tile.Button is not null) tile.Button.Interactable = text != InUseText;
        }
    }

    private void Tell(string text)
    {
        if (NoticeTxt is not null) NoticeTxt.Content = text;
    }

    /// <summary>One look's place in the shop: the look and its button with the button's label.</summary>
    public sealed class ShopTile
    {
        public required Cosmetic Look;
        public Button? Button;
        public Text? Label;
    }
}
