using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace TreasureHunt;

/// <summary>
/// The treasure hunt: one box per reward of the table, the rewards dealt to the boxes in a fresh order each hunt.
/// A key opens a box; when the last key is spent the hunt's rewards are summed per category and shown, and
/// claiming adds them to the eight local totals (the <see cref="Purse"/>, where the shop spends gold and gems), counts
/// them up and deals a new hunt; a purchase counts them again. Keys come from the starting count and from
/// <see cref="AddKey"/>, capped so that keys and opened boxes never pass nine. Nothing here reaches the backend: the Money
/// total is this screen's own number, not the sats balance.
/// </summary>
public partial class GameController : Behaviour
{
    public const string KeyUsed = KeyBounce.KeyUsedParameter;
    public const int MaxKeysAndOpened = 9;
    public const int StartingGold = Purse.StartingGold;
    public const float ResultsDelay = 2f;
    public const float KeyResetDelay = 1f;
    public const float CountUpTime = 0.5f;

    /// <summary>The preference key of each category's total, in the order they are first created.</summary>
    public static readonly (RewardEnum Category, string Key)[] TotalKeys =
    [
        .. new[]
        {
            RewardEnum.Gold, RewardEnum.Energy, RewardEnum.Life, RewardEnum.Money, RewardEnum.Gem1, RewardEnum.Gem2, RewardEnum.Gem3, RewardEnum.Gem4,
        }.Select(category => (category, Purse.Key(category.ToString()))),
    ];

    /// <summary>The order of the result rows.</summary>
    public static readonly RewardEnum[] RowOrder =
    [
        RewardEnum.Gold, RewardEnum.Energy, RewardEnum.Gem1, RewardEnum.Gem2, RewardEnum.Gem3, RewardEnum.Gem4, RewardEnum.Money, RewardEnum.Life,
    ];

    static GameController() => StaticState.Register(() => _ins = null);

    private static GameController? _ins;

    // Only the deal draws from it; seeded from the clock once per process.
    private static readonly Random _random = new(Environment.TickCount);

    public static GameController? ins => _ins;

    // Designer-set.
    public MultiDimensionalRewards[] LootboxRewards = [];
    public Template? lootboxPrefab;
    public Transform[] lootboxContainers = [];
    public int keyCount = 3;
    public GameObject? popupPanel;
    public Transform? popupParent;
    public Template? popupRewardItem;
    public GameObject? keyObject;
    public GameObject? noMoreKeyLabel;
    public GameObject? noMoreKeyText;
    public Text? keyCountText;
    public Text? totalGoldText;
    public Text? totalEnergyText;
    public Text? totalGem1Text;
    public Text? totalGem2Text;
    public Text? totalGem3Text;
    public Text? totalGem4Text;
    public Text? totalLifeText;
    public Text? totalMoneyText;
    public UiConfetti? confetiEffect;

    public readonly List<int> selectedRewardIds = [];
    public int[] LootboxIndex = [];
    public int openedLootboxCount;

    // Per category, indexed by RewardEnum: the totals, their values at the end of the last count-up, this hunt's sums,
    // and the last reward of the category opened this hunt (whose icon its row shows).
    private readonly int[] totals = new int[9];
    private readonly int[] previous = new int[9];
    private readonly int[] collected = new int[9];
    private readonly int[] lastOpened = new int[9];
    private bool counting;

    public int Total(RewardEnum category) => totals[(int)category];

    public int Collected(RewardEnum category) => collected[(int)category];

    protected override void Awake()
    {
        if (!_ins.IsAlive()) _ins = this;
        ShowKeyCount();
        // Every total is written out once, so the purse's starting gold is kept from the first launch.
        foreach (var (category, key) in TotalKeys)
        {
            totals[(int)category] = Purse.Count(category.ToString());
            if (!Preferences.HasKey(key)) Preferences.SetInt(key, totals[(int)category]);
        }
        Preferences.Save();
        Purse.Changed += OnPurseChanged;
        StartCoroutine(CountUp());
    }

