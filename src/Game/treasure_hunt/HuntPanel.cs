/*
 * Builds the treasure hunt's widgets and wires them into the fields of a GameController, which
 * then runs the game. Build puts the controller on the parent, fills its reward table and two
 * templates, and calls one helper each for the totals, keys, grid and popup. A press on a grid
 * tile calls LootboxSelected with the tile's index; once the keys are spent the controller fills
 * the popup, whose CLAIM button calls ClaimRewards. The controller finds several objects by child
 * position or by component, so the hierarchy made here is part of its contract.
 */
using System.Numerics;
using Engine;
using FortuneWheel;

namespace TreasureHunt;

/// <summary>
/// The treasure hunt at the 1080×1920 reference: the hunt's controller on an object that is always active (so keys
/// can be granted while the screen is closed), and the screen itself, hidden until opened: the eight totals, the
/// keys, a 3×3 grid of boxes, the out-of-keys lines, the results popup and the confetti.
/// </summary>
public static class HuntPanel
{
    /// <summary>
    /// The popup has to fit a row for each of the eight categories: 8 × 100 plus 7 gaps of 14 is
    /// 898, and 1400 - 190 - 230 leaves 980 for them.
    /// </summary>
    private const float PopupHeight = 1400f;
    private const float RowsTop = 190f;
    private const float RowHeight = 100f;
    private const float RowSpacing = 14f;
    private const float Tile = 280f;
    private const float TileStep = 310f;

    private static readonly Color Background = Color.FromBytes(14, 40, 52) with { A = 0.97f };

    // The designer's reward table: one box each.
    private static readonly (GameController.RewardEnum Type, int Amount)[] Rewards =
    [
        (GameController.RewardEnum.Gold, 10), (GameController.RewardEnum.Gold, 5), (GameController.RewardEnum.Gold, 25),
        (GameController.RewardEnum.Energy, 3), (GameController.RewardEnum.Life, 1), (GameController.RewardEnum.Gem1, 1),
        (GameController.RewardEnum.Gem2, 2), (GameController.RewardEnum.Gem3, 1), (GameController.RewardEnum.Gem4, 1),
    ];

    /// <summary>
    /// Builds the hunt's screen under <paramref name="parent"/> and returns it; the hunt itself sits on the parent,
    /// which stays active, so keys are granted while the screen is closed.
    /// </summary>
    public static GameObject Build(Transform parent)
    {
        var holder = parent.GameObject;
        // The controller's Start spawns the boxes and deals the rewards, so the table, the box
        // template and the containers must be set before it runs.
        var hunt = holder.AddComponent<GameController>();
        // The lootboxId is not set here: Deal gives each reward its box number at the start of
        // every hunt.
        hunt.LootboxRewards = Rewards.Select(r => new GameController.MultiDimensionalRewards
        {
            rewardType = r.Type,
            rewardAmount = r.Amount,
            icon = RewardArt.Icon(WheelName(r.Type)),
        }).ToArray();
        hunt.lootboxPrefab = LootboxPrefab();
        hunt.popupRewardItem = RowPrefab();

        var screen = RewardsStyle.Overlay(holder.Transform, "TreasureHuntPanel", Background);
        var title = RewardsStyle.Label(screen.Transform, "Title", "TREASURE HUNT", 96f, new Vector2(900f, 120f), new Vector2(0f, -90f), RewardsStyle.Top,
            RewardsStyle.Accent);
        title.Bold = true;
        // No extra close action is passed, unlike in the shop: the controller keeps listening to
        // the purse until it is destroyed, so totals stay current while the screen is closed.
        RewardsStyle.CloseButton(screen.Transform, screen);
        BuildTotals(screen.Transform, hunt);
        BuildKeys(screen.Transform, hunt);
        // Gold and gems buy looks.
        RewardsStyle.Button(screen.Transform, "ShopButton", "SHOP", new Vector2(240f, 110f), new Vector2(340f, -480f), 44f, RewardsStyle.Accent,
            RewardsStyle.AccentText, Shop.Open);
        BuildGrid(screen.Transform, hunt);

        hunt.noMoreKeyLabel = RewardsStyle.Label(screen.Transform, "NoMoreKeyLabel", "WIN LEVELS TO EARN KEYS", RewardsStyle.BodySize,
            new Vector2(960f, 70f), new Vector2(0f, 250f), RewardsStyle.Bottom, RewardsStyle.Accent).GameObject;
        hunt.noMoreKeyText = RewardsStyle.Label(screen.Transform, "NoMoreKeyText", "No keys left! Every won level brings one.", RewardsStyle.SmallSize,
            new Vector2(960f, 60f), new Vector2(0f, 180f), RewardsStyle.Bottom, RewardsStyle.Warning).GameObject;
        // The hunt starts with three keys, so both lines start hidden, and spending the last key
        // shows them. AddKey hides the text with the first new key, but the label only when keys
        // and opened boxes together reach nine.
        hunt.noMoreKeyLabel.SetActive(false);
        hunt.noMoreKeyText.SetActive(false);

        BuildPopup(screen.Transform, hunt);
        // The confetti hangs on the screen rather than in the popup, because ClaimRewards starts
        // it and hides the popup straight after, which would hide the confetti too.
        hunt.confetiEffect = UiBuilder.Element(screen.Transform, "Confetti", new Vector2(10f, 10f), new Vector2(0f, -300f)).GameObject.AddComponent<UiConfetti>();
        hunt.confetiEffect.Texture = RewardArt.Icon("Gold");
        return screen;
    }

