using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Identity;
using Microsoft.IdentityModel.Tokens;
using ServerHosting;
using WalletService.Accounts;
using WalletService.Floats;
using WalletService.OAuth;
using WalletService.Pages;
using WalletService.Payments;
using WalletService.Storage;

namespace WalletService.Hosting;

/// <summary>Starts a wallet server in this process: the standalone program, the desktop game and the tests all start it here.</summary>
public static class WalletHost
{
    /// <summary>Opens the store and brings its schema up to date, registers the clients, then listens on <see cref="WalletOptions.Urls"/>.</summary>
    public static async Task<RunningWallet> StartAsync(WalletOptions options, CancellationToken cancellationToken = default)
    {
        options.Validate();
        var faults = new FaultInjector(options.Faults);
        var app = Build(options, faults);
        try
        {
            await using (var scope = app.Services.CreateAsyncScope())
                await WalletStore.MigrateAsync(scope.ServiceProvider.GetRequiredService<WalletDbContext>(), options, cancellationToken).ConfigureAwait(false);
            await ClientSeeder.SeedAsync(app.Services, options.Clients, cancellationToken).ConfigureAwait(false);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningWallet(app, faults, new Uri(address.TrimEnd('/') + "/"));
    }

    private static WebApplication Build(WalletOptions options, FaultInjector faults)
    {
        // The slim builder reads no appsettings or environment of its own: the caller's options are the whole configuration.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ApplicationName = typeof(WalletHost).Assembly.GetName().Name });
        // Signals belong to the program that started the server, which stops it.
        StartedByOwner.Use(builder.Services);
        builder.Logging.ClearProviders();
        if (options.LogToConsole)
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 64 * 1024;
            ServerCertificate.Use(kestrel, options.CertificatePath, options.CertificatePassword);
        });

        var services = builder.Services;
        services.AddSingleton(options.Clock);
        services.AddSingleton(faults);
        services.AddScoped<FloatLedger>();
        services.AddSingleton(new ServiceIdentity(options.DisplayName.Trim()));
        services.AddScoped<PaymentLedger>();
        WalletStore.AddTo(services, options);

        var keys = Path.Combine(options.EffectiveDataFolder, "keys");
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(keys);
        else
            Directory.CreateDirectory(keys, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Cookies and antiforgery tokens stay valid across restarts because their keys are kept.
        services.AddDataProtection().PersistKeysToFileSystem(new DirectoryInfo(Path.Combine(keys, "cookies"))).SetApplicationName("rope-delivery-wallet");
        services.AddAntiforgery(antiforgery =>
        {
            antiforgery.FormFieldName = Forms.AntiforgeryField;
            antiforgery.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            // Every answer says DENY already (SecurityHeaders); the token's own SAMEORIGIN would only weaken it.
            antiforgery.SuppressXFrameOptionsHeader = true;
        });
        AddAccounts(services);
        AddOAuth(services, keys);
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy(AccountEndpoints.SignInRateLimit, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.SignInAttemptsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        });

