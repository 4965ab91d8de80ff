using Engine;

namespace RopeDelivery;

/// <summary>
/// Asks the wallet service the game sends the player to for the name it goes by (its public "v0/service" document) and
/// keeps it in <see cref="WalletSettings.DisplayName"/>, asking again for a new address, and after a failure once
/// <see cref="RetrySeconds"/> have passed. Control characters are dropped, and a name longer than
/// <see cref="MaxLength"/> is not taken.
/// </summary>
public class WalletNameLookup : Behaviour
{
    public const string ServicePath = "v0/service";
    public const int MaxLength = 40;
    public const float RetrySeconds = 10f;
    private const float TimeoutSeconds = 10f;

    private WebRequestOperation? m_Request;
    private string m_AskedOf = string.Empty;
    private float m_NextTry;

    private sealed record ServiceReply
    {
        public string displayName = string.Empty;
    }

    protected override void Update()
    {
        var address = WalletSettings.BaseUrl;
        if (m_Request is { IsDone: true } done)
        {
            m_Request = null;
            if (Read(done) is { } name) WalletSettings.DisplayName = name;
            else m_NextTry = Time.UnscaledTime + RetrySeconds;
        }
        if (m_Request is not null || address.Length == 0) return;
        var known = m_AskedOf == address && WalletSettings.DisplayName.Length > 0;
        if (known || (m_AskedOf == address && Time.UnscaledTime < m_NextTry)) return;
        if (m_AskedOf != address) WalletSettings.DisplayName = string.Empty;
        m_AskedOf = address;
        m_Request = WebRequestOperation.Get(address + ServicePath, TimeoutSeconds);
    }

    /// <summary>The name in a reply, or null for a failed request or a reply that names none fit to show.</summary>
    public static string? Read(WebRequestOperation request) => request.Succeeded ? NameIn(request.Text) : null;

    /// <summary>The name a service document announces, without control characters or surrounding spaces; null for none, or one too long.</summary>
    public static string? NameIn(string json)
    {
        if (!JsonRecords.TryRead<ServiceReply>(json, out var reply)) return null;
        var name = new string([.. reply.displayName.Where(c => !char.IsControl(c))]).Trim();
        return name.Length is > 0 and <= MaxLength ? name : null;
    }
}
