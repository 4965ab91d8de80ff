/*
 * Checks transport security at both ends. One test starts a real https server from a self-signed
 * certificate and connects with a client that accepts exactly that certificate, with a default
 * HttpClient and with the game's client. The others work on settings and addresses without a
 * server: BackendOptions.Validate decides where a server may listen, and
 * ServerAddresses.IsAllowed, together with BackendClient, decides what a client may call. Both
 * accept plain http on loopback; beyond it the server needs a TLS proxy in front, and the client
 * refuses.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Backend.Client;
using Backend.Client.Models;
using Backend.Hosting;
using Backend.Tests.Fixtures;

namespace Backend.Tests;

/// <summary>The server speaks https with the certificate of its settings, and neither side lets a ticket cross a network in the clear.</summary>
public sealed class TlsTests
{
    private const string Password = "certificate-password";

    [Fact]
    public async Task An_https_server_answers_a_client_that_trusts_its_certificate_and_a_checking_client_refuses_it()
    {
        using var certificate = SelfSigned();
        var path = TestFolders.NewInRun("server.pfx");
        // The PFX carries the private key as well, protected by the password that the settings
        // below hand to the server.
        await File.WriteAllBytesAsync(path, certificate.Export(X509ContentType.Pfx, Password));
        // Port 0 lets the system pick a free port, so the clients take the real address from
        // BaseAddress.
        await using var backend = await TestBackend.StartAsync(Store.Sqlite, o => o with
        {
            Urls = "https://127.0.0.1:0",
            CertificatePath = path,
            CertificatePassword = Password,
        });
        Assert.Equal("https", backend.BaseAddress.Scheme);

        // The callback overrides the chain error that a self-signed certificate brings, but
        // compares the raw bytes, so a different certificate would still be refused.
        using var trusting = new HttpClient(new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented is not null && presented.RawData.AsSpan().SequenceEqual(certificate.RawData),
        });
        // A default HttpClient goes by the system's trusted roots, which do not include a
        // certificate made a moment ago.
        using var checking = new HttpClient();

        Assert.Equal(HttpStatusCode.OK, (await trusting.GetAsync(new Uri(backend.BaseAddress, "health"))).StatusCode);
        await Assert.ThrowsAsync<HttpRequestException>(() => checking.GetAsync(new Uri(backend.BaseAddress, "health")));
        // The game's client checks the certificate too: a self-signed one is a network failure, not a login.
        var game = new BackendClient { TitleId = TestBackend.TitleId, ServerAddress = backend.BaseAddress };
        var refused = await Assert.ThrowsAsync<BackendFailure>(() => Calls.Await<LoginResult>((ok, fail) =>
            game.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = "tls", CreateAccount = true }, ok, fail)));
        Assert.Equal(BackendError.NetworkError, refused.Error.Error);
    }

    /// <summary>
    /// Validate only judges these texts; nothing listens on the ports. The last row shows that one
    /// unacceptable address refuses the whole list, even beside a loopback one.
    /// </summary>
    public static TheoryData<string, bool, bool, string?> ListenAddresses() => new()
    {
        // urls, certificate given, behind a TLS proxy, what the refusal says (null: accepted)
        { "http://127.0.0.1:5080", false, false, null },
        { "http://localhost:5080", false, false, null },
        { "http://[::1]:5080", false, false, null },
        { "http://0.0.0.0:5080", false, false, "plain http beyond loopback" },
        { "http://*:5080", false, false, "plain http beyond loopback" },
        { "http://192.168.1.20:5080", false, false, "plain http beyond loopback" },
        { "http://0.0.0.0:5080", false, true, null },
        { "https://0.0.0.0:5443", true, false, null },
        { "https://0.0.0.0:5443", false, false, "CertificatePath must name" },
        { "http://127.0.0.1:5080;http://0.0.0.0:5081", false, false, "plain http beyond loopback" },
    };

    [Theory, MemberData(nameof(ListenAddresses))]
    public void Plain_http_listens_only_on_loopback_unless_a_proxy_terminates_tls(string urls, bool certificate, bool proxy, string? refusal)
    {
        // The file is empty, and the accepted https row shows that Validate does not load a
        // certificate from it.
        var certificatePath = certificate ? Path.GetTempFileName() : null;
        var options = new BackendOptions { Urls = urls, CertificatePath = certificatePath, BehindTlsProxy = proxy, DatabasePath = Stores.NewSqlitePath() };

        // Record.Exception gives null when nothing is thrown, so accepted and refused rows can
        // share one call.
        var error = Record.Exception(options.Validate);

        if (refusal is null)
            Assert.Null(error);
        else
            Assert.Contains(refusal, Assert.IsType<ArgumentException>(error).Message, StringComparison.Ordinal);
        if (certificatePath is not null)
            File.Delete(certificatePath);
    }

    [Theory]
    [InlineData("https://rope.example/", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://rope.example/", false)]
    [InlineData("http://10.0.0.5:5080/", false)]
    public async Task The_client_sends_nothing_in_the_clear_beyond_this_machine(string address, bool allowed)
    {
        Assert.Equal(allowed, ServerAddresses.IsAllowed(new Uri(address)));
        // For an allowed address the login below would send a real request, so these rows end with
        // the predicate.
        if (allowed)
            return;
        var client = new BackendClient { TitleId = "T", ServerAddress = new Uri(address) };
        var refused = await Assert.ThrowsAsync<BackendFailure>(() => Calls.Await<LoginResult>((ok, fail) =>
            client.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = "x", CreateAccount = true }, ok, fail)));
        // Status 0 with InsecureServerAddress is the client's own refusal. An attempt that had
        // gone out and failed would read NetworkError, as in the https test.
        Assert.Equal((0, BackendError.InsecureServerAddress), (refused.Error.HttpStatus, refused.Error.Error));
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // This is the standard key usage for TLS server authentication.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], critical: false));
        // Real time is used because certificate dates are checked against the system clock, not
        // the test server's. The start a day back leaves room for small clock differences.
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }
}
