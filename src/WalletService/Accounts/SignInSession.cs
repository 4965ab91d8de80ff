using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace WalletService.Accounts;

/// <summary>
/// One browser's sign-in, kept on the server: the session cookie carries only its key, so removing the row ends the
/// session wherever the cookie has been copied to. Times are Unix milliseconds, which both stores compare and sort.
/// </summary>
public sealed class SignInSession
{
    public const int DeviceLength = 200;

    /// <summary>SHA-256 of the cookie's key, in hexadecimal: the store alone does not give a key to present.</summary>
    public string Id { get; set; } = "";

    public string UserId { get; set; } = "";

    public long CreatedAt { get; set; }

    public long LastSeenAt { get; set; }

    public long ExpiresAt { get; set; }

    /// <summary>The browser's own description (User-Agent), shortened, to tell the sessions apart.</summary>
    public string Device { get; set; } = "";

    public string Address { get; set; } = "";

    /// <summary>The serialised authentication ticket the cookie stands for.</summary>
    public byte[] Ticket { get; set; } = [];

    /// <summary>The table "SignInSessions", one row per live session, found by account.</summary>
    public static void Configure(EntityTypeBuilder<SignInSession> session)
    {
        session.ToTable("SignInSessions");
        session.HasKey(s => s.Id);
        session.Property(s => s.Id).HasMaxLength(64);
        session.Property(s => s.UserId).HasMaxLength(450);
        session.Property(s => s.Device).HasMaxLength(DeviceLength);
        session.Property(s => s.Address).HasMaxLength(64);
        session.HasIndex(s => s.UserId);
    }
}
