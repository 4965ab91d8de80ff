using Backend.Accounts;
using Backend.Api;
using Backend.Maintenance;
using Backend.Operations;
using Backend.Payouts;
using Backend.Security;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using ServerHosting;

namespace Backend.Hosting;

/// <summary>Starts a backend server in this process: the standalone program, the desktop game and the tests all start it here.</summary>
public static class BackendHost
{
    /// <summary>Opens (and migrates) the store, then listens; the returned server's <see cref="RunningBackend.BaseAddress"/> is the bound address.</summary>
    public static async Task<RunningBackend> StartAsync(BackendOptions options, CancellationToken cancellationToken = default)
    {
        options.Validate();
        var wheel = Wheel.WheelTable.Load(options.WheelTablePath);
        var database = await Database.OpenAsync(new DatabaseOptions(options.EffectiveDatabasePath, options.PostgresConnectionString, options.SqliteSynchronous))
            .ConfigureAwait(false);
        BackendContext backend;
        try
        {
            var customIds = CustomIdKey.For(options);
            var storeId = await StoreIdentity.GetAsync(database).ConfigureAwait(false);
            await CustomIdKeyCheck.RequireAsync(database, customIds).ConfigureAwait(false);
            await CustomIdSealing.SealAsync(database, customIds).ConfigureAwait(false);
            backend = new BackendContext(options, database, storeId, wheel, customIds);
        }
        catch
        {
            await database.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        (WebApplication App, Uri Address)? operatorEndpoint = null;
        try
        {
            var app = Build(options, backend);
            var logs = app.Services.GetRequiredService<ILoggerFactory>();
            backend.StartVerification(logs);
            await backend.StartLimitsAsync(logs).ConfigureAwait(false);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            if (options.MetricsUrls is { } metricsUrls)
                operatorEndpoint = await OperatorEndpoint.StartAsync(metricsUrls, app.Services, cancellationToken).ConfigureAwait(false);
            var reconciler = new PayoutReconciler(backend, logs.CreateLogger<PayoutReconciler>());
            reconciler.Start();
            var purge = new StorePurge(backend, logs.CreateLogger<StorePurge>());
            purge.Start();
            var revocations = backend.RevocationChannel is { } channel
                ? new SessionRevocations(options.PostgresConnectionString!, channel, backend.Sessions, () => backend.Now, logs.CreateLogger<SessionRevocations>())
                : null;
            revocations?.Start();
            return new RunningBackend(app, operatorEndpoint, backend, reconciler, purge, revocations, new Uri(address.TrimEnd('/') + "/"));
        }
        catch
        {
            if (operatorEndpoint is { } started)
                await started.App.DisposeAsync().ConfigureAwait(false);
            await backend.DisposeAsync().ConfigureAwait(false);
            await database.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static WebApplication Build(BackendOptions options, BackendContext backend)
    {
        // The slim builder reads no appsettings or environment of its own: the caller's options are the whole configuration.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ApplicationName = typeof(BackendHost).Assembly.GetName().Name });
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
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            TransportSecurity.UseCertificate(kestrel, options);
        });
        builder.Services.AddSingleton(backend);
        if (options.MetricsUrls is not null)
            OperatorEndpoint.AddTo(builder.Services);

        var app = builder.Build();
        app.UseRequestFramingGuard();
        app.UseUnreadBodiesClose();
        TransportSecurity.UseProxyHeaders(app, options);
        app.UseErrorReplies();
        app.MapGet("/" + Client.BackendRoutes.Health, () => backend.Draining
            ? Results.Json(new { status = "draining" }, statusCode: StatusCodes.Status503ServiceUnavailable)
            : Results.Ok(new { status = "ok" }));
        app.MapAccountEndpoints();
        app.MapFunctionEndpoints();
        app.MapStatisticEndpoints();
        app.MapDocumentEndpoints();
        app.MapPromoVideoEndpoints();
        app.MapTimeEndpoints();
        app.MapInviteEndpoints();
        return app;
    }
}

/// <summary>
/// A started server with its payout reconciler, store purge, verification queue, (on PostgreSQL) its revocation listener
/// and (when metrics are on) the operator's listener. Stopping it ends them, finishes
/// the requests in flight and closes the store.
/// </summary>
public sealed class RunningBackend : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly WebApplication? operatorApp;
    private readonly BackendContext backend;
    private readonly SessionRevocations? revocations;
    /// <summary>
    /// 0 while running, 1 from the first stop on; it never goes back, so a stopped server cannot be
    /// reused.
    /// </summary>
    private int stopped;

    internal RunningBackend(WebApplication app, (WebApplication App, Uri Address)? operatorEndpoint, BackendContext backend, PayoutReconciler reconciler,
        StorePurge purge, SessionRevocations? revocations, Uri baseAddress)
    {
        this.app = app;
        operatorApp = operatorEndpoint?.App;
        MetricsAddress = operatorEndpoint?.Address;
        this.backend = backend;
        this.revocations = revocations;
        Reconciler = reconciler;
        Purge = purge;
        BaseAddress = baseAddress;
    }

    /// <summary>The bound address with a trailing slash, for example http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The operator's bound address (its /metrics and /health) with a trailing slash; null while metrics are off.</summary>
    public Uri? MetricsAddress { get; }

    internal Database Database => backend.Database;

    internal PayoutReconciler Reconciler { get; }

    internal StorePurge Purge { get; }

    internal Verification.VerificationQueue Verification => backend.Verification;

    internal SessionCache Sessions => backend.Sessions;

    /// <summary>How the store keeps a custom id.</summary>
    internal string CustomIdHash(string customId) => backend.CustomIds.Hash(customId);

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
            return;
        if (backend.Options.DrainTime > TimeSpan.Zero)
        {
            backend.Draining = true;
            await Task.Delay(backend.Options.DrainTime).ConfigureAwait(false);
        }
        await Reconciler.DisposeAsync().ConfigureAwait(false);
        await Purge.DisposeAsync().ConfigureAwait(false);
        if (revocations is not null)
            await revocations.DisposeAsync().ConfigureAwait(false);
        // The operator's listener reads the server's services, so it closes before them.
        if (operatorApp is not null)
            await operatorApp.DisposeAsync().ConfigureAwait(false);
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        await backend.DisposeAsync().ConfigureAwait(false);
        await backend.Database.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
