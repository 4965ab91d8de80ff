namespace Backend.Api;

/// <summary>
/// The promotional video that the game's video advert plays, served as base64 text. The video ships beside
/// the server ("promo/video-ad.mp4"); the setting Backend:PromoVideoPath names another file. It is read
/// once, on the first request; a missing file answers 404.
/// </summary>
internal static class PromoVideoEndpoints
{
    public static void MapPromoVideoEndpoints(this WebApplication app)
    {
        var path = app.Configuration["Backend:PromoVideoPath"] is { Length: > 0 } configured
            ? configured
            : Path.Combine(AppContext.BaseDirectory, "promo", "video-ad.mp4");
        var text = new Lazy<string?>(() => File.Exists(path) ? Convert.ToBase64String(File.ReadAllBytes(path)) : null);
        app.MapGet("/" + Client.BackendRoutes.PromoVideo, () => text.Value is { } base64 ? Results.Text(base64, "text/plain") : Results.NotFound());
    }
}
