using System.Security.Cryptography;
using Backend.Client;

namespace Backend.Invites;

/// <summary>
/// New invite codes, in the form of <see cref="InviteCodeFormat"/>: an alphabet without look-alikes (no 0/O, 1/I/L), so a
/// code read aloud or typed from a message comes through.
/// </summary>
internal static class InviteCodes
{
    public static string New() => RandomNumberGenerator.GetString(InviteCodeFormat.Alphabet, InviteCodeFormat.Length);
}
