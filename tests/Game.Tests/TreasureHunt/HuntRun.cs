using Engine;
using TreasureHunt;
using Hunt = TreasureHunt.GameController;

namespace Game.Tests.TreasureHunt;

/// <summary>The treasure hunt built as the rewards canvas builds it, in a headless world with a fresh preferences store.</summary>
public sealed class HuntRun : IDisposable
{
    private HuntRun(HeadlessHost host, GameObject screen)
    {
        Host = host;
        Screen = screen;
    }

    public HeadlessHost Host { get; }

    public GameObject Screen { get; }

    public Hunt Hunt => Hunt.ins!;

    /// <summary>
    /// Builds the hunt; <paramref name="rewards"/> replaces the reward table and <paramref name="keys"/> the starting
    /// keys, as a designer would set them, before the controller wakes. The first frame has not run yet.
    /// </summary>
    public static HuntRun Open((Hunt.RewardEnum Type, int Amount, Texture2D? Icon)[]? rewards = null, int? keys = null)
    {
        var host = new HeadlessHost();
        GameObject? screen = null;
        SceneManager.Define("Hunt", () =>
        {
            screen = HuntPanel.Build(UiBuilder.Canvas("Canvas").Transform);
            var hunt = screen.Transform.Parent!.GameObject.GetComponent<Hunt>()!;
            if (rewards is not null)
                hunt.LootboxRewards = rewards.Select(r => new Hunt.MultiDimensionalRewards { rewardType = r.Type, rewardAmount = r.Amount, icon = r.Icon }).ToArray();
            if (keys is { } count) hunt.keyCount = count;
        });
        host.LoadScene("Hunt");
        return new HuntRun(host, screen!);
    }

    /// <summary>Opens the box holding reward <paramref name="reward"/> of the table.</summary>
    public void OpenReward(int reward) => Hunt.LootboxSelected(Hunt.LootboxRewards[reward].lootboxId);

    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60f) + 1);

    public IReadOnlyList<PopupRewardItem> Rows =>
        Enumerable.Range(0, Hunt.popupParent!.ChildCount).Select(i => Hunt.popupParent.GetChild(i).GameObject)
            .Where(row => row.IsAlive()).Select(row => row.GetComponent<PopupRewardItem>()!).ToList();

    public GameObject Box(int container) => Hunt.lootboxContainers[container].GetChild(0).GameObject;

    public bool OpenedMark(int container) => Hunt.lootboxContainers[container].Parent!.GetChild(1).GameObject.ActiveSelf;

    public void Dispose() => Host.Dispose();
}
