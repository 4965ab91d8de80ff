using VelmoraSDKSlim.GameManagerV1;

namespace VelmoraSDKSlim.MenuManagerV1;

/// <summary>
/// Opens and closes the named screens of the screen registry and remembers which are open, by object
/// name and in opening order (a screen opened twice is listed twice). A game reset forgets them all.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.MenuManager)]
public class MenuManagerBase : Singleton<MenuManagerBase>
{
    public MenuScreensRefs? MenuScreensRefs;
    public List<string> OpenedScreens;

    public MenuManagerBase()
    {
        OpenedScreens = [];
    }

    protected override void OnEnable() => GameManagerBase.OnGameReset += OnCoreLoop_Reset;

    protected override void OnDisable()
    {
        base.OnDisable();
        GameManagerBase.OnGameReset -= OnCoreLoop_Reset;
    }

    public virtual void OnCoreLoop_Reset() => OpenedScreens.Clear();

    public virtual void OnMenu_ScreenOpenStart(MenuScreenBase i_MenuScreen) { }

    public virtual void OnMenu_ScreenOpenEnd(MenuScreenBase i_MenuScreen) => OpenedScreens.Add(i_MenuScreen.GameObject.Name);

    public virtual void OnMenu_ScreenCloseStart(MenuScreenBase i_MenuScreen) { }

    public virtual void OnMenu_ScreenCloseEnd(MenuScreenBase i_MenuScreen) => OpenedScreens.Remove(i_MenuScreen.GameObject.Name);

    public void OpenMenuScreen(string i_MenuScreen)
    {
        if (MenuScreensRefs is not null && MenuScreensRefs.MenuScreenList.TryGetValue(i_MenuScreen, out var screen)) screen.Open();
    }

    public void CloseMenuScreen(string i_MenuScreen)
    {
        if (MenuScreensRefs is not null && MenuScreensRefs.MenuScreenList.TryGetValue(i_MenuScreen, out var screen)) screen.Close();
    }

    /// <summary>Closes every registered screen, open or not, in registration order.</summary>
    public void CloseAll()
    {
        if (MenuScreensRefs is null) return;
        foreach (var screen in MenuScreensRefs.MenuScreenList.Values.ToArray()) screen.Close();
    }

    /// <summary>Whether the screen registered under the name is open; the name must be registered.</summary>
    public bool IsScreenOpened(string i_MenuScreen) =>
        OpenedScreens.Contains(MenuScreensRefs!.MenuScreenList[i_MenuScreen].GameObject.Name);
}
