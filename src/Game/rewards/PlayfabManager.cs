using Engine;

namespace RopeDelivery;

/// <summary>A bare login of the device that only writes its outcome to the log.</summary>
public class PlayfabManager : Behaviour
{
    public const string LoginSucceededText = "Successfull login";

    protected override void Start()
    {
        BackendSettings.Connect();
        Login();
    }

    public void Login() => BackendSettings.Client.LoginWithCustomId(
        new LoginWithCustomIdRequest { CustomId = Application.DeviceId, CreateAccount = true }, OnSuccess, OnError);

    public void OnSuccess(LoginResult result) => Log.Info(LoginSucceededText);

    public void OnError(BackendError error) => Log.Info(error.GenerateErrorReport());

    /// <summary>Kept for the controls bound to it; there is no internal data to read.</summary>
    public void GetUserInternalData() { }
}
