using Engine;
using Game.Scenes;
using RopeDelivery;
using VelmoraSDKSlim;
using VelmoraSDKSlim.MenuManagerV1;

namespace Game.Desktop;

/// <summary>
/// Prints "screens: A, B" on standard output each time the list of open menu screens changes,
/// "panels: X, Y" each time the reward panels up on the rewards layer change, and "balance: 1 sat, +1 pending"
/// each time the balance header's lines change, and "hint: press X Y drag X Y box X Y" (window pixels) when the first
/// level's hand starts showing its throw, so a driving program can wait for a screen or panel to be there before it
/// presses, make the throw the hand shows, or wait for a won sat to reach the balance. It lives for the run.
/// </summary>
public sealed class ScreenReport : Behaviour
{
    public const string Prefix = "screens: ";
    public const string PanelsPrefix = "panels: ";
    public const string BalancePrefix = "balance: ";
    public const string HintPrefix = "hint: ";

    private string _last = "";
    private string _lastPanels = "";
    private string _lastBalance = "";
    private string _lastHint = "";

    public static void Begin()
    {
        var holder = new GameObject("ScreenReport");
        holder.AddComponent<ScreenReport>();
        DontDestroyOnLoad(holder);
    }

    protected override void LateUpdate()
    {
        if (!Singleton<MenuManagerBase>.IsInstanceNull) Report(Prefix, string.Join(", ", Singleton<MenuManagerBase>.Instance!.OpenedScreens), ref _last);
        if (GameObject.Find(RewardsCanvas.Name) is { } rewards) Report(PanelsPrefix, Panels(rewards.Transform), ref _lastPanels);
        if (PlayfabGameController.Instance is { Outbox: not null } controller) Report(BalancePrefix, Balance(controller), ref _lastBalance);
        if (FindFirstObjectByType<ThrowHint>() is { Showing: true } hint) Report(HintPrefix, Hint(hint), ref _lastHint);
    }

    private static string Hint(ThrowHint hint)
    {
        var (press, drag, box) = hint.Gesture;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"press {press.X:F0} {press.Y:F0} drag {drag.X:F0} {drag.Y:F0} box {box.X:F0} {box.Y:F0}");
    }

    // The header's two lines: the balance, and the credits not in it yet.
    private static string Balance(PlayfabGameController controller)
    {
        var pending = PlayfabGameController.PendingText(controller.Outbox.Count, controller.Pending.Count);
        var balance = PlayfabGameController.SatsText(controller.Totalsats);
        return pending.Length > 0 ? balance + ", " + pending : balance;
    }

    // Every direct child of the rewards layer is a panel, except the balance header that is always there; the link
    // panel, on a canvas of its own above them, comes last.
    private static string Panels(Transform rewards)
    {
        var up = new List<string>();
        for (var i = 0; i < rewards.ChildCount; i++)
        {
            var child = rewards.GetChild(i).GameObject;
            if (child.ActiveSelf && child.Name != BalanceHeader.ObjectName) up.Add(child.Name);
        }
        if (GameObject.Find(LinkCanvas.PanelName) is { ActiveInHierarchy: true }) up.Add(LinkCanvas.PanelName);
        return string.Join(", ", up);
    }

    private static void Report(string prefix, string now, ref string last)
    {
        if (now == last) return;
        last = now;
        Console.WriteLine(prefix + now);
    }
}
