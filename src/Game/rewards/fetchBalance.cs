using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The balance header of the menu screens: the verified balance, under it the credits on their way and those pending
/// verification when there are any, its pulse while there is something to withdraw, and the panel buttons.
/// </summary>
public class fetchBalance : Behaviour
{
    // Designer-set.
    public Text? MenuSatValueTxt;
    /// <summary>The line under the balance; hidden while nothing is on its way or pending.</summary>
    public Text? MenuPendingTxt;
    /// <summary>Where the balance sits, and how large, with the pending line under it and alone.</summary>
    public (Vector2 Position, float Size) ValueWithPending, ValueAlone;

    public BalancePulse? anim;

    /// <summary>
    /// Replaces whatever was assigned to the field; without a BalancePulse on this object the
    /// header simply has no pulse.
    /// </summary>
    protected override void Awake() => anim = GetComponent<BalancePulse>();

    protected override void Start() => updateHeaderScores();

    protected override void Update() => updateHeaderScores();

    public void updateHeaderScores()
    {
        var controller = PlayfabGameController.Instance;
        if (!controller.IsAlive()) return;
        if (MenuSatValueTxt is not null) MenuSatValueTxt.Content = PlayfabGameController.SatsText(controller!.Totalsats);
        if (anim is not null) anim.Enabled = controller!.Totalsats > 0;
        if (MenuPendingTxt is null || controller!.Outbox is null) return;
        var pending = PlayfabGameController.PendingText(controller.Outbox.Count, controller.Pending.Count);
        MenuPendingTxt.Content = pending;
        var shown = pending.Length > 0;
        if (MenuPendingTxt.GameObject.ActiveSelf == shown) return;
        MenuPendingTxt.GameObject.SetActive(shown);
        if (MenuSatValueTxt is null) return;
        var (position, size) = shown ? ValueWithPending : ValueAlone;
        MenuSatValueTxt.RectTransform.AnchoredPosition = position;
        MenuSatValueTxt.FontSize = size;
    }

    /// <summary>
    /// A press does nothing while Instance is null; the other panel buttons follow the same rule.
    /// </summary>
    public void RedeemPanel() => PlayfabGameController.Instance?.OpenWithdrawPanel();

    public void LuckyPanel() => PlayfabGameController.Instance?.OpenLuckyWheelPanel();

    public void TreasurePanel() => PlayfabGameController.Instance?.OpenTreasureHuntPanel();

    public void SharePanel() => PlayfabGameController.Instance?.OpenSharePanel();

    public void LeaderboardPanel() => PlayfabGameController.Instance?.OpenLeaderboardPanel();

    public void OpenLink(string str) => Application.OpenUrl(str);
}
