/*
 * Checks RedirectAddresses.Matches on plain strings with no server running: one theory compares
 * many presented addresses with a fixed registered list, and one fact covers an entry that must
 * not match even itself.
 */
using WalletService.OAuth;

namespace WalletService.Tests;

/// <summary>The redirect comparison: exact, except the port of an http address on a loopback IP.</summary>
public sealed class RedirectAddressTests
{
    private static readonly string[] Registered = ["http://127.0.0.1/wallet-login", "io.ropedelivery.game:/wallet-login", "http://[::1]/cb", "https://app.example/cb"];

    [Theory]
    [InlineData("http://127.0.0.1/wallet-login", true)]
    [InlineData("http://127.0.0.1:5000/wallet-login", true)]
    [InlineData("http://127.0.0.1:1/wallet-login", true)]
    [InlineData("http://[::1]:8080/cb", true)]
    [InlineData("io.ropedelivery.game:/wallet-login", true)]
    [InlineData("https://app.example/cb", true)]
    [InlineData("https://app.example:443/cb", false)]
    [InlineData("https://app.example:8443/cb", false)]
    [InlineData("http://127.0.0.1:5000/wallet-login?x=1", false)]
    [InlineData("http://127.0.0.1:5000/Wallet-login", false)]
    [InlineData("http://127.0.0.1:5000/wallet-login#frag", false)]
    [InlineData("http://localhost:5000/wallet-login", false)]
    [InlineData("http://localhost/wallet-login", false)]
    [InlineData("https://127.0.0.1:5000/wallet-login", false)]
    [InlineData("http://127.0.0.2:5000/wallet-login", false)]
    [InlineData("http://user@127.0.0.1:5000/wallet-login", false)]
    [InlineData("http://app.example/cb", false)]
    [InlineData("io.ropedelivery.game://wallet-login", false)]
    [InlineData("/wallet-login", false)]
    public void Only_registered_addresses_match(string presented, bool matches) =>
        Assert.Equal(matches, RedirectAddresses.Matches(Registered, presented));

    /// <summary>
    /// Both strings are identical, so the ban on plain http off the loopback must outrank an exact
    /// match.
    /// </summary>
    [Fact]
    public void A_registered_plain_http_address_off_loopback_never_matches() =>
        Assert.False(RedirectAddresses.Matches(["http://app.example/cb"], "http://app.example/cb"));
}
