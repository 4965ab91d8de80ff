using Engine;

namespace RopeDelivery;

/// <summary>Records the logged-in wallet user as a JSON document named after the gamer tag; the outcome is not examined.</summary>
public class FireBaseDatabaseController : Behaviour
{
    static FireBaseDatabaseController() => StaticState.Register(() => instance = null);

    public static FireBaseDatabaseController? instance;

    protected override void Start() => instance = this;

    public void PostToDatabase()
    {
        var wallet = ZBDLoginController.instance;
        // A document needs a name: a login reply without a gamer tag records nothing.
        if (wallet is null || string.IsNullOrEmpty(wallet.zbdTag)) return;
        var user = new User { GamerTag = wallet.zbdTag, Email = wallet.zbdEmail ?? string.Empty };
        // The tag is one path segment whatever it holds ("/" becomes "%2F"), never a nested path.
        var address = DatabaseSettings.RootUrl + Uri.EscapeDataString(user.GamerTag) + ".json";
        var headers = BackendSettings.Client.SessionTicket is { } ticket
            ? new Dictionary<string, string> { ["Authorization"] = BackendRoutes.SessionScheme + " " + ticket }
            : null;
        WebRequestOperation.PutJson(address, JsonRecords.Write(user), headers);
    }
}
