using Microsoft.AspNetCore.Identity;

namespace WalletService.Accounts;

/// <summary>How a password sign-in ended. <see cref="Refused"/> is the one answer for every wrong or unknown account.</summary>
public enum PasswordOutcome
{
    SignedIn,
    SecondStepNeeded,
    Refused,
    Throttled,
}

/// <summary>
/// The password step of signing in. An e-mail address with no account costs the same work as a wrong password for one
/// (a password hash is verified either way) and gets the same answer, so neither the page nor its timing tells which
/// addresses are registered. Failures slow the source down (<see cref="SignInThrottle"/>); nothing locks an account.
/// </summary>
public sealed class PasswordSignIn(SignInManager<WalletUser> signIn, SignInThrottle throttle)
{
    private static string? s_decoyHash;

    /// <summary>Signs the browser in, or sets it up for the second step, or refuses; the wait is set when throttled.</summary>
    public async Task<(PasswordOutcome Outcome, TimeSpan Wait)> SignInAsync(string email, string password, string source)
    {
        var wait = throttle.WaitBeforeAttempt(email, source);
        if (wait > TimeSpan.Zero)
            return (PasswordOutcome.Throttled, wait);
        var user = email.Length == 0 ? null : await signIn.UserManager.FindByNameAsync(email).ConfigureAwait(false);
        if (user is null)
        {
            SpendDecoyCheck(password);
            throttle.Failed(email, source);
            return (PasswordOutcome.Refused, TimeSpan.Zero);
        }
        var result = await signIn.PasswordSignInAsync(user, password, isPersistent: false, lockoutOnFailure: false).ConfigureAwait(false);
        if (result.Succeeded || result.RequiresTwoFactor)
        {
            throttle.Succeeded(email, source);
            return (result.Succeeded ? PasswordOutcome.SignedIn : PasswordOutcome.SecondStepNeeded, TimeSpan.Zero);
        }
        throttle.Failed(email, source);
        return (PasswordOutcome.Refused, TimeSpan.Zero);
    }

    /// <summary>Verifies the password against a hash made once with the same hasher, and forgets the answer.</summary>
    private void SpendDecoyCheck(string password)
    {
        var hasher = signIn.UserManager.PasswordHasher;
        var hash = s_decoyHash ??= hasher.HashPassword(new WalletUser(), Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24)));
        hasher.VerifyHashedPassword(new WalletUser(), hash, password);
    }
}
