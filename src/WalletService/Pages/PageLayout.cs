/*
 * Wraps a body fragment in a complete HTML document and turns it into an ASP.NET Core result. Page
 * only creates a PageResult; when that executes, it takes the brand from ServiceIdentity, awaits
 * the body and passes both to Render. Code that writes to the response itself, such as
 * LocalAuthorizationErrorPage, calls Render directly. The body is inserted as it stands, so page
 * builders must put outside values through Encode, or through Hidden, Errors and Notice, which
 * call it.
 */
using System.Text;
using System.Text.Encodings.Web;
using WalletService.Hosting;

namespace WalletService.Pages;

/// <summary>The frame every HTML page shares: a centred card on a quiet background, inline CSS, no scripts.</summary>
internal static class PageLayout
{
    /// <summary>
    /// The page builders refer to these class names in plain strings, so renaming one here silently
    /// unstyles the pages that use it. The raw string is not interpolated, which is why the CSS
    /// braces need no doubling.
    /// </summary>
    private const string Style = """
        *{box-sizing:border-box}
        body{margin:0;min-height:100vh;display:flex;align-items:center;justify-content:center;
             font:16px/1.5 system-ui,-apple-system,"Segoe UI",Roboto,sans-serif;color:#1d2433;background:#eef1f6}
        .card{width:100%;max-width:420px;margin:24px;padding:32px 32px 28px;background:#fff;border-radius:14px;
              box-shadow:0 6px 24px rgba(29,36,51,.12)}
        .brand{font-weight:700;letter-spacing:.02em;color:#f08a24;margin:0 0 4px}
        h1{font-size:24px;margin:0 0 16px}
        p{margin:0 0 14px}
        label{display:block;font-weight:600;margin:14px 0 6px}
        input[type=email],input[type=password],input[type=text]{width:100%;padding:10px 12px;font:inherit;
              border:1px solid #c5ccd8;border-radius:8px}
        input:focus{outline:2px solid #f08a24;border-color:#f08a24}
        .hint{font-size:13px;color:#5b6475;margin:4px 0 0}
        button{font:inherit;font-weight:600;padding:11px 18px;border-radius:8px;border:0;cursor:pointer}
        .primary{background:#f08a24;color:#fff;width:100%;margin-top:22px}
        .row{display:flex;gap:12px;margin-top:22px}.row button{flex:1}.row form{flex:1;display:flex}
        .wide{width:100%}
        .secondary{background:#e4e8ef;color:#1d2433}
        .asking{background:#fff4e8;border-radius:8px;padding:10px 14px}
        .errors{background:#fdecec;color:#9b1c1c;border-radius:8px;padding:10px 14px;margin:0 0 8px}
        .errors p{margin:0}
        .notice{background:#eaf6ec;color:#1d5b2a;border-radius:8px;padding:10px 14px;margin:0 0 8px}
        code,.key{font-family:ui-monospace,Menlo,Consolas,monospace;word-break:break-all}
        .key{font-size:20px;letter-spacing:.06em}
        ul.plain{list-style:none;padding:0;margin:0 0 14px}
        ul.plain li{padding:8px 0;border-top:1px solid #eef1f6;font-size:14px}
        section{margin-top:22px;padding-top:6px;border-top:1px solid #eef1f6}
        h2{font-size:18px;margin:12px 0 8px}
        .qr{display:block;width:180px;height:180px;margin:8px auto}
        .foot{margin-top:20px;font-size:14px;color:#5b6475;text-align:center}
        a{color:#c25e00}
        .balance{font-size:40px;font-weight:700;margin:4px 0 18px}
        ul.payments{list-style:none;padding:0;margin:0}
        ul.payments li{display:flex;justify-content:space-between;padding:9px 0;border-top:1px solid #eef1f6}
        .muted{color:#5b6475;font-size:14px}
        .link{background:none;color:#c25e00;padding:0;text-decoration:underline;font-weight:400}
        """;

    /// <summary>A page under the service's name (<paramref name="brand"/>, setting <c>Wallet:DisplayName</c>).</summary>
    public static string Render(string brand, string title, string body)
    {
        var html = new StringBuilder();
        // Title and brand are encoded here but the body is not, because encoding it would turn its
        // tags into visible text.
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").Append(Encode(title)).Append(" · ").Append(Encode(brand)).Append("</title><style>").Append(Style).Append("</style></head><body>")
            .Append("<main class=\"card\"><p class=\"brand\">").Append(Encode(brand)).Append("</p>")
            .Append(body)
            .Append("</main></body></html>");
        return html.ToString();
    }

    /// <summary>
    /// Null becomes an empty string because the encoder throws on null. Double quotes are encoded
    /// too, so a"b becomes a&amp;quot;b and the result can stand inside a double-quoted attribute,
    /// as Hidden needs.
    /// </summary>
    public static string Encode(string? text) => HtmlEncoder.Default.Encode(text ?? "");

    /// <summary>
    /// The name is encoded along with the value because ConsentPage passes parameter names taken
    /// from the request.
    /// </summary>
    public static string Hidden(string name, string? value) =>
        $"<input type=\"hidden\" name=\"{Encode(name)}\" value=\"{Encode(value)}\">";

    /// <summary>
    /// An empty collection gives no markup at all, so the coloured box does not appear. Otherwise
    /// each error gets its own paragraph inside a single alert box.
    /// </summary>
    public static string Errors(IReadOnlyCollection<string> errors) =>
        errors.Count == 0 ? "" : "<div class=\"errors\" role=\"alert\">" + string.Concat(errors.Select(e => $"<p>{Encode(e)}</p>")) + "</div>";

    /// <summary>
    /// Only null suppresses the box; an empty string would still render an empty one.
    /// </summary>
    public static string Notice(string? notice) =>
        notice is null ? "" : $"<p class=\"notice\" role=\"status\">{Encode(notice)}</p>";

    /// <summary>A page answer, rendered under the name of the service that answers it.</summary>
    public static IResult Page(string title, string body, int status = StatusCodes.Status200OK) => new PageResult(title, _ => Task.FromResult(body), status);

    /// <summary>A page whose body needs the request to be written (what it looks up is looked up as the answer is sent).</summary>
    public static IResult Page(string title, Func<HttpContext, Task<string>> body, int status = StatusCodes.Status200OK) => new PageResult(title, body, status);

    /// <summary>
    /// Keeps the body as a function, so nothing in it runs until the result executes with a request
    /// at hand.
    /// </summary>
    private sealed class PageResult(string title, Func<HttpContext, Task<string>> body, int status) : IResult
    {
        public async Task ExecuteAsync(HttpContext context)
        {
            var brand = context.RequestServices.GetRequiredService<ServiceIdentity>().DisplayName;
            // The body is awaited in full before anything is written, so an exception in it
            // surfaces while the status and headers can still be changed.
            var html = Render(brand, title, await body(context).ConfigureAwait(false));
            await Results.Content(html, "text/html; charset=utf-8", Encoding.UTF8, status).ExecuteAsync(context).ConfigureAwait(false);
        }
    }
}
