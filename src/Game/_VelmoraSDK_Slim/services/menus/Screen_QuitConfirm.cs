using VelmoraSDKSlim;

/// <summary>The question the pause panel's QUIT asks first: QUIT ends the run the way closing the window does, CANCEL goes back.</summary>
public class Screen_QuitConfirm : MenuScreenBase
{
    public bool IsOpen => GameObject.ActiveSelf;

    public void Confirm() => Utils.QuitApplication();

    public void Cancel() => Close();
}