    protected override void Start()
    {
        SpawnBoxes();
        Deal();
    }

    protected override void OnDestroy()
    {
        Purse.Changed -= OnPurseChanged;
        if (ReferenceEquals(_ins, this)) _ins = null;
    }

    // The shop spent, or the wheel paid: the totals count to what the purse holds now.
    private void OnPurseChanged()
    {
        foreach (var (category, _) in TotalKeys) totals[(int)category] = Purse.Count(category.ToString());
        // A count-up under way reads the totals every frame and ends on the new ones.
        if (!counting) StartCoroutine(CountUp());
    }

    /// <summary>Opens the box of container <paramref name="index"/> with one key.</summary>
    public void LootboxSelected(int index)
    {
        if (keyCount < 1)
        {
            StartCoroutine(ResetKey());
            return;
        }
        KeyAnimator?.SetBool(KeyUsed, true);
        openedLootboxCount++;
        var reward = Array.FindIndex(LootboxRewards, r => r.lootboxId == index);
        if (reward < 0 || index >= lootboxContainers.Length || lootboxContainers[index].ChildCount == 0)
        {
            StartCoroutine(ResetKey());
            return;
        }
        var container = lootboxContainers[index];
        var box = container.GetChild(0).GameObject;
        box.GetComponent<Animator>()?.Play(LootboxOpening.OpenState);
        OpenedMark(container)?.SetActive(true);
        if (box.GetComponent<Lootbox>() is { } lootbox)
        {
            if (lootbox.rewardImage is not null) lootbox.rewardImage.Texture = LootboxRewards[reward].icon;
            if (lootbox.rewardText is not null) lootbox.rewardText.Content = LootboxRewards[reward].rewardAmount.ToString(CultureInfo.InvariantCulture);
        }
        selectedRewardIds.Add(reward);
        keyCount--;
        ShowKeyCount();
        if (keyCount == 0)
        {
            StartCoroutine(ShowResults());
            noMoreKeyLabel?.SetActive(true);
            noMoreKeyText?.SetActive(true);
        }
        StartCoroutine(ResetKey());
    }

    /// <summary>Grants one key unless keys and opened boxes already reach the cap.</summary>
    public void AddKey()
    {
        if (keyCount + openedLootboxCount > MaxKeysAndOpened - 1) return;
        keyCount++;
        ShowKeyCount();
        noMoreKeyText?.SetActive(false);
        if (keyCount + openedLootboxCount == MaxKeysAndOpened) noMoreKeyLabel?.SetActive(false);
    }

    /// <summary>Banks the hunt's sums into the totals and deals a new hunt; the keys stay as they are.</summary>
    public void ClaimRewards()
    {
        // Each addition tells the purse's listeners, this hunt among them, which counts the totals up.
        foreach (var (category, _) in TotalKeys) Purse.Add(category.ToString(), collected[(int)category]);
        confetiEffect?.Play();
        popupPanel?.SetActive(false);
        selectedRewardIds.Clear();
        Array.Clear(collected);
        if (popupParent is not null)
        {
            for (var i = 0; i < popupParent.ChildCount; i++) Destroy(popupParent.GetChild(i).GameObject);
        }
        foreach (var container in lootboxContainers)
        {
            OpenedMark(container)?.SetActive(false);
            if (container.ChildCount > 0) Destroy(container.GetChild(0).GameObject);
        }
        SpawnBoxes();
        Deal();
    }

    public void CallRewardedAd() { }

