using Engine;
using Game.Scenes;
using RopeDelivery;
using VelmoraSDKSlim;
using VelmoraSDKSlim.MenuManagerV1;

namespace Game.Desktop;

/// <summary>
/// Prints "screens: A, B" on standard output each time the list of open menu screens changes, and
/// "panels: X, Y" each time the reward panels up on the rewards layer change, so a driving program can
/// wait for a screen or panel to be there before it presses. It lives for the run.
/// </summary>
public sealed class ScreenReport : Behaviour
{
    public const string Prefix = "screens: ";
    public const string PanelsPrefix = "panels: ";

    private string _last = "";
    private string _lastPanels = "";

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