    /// <summary>The hunt's category names are the wheel's; only their numbering differs.</summary>
    private static string WheelName(GameController.RewardEnum type) => type.ToString();

    /// <summary>
    /// Each category gets a cell with an icon and a number. The number goes to the controller
    /// through SetTotalText, and the cell itself to UIProfileController, paired with its category.
    /// </summary>
    private static void BuildTotals(Transform parent, GameController hunt)
    {
        var bar = UiBuilder.Image(parent, "Totals", RewardsStyle.CardColor, new Vector2(980f, 250f), new Vector2(0f, -210f), RewardsStyle.Top);
        bar.CornerRadius = 40f;
        var profile = bar.GameObject.AddComponent<UIProfileController>();
        var order = new[]
        {
            GameController.RewardEnum.Gold, GameController.RewardEnum.Energy, GameController.RewardEnum.Life, GameController.RewardEnum.Gem1,
            GameController.RewardEnum.Gem2, GameController.RewardEnum.Gem3, GameController.RewardEnum.Gem4, GameController.RewardEnum.Money,
        };
        var elements = new List<UIProfileController.MultiDimensional>();
        for (var i = 0; i < order.Length; i++)
        {
            // Four cells to a row, centred on the bar: columns at -354, -118, 118 and 354, rows at
            // 58 and -58. Gem3, at index 5, lands in the second column of the lower row.
            var cell = UiBuilder.Element(bar.Transform, order[i].ToString(), new Vector2(230f, 100f), new Vector2((i % 4 - 1.5f) * 236f, i < 4 ? 58f : -58f));
            var icon = UiBuilder.Image(cell.Transform, "Icon", Color.White, new Vector2(76f, 76f), new Vector2(10f, 0f), new Vector2(0f, 0.5f));
            icon.Texture = RewardArt.Icon(WheelName(order[i]));
            icon.RaycastTarget = false;
            var value = RewardsStyle.Label(cell.Transform, "Value", "0", 48f, new Vector2(130f, 80f), new Vector2(-4f, 0f), new Vector2(1f, 0.5f),
                alignment: TextAlignment.MiddleLeft);
            value.Bold = true;
            SetTotalText(hunt, order[i], value);
            // Cells start hidden, yet their numbers stay current, since the controller writes the
            // text without looking at whether the cell is active.
            cell.GameObject.SetActive(false);
            elements.Add(new UIProfileController.MultiDimensional { rewardType = order[i], UIElement = cell.GameObject });
        }
        profile.UIProfileElements = [.. elements];
    }

