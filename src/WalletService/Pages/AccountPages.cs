/*
 * Builds the HTML of the account forms and of a plain error page, each as a result that is
 * rendered when the answer is sent. Callers pass in the antiforgery token, the errors to list and
 * a status, so a refused form can be shown again by the same method. SignIn and SignUp hand
 * PageLayout a function, because the asking app's name has to be looked up from the request, while
 * the other pages hand over a finished body. FormStart and Asking supply the pieces that several
 * forms share.
 */
using WalletService.OAuth;

namespace WalletService.Pages;

/// <summary>
/// The sign-in and sign-up forms. Both post back with an antiforgery token and the address to return to; reached from
/// an app's authorization request, both name the app (<see cref="AskingApp"/>).
/// </summary>
internal static class AccountPages
{
    /// <summary>
    /// The return address is written twice with different encodings. FormStart puts it HTML-encoded
    /// in a hidden field, while the link escapes it as one query value, so "/x?a=1&amp;b=2" becomes
    /// "%2Fx%3Fa%3D1%26b%3D2" and its "&amp;b=2" is not read as a parameter of the sign-up page.
    /// The e-mail is filled in again after a refused attempt, but the password is not.
    /// </summary>
    public static IResult SignIn(string antiforgeryToken, string returnUrl, string? email, IReadOnlyCollection<string> errors, int status = 200,
        string? notice = null) =>
        PageLayout.Page("Sign in", async context => $"""
            <h1>Sign in</h1>
            {Asking(await AskingApp.NameAsync(context, returnUrl).ConfigureAwait(false), "Sign in to let it see your gamer tag and pay you.")}
            {PageLayout.Errors(errors)}{PageLayout.Notice(notice)}
            {FormStart("/account/sign-in", antiforgeryToken, returnUrl)}
              <label for="email">E-mail</label>
              <input id="email" name="email" type="email" autocomplete="username" required value="{PageLayout.Encode(email)}">
              <label for="password">Password</label>
              <input id="password" name="password" type="password" autocomplete="current-password" required>
              <button class="primary" type="submit">Sign in</button>
            </form>
            <p class="foot">No account yet? <a href="/account/sign-up?returnUrl={Uri.EscapeDataString(returnUrl)}">Create one</a></p>
            """, status);

    /// <summary>
    /// After a refused attempt the e-mail and gamer tag come back filled in and the password is
    /// left empty. The hints only describe the rules for tag and password, as the inputs carry no
    /// length or pattern limits, so the texts must be changed by hand along with the checks.
    /// </summary>
    public static IResult SignUp(string antiforgeryToken, string returnUrl, string? email, string? gamerTag, IReadOnlyCollection<string> errors, int status = 200) =>
        PageLayout.Page("Create an account", async context => $"""
            <h1>Create an account</h1>
            {Asking(await AskingApp.NameAsync(context, returnUrl).ConfigureAwait(false), "Create a wallet account, then let it see your gamer tag and pay you.")}
            {PageLayout.Errors(errors)}
            {FormStart("/account/sign-up", antiforgeryToken, returnUrl)}
              <label for="email">E-mail</label>
              <input id="email" name="email" type="email" autocomplete="email" required value="{PageLayout.Encode(email)}">
              <label for="gamertag">Gamer tag</label>
              <input id="gamertag" name="gamertag" type="text" autocomplete="nickname" required value="{PageLayout.Encode(gamerTag)}">
              <p class="hint">3 to 20 letters, digits, "_" or "-". Payments reach you by this name.</p>
              <label for="password">Password</label>
              <input id="password" name="password" type="password" autocomplete="new-password" required>
              <p class="hint">At least 8 characters; a few words make a good one. The most common passwords are refused.</p>
              <button class="primary" type="submit">Create account</button>
            </form>
            <p class="foot">Already have one? <a href="/account/sign-in?returnUrl={Uri.EscapeDataString(returnUrl)}">Sign in</a></p>
            """, status);

    /// <summary>The second step of signing in: a code of the authenticator app, or one of the recovery codes.</summary>
    public static IResult TwoStep(string antiforgeryToken, string returnUrl, IReadOnlyCollection<string> errors, int status = 200) =>
        PageLayout.Page("Two-step sign-in", $"""
            <h1>Two-step sign-in</h1>
            {PageLayout.Errors(errors)}
            <p>Enter the 6-digit code your authenticator app shows for this wallet.</p>
            {FormStart("/account/two-step", antiforgeryToken, returnUrl)}
              <label for="code">Code</label>
              <input id="code" name="code" type="text" inputmode="numeric" autocomplete="one-time-code" required>
              <p class="hint">Lost the app? Enter one of your recovery codes instead; each works once.</p>
              <button class="primary" type="submit">Sign in</button>
            </form>
            """, status);

    /// <summary>
    /// Writes its own form tag because FormStart would add a return address, which this form does
    /// not have. The field "password" holds the new password here and "current" the old one, unlike
    /// on the sign-in form.
    /// </summary>
    public static IResult ChangePassword(string antiforgeryToken, IReadOnlyCollection<string> errors, int status = 200) =>
        PageLayout.Page("Change password", $"""
            <h1>Change password</h1>
            {PageLayout.Errors(errors)}
            <form method="post" action="/account/password">
              {PageLayout.Hidden(Forms.AntiforgeryField, antiforgeryToken)}
              <label for="current">Current password</label>
              <input id="current" name="current" type="password" autocomplete="current-password" required>
              <label for="password">New password</label>
              <input id="password" name="password" type="password" autocomplete="new-password" required>
              <p class="hint">At least 8 characters. Every other browser signed in to this wallet is signed out.</p>
              <button class="primary" type="submit">Change password</button>
            </form>
            <p class="foot"><a href="{Forms.WalletPage}">Back to the wallet</a></p>
            """, status);

    /// <summary>
    /// A null app gives an empty string, so the page shows no banner when no app is asking. The
    /// sentence is encoded as well as the name, so markup placed in it would appear as text.
    /// </summary>
    private static string Asking(string? app, string then) =>
        app is null ? "" : $"<p class=\"asking\"><strong>{PageLayout.Encode(app)}</strong> asks to connect to your wallet. {PageLayout.Encode(then)}</p>";

    /// <summary>
    /// Leaves the form element open, so the caller must write the closing tag after its own fields.
    /// The action goes into the attribute without encoding and should stay a fixed path, as with
    /// the callers here; the token and return address are encoded by Hidden.
    /// </summary>
    private static string FormStart(string action, string antiforgeryToken, string returnUrl) =>
        $"<form method=\"post\" action=\"{action}\">" + PageLayout.Hidden(Forms.AntiforgeryField, antiforgeryToken) + PageLayout.Hidden("returnUrl", returnUrl);

    /// <summary>
    /// Expects plain text for title and message, since both are encoded here and Render encodes the
    /// title again from the same plain text for the title element. Text that was already encoded
    /// would show its entities, such as a literal "&amp;amp;".
    /// </summary>
    public static IResult Error(string title, string message, int status) =>
        PageLayout.Page(title, $"""
            <h1>{PageLayout.Encode(title)}</h1>
            <p>{PageLayout.Encode(message)}</p>
            <p class="muted">You can close this window and try again from the app.</p>
            """, status);
}