    private void SpawnBoxes()
    {
        if (lootboxPrefab is null) return;
        for (var i = 0; i < LootboxRewards.Length && i < lootboxContainers.Length; i++)
        {
            var box = Instantiate(lootboxPrefab, Vector3.Zero, Transform.Rotation, lootboxContainers[i]);
            box.Transform.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>Places each reward in exactly one box, in a fresh random order.</summary>
    private void Deal()
    {
        LootboxIndex = Enumerable.Range(0, LootboxRewards.Length).ToArray();
        Shuffle(LootboxIndex, _random);
        for (var i = 0; i < LootboxRewards.Length; i++) LootboxRewards[i].lootboxId = LootboxIndex[i];
    }

    /// <summary>Forward Fisher–Yates: each position takes a uniformly drawn element of those not yet placed.</summary>
    public static void Shuffle(int[] values, Random random)
    {
        for (var i = 0; i < values.Length - 1; i++)
        {
            var r = i + random.Next(0, values.Length - i);
            (values[i], values[r]) = (values[r], values[i]);
        }
    }

    private IEnumerator ResetKey()
    {
        yield return new WaitForSeconds(KeyResetDelay);
        KeyAnimator?.SetBool(KeyUsed, false);
    }

    private IEnumerator ShowResults()
    {
        yield return new WaitForSeconds(ResultsDelay);
        foreach (var id in selectedRewardIds)
        {
            var reward = LootboxRewards[id];
            if (reward.rewardType == RewardEnum.None) continue;
            collected[(int)reward.rewardType] += reward.rewardAmount;
            lastOpened[(int)reward.rewardType] = id;
        }
        foreach (var category in RowOrder)
        {
            var sum = collected[(int)category];
            if (sum < 1 || popupRewardItem is null || popupParent is null) continue;
            var row = Instantiate(popupRewardItem, Vector3.Zero, Transform.Rotation, popupParent);
            row.Transform.LocalPosition = Vector3.Zero;
            if (row.GetComponent<PopupRewardItem>() is not { } item) continue;
            if (item.rewardIcon is not null) item.rewardIcon.Texture = LootboxRewards[lastOpened[(int)category]].icon;
            if (item.rewardAmount is not null) item.rewardAmount.Content = sum.ToString(CultureInfo.InvariantCulture);
        }
        popupPanel?.SetActive(true);
        openedLootboxCount = 0;
    }

    /// <summary>Counts every total text up from its previous value over half a second.</summary>
    private IEnumerator CountUp()
    {
        counting = true;
        var elapsed = 0f;
        while (elapsed < CountUpTime)
        {
            foreach (var (category, _) in TotalKeys)
            {
                var from = previous[(int)category];
                var shown = MathF.Floor(from + (totals[(int)category] - from) * Math.Min(1f, elapsed * 2f));
                ShowTotal(category, ((int)shown).ToString(CultureInfo.InvariantCulture));
            }
            elapsed += Time.DeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        counting = false;
        Array.Copy(totals, previous, totals.Length);
        foreach (var (category, _) in TotalKeys) ShowTotal(category, totals[(int)category].ToString(CultureInfo.InvariantCulture));
    }

    private void ShowTotal(RewardEnum category, string value)
    {
        var text = category switch
        {
            RewardEnum.Gold => totalGoldText,
            RewardEnum.Energy => totalEnergyText,
            RewardEnum.Life => totalLifeText,
            RewardEnum.Gem1 => totalGem1Text,
            RewardEnum.Gem2 => totalGem2Text,
            RewardEnum.Gem3 => totalGem3Text,
            RewardEnum.Gem4 => totalGem4Text,
            RewardEnum.Money => totalMoneyText,
            _ => null,
        };
        if (text is not null) text.Content = value;
    }

    private void ShowKeyCount()
    {
        if (keyCountText is not null) keyCountText.Content = keyCount.ToString(CultureInfo.InvariantCulture);
    }

    private Animator? KeyAnimator => keyObject?.GetComponent<Animator>();

    /// <summary>The object beside a container that marks its box as opened.</summary>
    private static GameObject? OpenedMark(Transform container) =>
        container.Parent is { ChildCount: > 1 } slot ? slot.GetChild(1).GameObject : null;
}