        var app = builder.Build();
        // Before anything reads the client's address (the limits) or the scheme (Secure cookies, OpenIddict's issuer).
        ProxyHeaders.Use(app, options.TrustedProxies);
        app.UseSecurityHeaders();
        app.UseRouting();
        app.UseAuthentication();
        app.UseRateLimiter();
        app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
        app.MapServiceEndpoints();
        app.MapGet("/", () => Results.Redirect(Forms.WalletPage));
        app.MapAccountEndpoints();
        app.MapTwoStepEndpoints();
        app.MapSessionEndpoints();
        app.MapAuthorizationEndpoints();
        app.MapUserEndpoints();
        app.MapPaymentEndpoints();
        app.MapWalletEndpoints();
        if (options.OperatorKeyHash is { } operatorKey)
            app.MapOperatorEndpoints(new OperatorKey(operatorKey));
        return app;
    }

    private static void AddAccounts(IServiceCollection services)
    {
        services.AddIdentity<WalletUser, IdentityRole>(identity =>
            {
                identity.User.RequireUniqueEmail = true;
                // The user name is the e-mail address, which the e-mail check already vets.
                identity.User.AllowedUserNameCharacters = "";
                // Length is what makes a password hard to guess; composition rules mostly make it hard to remember.
                identity.Password.RequiredLength = 8;
                identity.Password.RequireDigit = false;
                identity.Password.RequireLowercase = false;
                identity.Password.RequireUppercase = false;
                identity.Password.RequireNonAlphanumeric = false;
                // Nothing locks an account: a lockout is a way for anyone to keep the owner out. Failed sign-ins are
                // slowed down instead (SignInThrottle); accounts made while lockout was on never reach this count.
                identity.Lockout.AllowedForNewUsers = false;
                identity.Lockout.MaxFailedAccessAttempts = int.MaxValue;
            })
            .AddEntityFrameworkStores<WalletDbContext>()
            .AddDefaultTokenProviders()
            .AddPasswordValidator<CommonPasswords>();
        services.AddSingleton<SignInThrottle>();
        services.AddScoped<PasswordSignIn>();
        services.AddSingleton<SessionStore>();
        // The cookie carries only a session key; the session itself is a row that sign-out removes.
        services.AddOptions<CookieAuthenticationOptions>(IdentityConstants.ApplicationScheme)
            .Configure<SessionStore>((cookie, sessions) => cookie.SessionStore = sessions);
        services.ConfigureApplicationCookie(cookie =>
        {
            cookie.Cookie.Name = "wallet.session";
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Lax;
            // Secure whenever the browser came over https, directly or through a believed proxy.
            cookie.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            cookie.ExpireTimeSpan = TimeSpan.FromHours(8);
            // The pages decide themselves where an anonymous browser goes; the API answers 401.
            cookie.Events.OnRedirectToLogin = context =>
            {
                context.Response.StatusCode = StatusCodes.Status401Unauthorized;
                return Task.CompletedTask;
            };
        });
    }

    private static void AddOAuth(IServiceCollection services, string keys)
    {
        services.AddOpenIddict()
            .AddCore(core =>
            {
                core.UseEntityFrameworkCore().UseDbContext<WalletDbContext>();
                core.ReplaceApplicationManager(typeof(LoopbackRedirectApplicationManager<>));
            })
            .AddServer(server =>
            {
                server.SetAuthorizationEndpointUris(AuthorizationEndpoints.AuthorizePath.TrimStart('/'))
                    .SetTokenEndpointUris(AuthorizationEndpoints.TokenPath.TrimStart('/'));
                server.AllowAuthorizationCodeFlow().AllowClientCredentialsFlow();
                server.RequireProofKeyForCodeExchange();
                // "plain" would send the verifier itself through the browser; only S256 is accepted.
                server.Configure(o =>
                {
                    o.CodeChallengeMethods.Clear();
                    o.CodeChallengeMethods.Add(OpenIddict.Abstractions.OpenIddictConstants.CodeChallengeMethods.Sha256);
                });
                server.RegisterScopes(ClientSeeder.UserScope, ClientSeeder.PaymentsScope);
                server.SetAuthorizationCodeLifetime(TimeSpan.FromSeconds(60));
                server.SetAccessTokenLifetime(TimeSpan.FromHours(1));
                server.AddSigningKey(new RsaSecurityKey(SecretFiles.RsaKey(Path.Combine(keys, "token-signing.pem"))));
                server.AddEncryptionKey(new RsaSecurityKey(SecretFiles.RsaKey(Path.Combine(keys, "token-encryption.pem"))));
                server.AddEventHandler(LocalAuthorizationErrorPage.Descriptor);
                server.UseAspNetCore()
                    .EnableAuthorizationEndpointPassthrough()
                    .EnableTokenEndpointPassthrough()
                    // Plain http is served only on loopback or behind a TLS proxy (WalletOptions refuses anything else).
                    .DisableTransportSecurityRequirement();
            })
            .AddValidation(validation =>
            {
                validation.UseLocalServer();
                // A token is checked against its store entry, so revoking it (a replayed code) counts at once.
                validation.EnableTokenEntryValidation();
                validation.EnableAuthorizationEntryValidation();
                validation.UseAspNetCore();
            });
    }
}

/// <summary>A started server. Stopping it finishes the requests in flight.</summary>
public sealed class RunningWallet : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly FaultInjector faults;
    private int stopped;

    internal RunningWallet(WebApplication app, FaultInjector faults, Uri baseAddress)
    {
        this.app = app;
        this.faults = faults;
        BaseAddress = baseAddress;
    }

    /// <summary>The bound address with a trailing slash, for example http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The payments API's faults now in force.</summary>
    public FaultSettings Faults => faults.Settings;

    /// <summary>Raised when a payment has been made and its answer is held back by <see cref="FaultSettings.TimeoutRate"/>.</summary>
    public event Action<PaymentView>? PaymentHeld
    {
        add => faults.Held += value;
        remove => faults.Held -= value;
    }

    /// <summary>Changes the payments API's faults from the next new payment on; the seed, if any, restarts the draws.</summary>
    public void SetFaults(FaultSettings settings) => faults.Set(settings);

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
            return;
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
