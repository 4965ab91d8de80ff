using Engine;
using VelmoraSDKSlim;
using VelmoraSDKSlim.MenuManagerV1;

namespace Game.Desktop;

/// <summary>
/// Prints "screens: A, B" on standard output each time the list of open menu screens changes, so a
/// driving program can wait for a screen to have finished opening or closing. It lives for the run.
/// </summary>
public sealed class ScreenReport : Behaviour
{
    public const string Prefix = "screens: ";

    private string m_Last = "";

    public static void Begin()
    {
        var holder = new GameObject("ScreenReport");
        holder.AddComponent<ScreenReport>();
        DontDestroyOnLoad(holder);
    }

    protected override void LateUpdate()
    {
        if (Singleton<MenuManagerBase>.IsInstanceNull) return;
        var open = string.Join(", ", Singleton<MenuManagerBase>.Instance!.OpenedScreens);
        if (open == m_Last) return;
        m_Last = open;
        Console.WriteLine(Prefix + open);
    }
}
