using Engine;

namespace RopeDelivery;

/// <summary>
/// The wallet-service login. Until its browser flow is connected the player is never logged in, and a
/// request to log in is only recorded, so a withdrawal always stops at this step.
/// </summary>
public class ZBDLoginController : Behaviour
{
    static ZBDLoginController() => StaticState.Register(() => instance = null);

    public static ZBDLoginController? instance;

    /// <summary>The wallet login has completed in this run; not kept across runs.</summary>
    public bool LoggedIn;

    /// <summary>How many times a login was asked for in this run.</summary>
    public int LoginRequests { get; private set; }

    protected override void Awake()
    {
        if (instance.IsAlive())
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    public void LoginViaBrowser() => StartLogin();

    public void StartLogin()
    {
        LoginRequests++;
        Log.Info("The wallet login was asked for; it is not available in this build yet.");
    }
}
