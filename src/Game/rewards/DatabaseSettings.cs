namespace RopeDelivery;

/// <summary>Where the wallet user's record is kept: a JSON document store, by default the backend's own under "db/".</summary>
public static class DatabaseSettings
{
    private static string? s_rootUrl;

    /// <summary>The store's root address, ending in "/"; unless set, the backend's address followed by "db/".</summary>
    public static string RootUrl
    {
        get => s_rootUrl ?? (BackendSettings.BaseUrl.EndsWith('/') ? BackendSettings.BaseUrl : BackendSettings.BaseUrl + "/") + "db/";
        set => s_rootUrl = value;
    }
}