    /// <summary>
    /// Mirrors the switch in GameController.ShowTotal. A category missing here leaves its field
    /// null, and ShowTotal skips a null text silently, so its total would stay at the "0" it was
    /// built with.
    /// </summary>
    private static void SetTotalText(GameController hunt, GameController.RewardEnum category, Text text)
    {
        switch (category)
        {
            case GameController.RewardEnum.Gold: hunt.totalGoldText = text; break;
            case GameController.RewardEnum.Energy: hunt.totalEnergyText = text; break;
            case GameController.RewardEnum.Life: hunt.totalLifeText = text; break;
            case GameController.RewardEnum.Money: hunt.totalMoneyText = text; break;
            case GameController.RewardEnum.Gem1: hunt.totalGem1Text = text; break;
            case GameController.RewardEnum.Gem2: hunt.totalGem2Text = text; break;
            case GameController.RewardEnum.Gem3: hunt.totalGem3Text = text; break;
            case GameController.RewardEnum.Gem4: hunt.totalGem4Text = text; break;
        }
    }

    private static void BuildKeys(Transform parent, GameController hunt)
    {
        var pill = UiBuilder.Image(parent, "Keys", RewardsStyle.CardInset, new Vector2(420f, 130f), new Vector2(0f, -470f), RewardsStyle.Top);
        pill.CornerRadius = 65f;
        var key = UiBuilder.Image(pill.Transform, "Key", Color.White, new Vector2(110f, 110f), new Vector2(80f, 0f), new Vector2(0f, 0.5f));
        key.Texture = RewardArt.KeyTexture;
        key.RaycastTarget = false;
        // The Animator must sit on the key picture itself, because the controller looks it up on
        // keyObject to set the KeyUsed flag. KeyBounce gets the same instance and so sees that
        // flag.
        var animator = key.GameObject.AddComponent<Animator>();
        key.GameObject.AddComponent<KeyBounce>().animator = animator;
        hunt.keyObject = key.GameObject;
        hunt.keyCountText = RewardsStyle.Label(pill.Transform, "KeyCount", "0", 76f, new Vector2(90f, 110f), new Vector2(165f, 0f), new Vector2(0f, 0.5f));
        hunt.keyCountText.Bold = true;
        RewardsStyle.Label(pill.Transform, "Caption", "KEYS", RewardsStyle.BodySize, new Vector2(140f, 80f), new Vector2(-30f, 0f), new Vector2(1f, 0.5f),
            RewardsStyle.Secondary);
    }

    /// <summary>Nine slots: each holds the box's container (pressed to open it) and, second, the mark shown once it is open.</summary>
    private static void BuildGrid(Transform parent, GameController hunt)
    {
        var grid = UiBuilder.Element(parent, "Boxes", new Vector2(3f * TileStep, 3f * TileStep), new Vector2(0f, -150f));
        // One container per reward: Deal numbers the rewards from 0 to Rewards.Length - 1, and
        // LootboxSelected looks for the reward whose number equals the pressed index.
        var containers = new Transform[Rewards.Length];
        for (var i = 0; i < containers.Length; i++)
        {
            // Fills the grid from the top left, row by row, using integer division for the row:
            // index 0 sits at (-310, 310), index 4 in the centre and index 5 at (310, 0).
            var at = new Vector2((i % 3 - 1) * TileStep, (1 - i / 3) * TileStep);
            var slot = UiBuilder.Element(grid.Transform, "Slot " + (i + 1), new Vector2(Tile, Tile), at);
            // The handler needs its own copy, because a for loop's variable is shared by its
            // lambdas and each button would otherwise pass 9, the value after the loop.
            var index = i;
            // Must be the slot's first child and the mark its second, since the controller takes
            // child 1 of the slot as the mark. The tile itself must stay empty: its child 0 is
            // taken to be the box, both for opening and for clearing it.
            var tile = UiBuilder.Image(slot.Transform, "Box " + (i + 1), RewardsStyle.CardInset, new Vector2(Tile, Tile));
            tile.CornerRadius = 36f;
            tile.GameObject.AddComponent<Button>().OnClick.AddListener(() => hunt.LootboxSelected(index));
            containers[i] = tile.Transform;
            // An opened box gets a green bar along the foot of its tile, below the amount it shows.
            var mark = UiBuilder.Image(slot.Transform, "Opened", RewardsStyle.Positive, new Vector2(200f, 14f), new Vector2(0f, 12f), RewardsStyle.Bottom);
            mark.CornerRadius = 7f;
            // Keeps the bar from catching presses meant for the tile beneath it.
            mark.RaycastTarget = false;
            mark.GameObject.SetActive(false);
        }
        hunt.lootboxContainers = containers;
    }

