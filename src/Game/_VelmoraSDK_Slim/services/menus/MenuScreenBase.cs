using Engine;
using VelmoraSDKSlim.GameManagerV1;

namespace VelmoraSDKSlim.MenuManagerV1;

/// <summary>
/// A menu screen with an open and a close sequence; a subclass that animates overrides
/// <see cref="OpenAnim"/> or <see cref="CloseAnim"/> and calls the end step when its animation ends.
/// On a game reset an active screen hides itself, or shows itself when <see cref="HideOnReset"/> is off.
/// </summary>
public class MenuScreenBase : Behaviour
{
    public bool HideOnReset = true;

    /// <summary>The screen this one was opened from in its place, opened again once this one has closed (once).</summary>
    public MenuScreenBase? ReturnTo;

    protected override void Awake() => OnGame_Reset();

    protected override void Start() { }

    protected override void OnEnable() => GameManagerBase.OnGameReset += OnGame_Reset;

    protected override void OnDisable() => GameManagerBase.OnGameReset -= OnGame_Reset;

    protected virtual void OnGame_Reset()
    {
        // A reset is no way back to the screen this one was opened from.
        ReturnTo = null;
        GameObject.SetActive(!HideOnReset);
    }

    public virtual void Open() => OnScreenOpenStart();

    protected virtual void OnScreenOpenStart()
    {
        Singleton<MenuManagerBase>.Instance!.OnMenu_ScreenOpenStart(this);
        OpenAnim();
    }

    protected virtual void OpenAnim()
    {
        GameObject.SetActive(true);
        OnScreenOpenEnd();
    }

    protected virtual void OnScreenOpenEnd() => Singleton<MenuManagerBase>.Instance!.OnMenu_ScreenOpenEnd(this);

    public virtual void Close() => OnScreenCloseStart();

    protected virtual void OnScreenCloseStart()
    {
        Singleton<MenuManagerBase>.Instance!.OnMenu_ScreenCloseStart(this);
        CloseAnim();
    }

    protected virtual void CloseAnim()
    {
        GameObject.SetActive(false);
        OnScreenCloseEnd();
    }

    protected virtual void OnScreenCloseEnd()
    {
        Singleton<MenuManagerBase>.Instance!.OnMenu_ScreenCloseEnd(this);
        var back = ReturnTo;
        ReturnTo = null;
        back?.Open();
    }

    /// <summary>Opens the screen while the game runs (a debug control).</summary>
    public virtual void OpenDebug()
    {
        if (World.HasCurrent) Open();
    }

    public virtual void CloseDebug()
    {
        if (World.HasCurrent) Close();
    }
}
