using Engine;
using Engine.Raylib;
using VelmoraSDKSlim;
using VelmoraSDKSlim.MenuManagerV1;

namespace Game.Desktop;

/// <summary>
/// Reports the moment the player can first act: the welcome screen has finished opening and no splash
/// covers it any more. It lives across the scene switch and removes itself once it has reported.
/// </summary>
public sealed class LaunchWatch : Behaviour
{
    public static void Begin()
    {
        var holder = new GameObject("LaunchWatch");
        holder.AddComponent<LaunchWatch>();
        DontDestroyOnLoad(holder);
    }

    protected override void Update()
    {
        if (Singleton<MenuManagerBase>.IsInstanceNull) return;
        var menu = Singleton<MenuManagerBase>.Instance!;
        if (!menu.OpenedScreens.Contains(nameof(Screen_Welcome))) return;
        if (!Singleton<SplashScreenManager>.IsInstanceNull && Singleton<SplashScreenManager>.Instance!.SplashSequence is not null) return;
        StartupReport.Print(StartupReport.Interactive);
        Destroy(GameObject);
    }
}