    /// <summary>
    /// Lootbox and Animator belong on the root, which becomes the container's first child, because
    /// LootboxSelected looks for both there. It fills in the icon and amount and plays the opening
    /// state.
    /// </summary>
    private static Template LootboxPrefab() => new("Lootbox", root =>
    {
        root.AddComponent<RectTransform>().Place(UiBuilder.Center, new Vector2(Tile, Tile));
        var box = root.AddComponent<Lootbox>();
        box.background = UiBuilder.Image(root.Transform, "Chest", Color.White, new Vector2(220f, 220f), new Vector2(0f, -10f));
        box.background.Texture = RewardArt.ChestTexture(open: false);
        box.background.RaycastTarget = false;
        box.rewardImage = UiBuilder.Image(root.Transform, "Reward", Color.White, new Vector2(120f, 120f));
        box.rewardImage.RaycastTarget = false;
        // The reward picture and its amount start fully transparent and without content;
        // LootboxSelected supplies both only when the box is opened, as the deal decides what it
        // holds.
        box.rewardImage.Alpha = 0f;
        box.rewardText = RewardsStyle.Label(root.Transform, "Amount", string.Empty, 56f, new Vector2(200f, 70f), new Vector2(0f, -82f));
        box.rewardText.Bold = true;
        box.rewardText.Alpha = 0f;
        var opening = root.AddComponent<LootboxOpening>();
        opening.animator = root.AddComponent<Animator>();
        opening.box = box;
    });

    /// <summary>
    /// ShowResults makes one of these for each category with a sum of at least 1 and finds its icon
    /// and amount through the PopupRewardItem on the root.
    /// </summary>
    private static Template RowPrefab() => new("RewardRow", root =>
    {
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(620f, RowHeight));
        root.AddComponent<Image>().Color = RewardsStyle.CardInset;
        root.GetComponent<Image>()!.CornerRadius = 40f;
        var item = root.AddComponent<PopupRewardItem>();
        item.rewardIcon = UiBuilder.Image(root.Transform, "Icon", Color.White, new Vector2(80f, 80f), new Vector2(70f, 0f), new Vector2(0f, 0.5f));
        item.rewardIcon.RaycastTarget = false;
        item.rewardAmount = RewardsStyle.Label(root.Transform, "Amount", string.Empty, 56f, new Vector2(400f, RowHeight), new Vector2(-40f, 0f), new Vector2(1f, 0.5f),
            RewardsStyle.Accent, TextAlignment.MiddleRight);
        item.rewardAmount.Bold = true;
    });

    /// <summary>
    /// The controller fills and shows this popup two seconds after the last key is spent. Claiming
    /// hides it again, banks the sums and deals the next hunt.
    /// </summary>
    private static void BuildPopup(Transform parent, GameController hunt)
    {
        var overlay = RewardsStyle.Overlay(parent, "ResultsPopup");
        var card = RewardsStyle.Card(overlay.Transform, new Vector2(860f, PopupHeight));
        RewardsStyle.Title(card.Transform, "YOUR LOOT");
        // Room for a row of every category above CLAIM (its top 200 above the card's foot).
        var rows = UiBuilder.Element(card.Transform, "Rows", new Vector2(620f, PopupHeight - RowsTop - 230f), new Vector2(0f, -RowsTop), RewardsStyle.Top);
        // ShowResults places each new row at the same local origin, so the stack is what spreads
        // them out.
        rows.GameObject.AddComponent<VerticalStack>().Spacing = RowSpacing;
        // ClaimRewards destroys every child of this element, so it may hold result rows only; the
        // title and the button stay on the card.
        hunt.popupParent = rows.Transform;
        RewardsStyle.MainButton(card.Transform, "ClaimButton", "CLAIM", hunt.ClaimRewards, new Vector2(0f, 70f));
        hunt.popupPanel = overlay;
    }
}
