using Engine;

namespace VelmoraSDKSlim.MenuManagerV1;

/// <summary>
/// The screen registry: at creation it hands itself to the menu manager and indexes every screen on its
/// object and below (inactive ones included) by class name; the first screen under a name wins.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.MenuScreenRef)]
public class MenuScreensRefs : Behaviour
{
    public List<MenuScreenBase?> ScreensList = [];

    /// <summary>Keeps registration order, which <see cref="MenuManagerBase.CloseAll"/> follows.</summary>
    public OrderedDictionary<string, MenuScreenBase> MenuScreenList = [];

    protected override void Awake()
    {
        Singleton<MenuManagerBase>.Instance!.MenuScreensRefs = this;
        foreach (var screen in GameObject.GetComponentsInChildren<MenuScreenBase>(includeInactive: true))
        {
            AddScreen(screen.GetType().Name, screen);
        }
    }

    public void AddScreen(string i_Name, MenuScreenBase i_MenuScreenBase) => MenuScreenList.TryAdd(i_Name, i_MenuScreenBase);

    /// <summary>Deactivates the object of every listed screen.</summary>
    private void HideAllScreens()
    {
        foreach (var screen in ScreensList) screen!.GameObject.SetActive(false);
    }

    /// <summary>Lists the screen of each direct child in child order (an empty entry for a child without one).</summary>
    private void reloadScreensList()
    {
        ScreensList.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            ScreensList.Add(Transform.GetChild(i).GameObject.GetComponent<MenuScreenBase>());
        }
    }
}
