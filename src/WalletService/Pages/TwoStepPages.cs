/*
 * Builds the two pages for turning two-step sign-in on. Setup derives one otpauth address from
 * key, e-mail and issuer, and shows it as a QR code and as text beside the grouped key.
 * RecoveryCodes lists the codes it is given and stores nothing.
 */
using System.Globalization;
using QRCoder;

namespace WalletService.Pages;

/// <summary>Turning two-step sign-in on: the key to pair an authenticator app with, then the recovery codes, shown once.</summary>
internal static class TwoStepPages
{
    /// <summary>The key as text (in groups of four), as an otpauth address and as a QR code of that address.</summary>
    public static IResult Setup(string antiforgeryToken, string key, string email, string issuer, IReadOnlyCollection<string> errors, int status = 200)
    {
        // The QR code and the printed address come from this one value, so scanning and opening
        // the address pair the app with the same key.
        var address = AuthenticatorAddress(key, email, issuer);
        // Sizing through the viewBox leaves out a fixed width and height, so the drawing scales to
        // the box of the "qr" class. The quiet zone is the blank margin scanners need to find the
        // code.
        var qr = new SvgQRCode(QRCodeGenerator.GenerateQrCode(address, QRCodeGenerator.ECCLevel.M))
            .GetGraphic(4, "#1d2433", "#ffffff", drawQuietZones: true, sizingMode: SvgQRCode.SizingMode.ViewBoxAttribute);
        // The SVG is inserted unencoded because it is markup. The form posts only the antiforgery
        // token and the code, not the key, so whatever checks the code must get the key from
        // elsewhere.
        return PageLayout.Page("Two-step sign-in", $"""
            <h1>Two-step sign-in</h1>
            {PageLayout.Errors(errors)}
            <p>Add this wallet to an authenticator app: scan the code, or enter the key by hand.</p>
            <div class="qr" role="img" aria-label="QR code of the key">{qr}</div>
            <p class="muted">Key</p>
            <p class="key">{PageLayout.Encode(Grouped(key))}</p>
            <p class="muted">Or open this address on the phone with the app:</p>
            <p><code>{PageLayout.Encode(address)}</code></p>
            <form method="post" action="/account/two-step/setup">
              {PageLayout.Hidden(Forms.AntiforgeryField, antiforgeryToken)}
              <label for="code">The 6-digit code the app shows now</label>
              <input id="code" name="code" type="text" inputmode="numeric" autocomplete="one-time-code" required>
              <button class="primary" type="submit">Turn on two-step sign-in</button>
            </form>
            <p class="foot"><a href="{Forms.WalletPage}">Back to the wallet</a></p>
            """, status);
    }

    /// <summary>
    /// Codes are listed in the order given, and an empty list renders an empty ul element.
    /// </summary>
    public static IResult RecoveryCodes(IReadOnlyList<string> codes) =>
        PageLayout.Page("Recovery codes", $"""
            <h1>Recovery codes</h1>
            <p>Two-step sign-in is on. Keep these codes somewhere safe: each signs you in once without the app.
               They are shown only now.</p>
            <ul class="plain">{string.Concat(codes.Select(c => $"<li><code>{PageLayout.Encode(c)}</code></li>"))}</ul>
            <p class="foot"><a href="{Forms.WalletPage}">Back to the wallet</a></p>
            """);

    /// <summary>The key-URI form authenticator apps read (otpauth://totp/ISSUER:ACCOUNT?secret=...&amp;issuer=...).</summary>
    public static string AuthenticatorAddress(string key, string email, string issuer) =>
        string.Create(CultureInfo.InvariantCulture,
            $"otpauth://totp/{Uri.EscapeDataString(issuer)}:{Uri.EscapeDataString(email)}?secret={key}&issuer={Uri.EscapeDataString(issuer)}&digits=6");

    /// <summary>
    /// For display only; the address carries the key unchanged. "ABCDEFGHIJ" becomes "abcd efgh
    /// ij", with the last group shorter when the length is not a multiple of four.
    /// </summary>
    private static string Grouped(string key) =>
        string.Join(' ', key.ToLowerInvariant().Chunk(4).Select(c => new string(c)));
}
