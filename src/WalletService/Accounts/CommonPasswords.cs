using System.Collections.Frozen;
using Microsoft.AspNetCore.Identity;

namespace WalletService.Accounts;

/// <summary>
/// Refuses a password that is among the 10,000 most common ones (common-passwords.txt, shipped with the service),
/// in any letter case: such a password falls to the first guesses of any attack, whatever its length.
/// </summary>
public sealed class CommonPasswords : IPasswordValidator<WalletUser>
{
    public const string TooCommon = "That password is one of the most common ones, which are guessed first. Choose another one.";

    private static readonly Lazy<FrozenSet<string>> List = new(Load);

    public static int Count => List.Value.Count;

    public static bool Contains(string password) => List.Value.Contains(password);

    public Task<IdentityResult> ValidateAsync(UserManager<WalletUser> manager, WalletUser user, string? password) =>
        Task.FromResult(password is not null && Contains(password)
            ? IdentityResult.Failed(new IdentityError { Code = nameof(CommonPasswords), Description = TooCommon })
            : IdentityResult.Success);

    private static FrozenSet<string> Load()
    {
        using var stream = typeof(CommonPasswords).Assembly.GetManifestResourceStream("WalletService.Accounts.common-passwords.txt")
            ?? throw new InvalidOperationException("The list of common passwords is not in the assembly.");
        using var reader = new StreamReader(stream);
        var passwords = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            if (line.Length > 0)
                passwords.Add(line);
        }
        return passwords.ToFrozenSet(StringComparer.OrdinalIgnoreCase);
    }
}
