/*
 * Polls the game controller for the balance on each frame instead of waiting for a change event,
 * and passes button presses on to the same controller.
 */
using Engine;

namespace RopeDelivery;

/// <summary>The balance header of the menu screens: the balance line, its pulse while there is something to withdraw, and the panel buttons.</summary>
public class fetchBalance : Behaviour
{
    // Designer-set.
    public Text? MenuSatValueTxt;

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
        // With no live controller the header keeps its last text and pulse state, and the next
        // frame tries again.
        if (!controller.IsAlive()) return;
        if (MenuSatValueTxt is not null) MenuSatValueTxt.Content = PlayfabGameController.SatsText(controller!.Totalsats);
        if (anim is not null) anim.Enabled = controller!.Totalsats > 0;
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
