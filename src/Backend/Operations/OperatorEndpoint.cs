using System.Text.Json;
using Backend.Verification;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Backend.Operations;

/// <summary>
/// The operator's own listener, apart from the players' port, so nothing of it can be reached there: GET /metrics in
/// Prometheus's text format, and GET /health with each check's status (503 while one fails). It runs only when
/// <see cref="BackendOptions.MetricsUrls"/> is set; without it nothing collects the series.
/// </summary>
internal static class OperatorEndpoint
{
    /// <summary>The service the series are of, as /metrics names it.</summary>
    private const string ServiceName = "rope-delivery-backend";

    /// <summary>The meters /metrics reads: the server's own, the verification queue's, ASP.NET Core's requests and connections, and the runtime's.</summary>
    private static readonly string[] Meters =
        [BackendMetrics.MeterName, VerificationQueue.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "System.Runtime"];

    /// <summary>Has the players' server collect the series and know the health checks.</summary>
    public static void AddTo(IServiceCollection services)
    {
        services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService(ServiceName))
            .WithMetrics(metrics => metrics.AddMeter(Meters).AddPrometheusExporter());
        HealthChecks.Add(services);
    }

    /// <summary>Starts listening on <paramref name="urls"/>, serving the series and checks of <paramref name="server"/>; returns the bound address.</summary>
    public static async Task<(WebApplication App, Uri Address)> StartAsync(string urls, IServiceProvider server, CancellationToken cancellationToken)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ApplicationName = typeof(OperatorEndpoint).Assembly.GetName().Name });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        var app = builder.Build();
        app.MapPrometheusScrapingEndpoint("/metrics", server.GetRequiredService<MeterProvider>(), null, null);
        app.MapGet("/health", async (HttpContext context) =>
        {
            var report = await server.GetRequiredService<HealthCheckService>().CheckHealthAsync(context.RequestAborted).ConfigureAwait(false);
            context.Response.StatusCode = report.Status == HealthStatus.Unhealthy ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status200OK;
            await context.Response.WriteAsJsonAsync(new
            {
                status = report.Status.ToString(),
                checks = report.Entries.ToDictionary(e => e.Key, e => new { status = e.Value.Status.ToString(), description = e.Value.Description }),
            }, JsonSerializerOptions.Web, context.RequestAborted).ConfigureAwait(false);
        });
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, new Uri(address.TrimEnd('/') + "/"));
    }
}
