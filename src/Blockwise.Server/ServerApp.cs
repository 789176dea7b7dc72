/*
 * Builds the web application: configuration, services, middleware and routes, in that order.
 * Singletons share one title catalogue, store, session cache and set of metrics across all
 * requests. Calls under a title pass through the ApiGate filter, while the service calls are
 * mapped on the application itself and do not.
 */
using Microsoft.Extensions.DependencyInjection.Extensions;
using Blockwise.Server.Api;
using Blockwise.Server.Settings;
using Blockwise.Server.Storage;
using Microsoft.Extensions.Options;

namespace Blockwise.Server;

public static class ServerApp
{
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Logging.ClearProviders().AddSimpleConsole(o => o.SingleLine = true);

        // This copy serves the host setup, before the container exists; services get their
        // settings through IOptions.
        var settings = builder.Configuration.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        if (string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
            builder.WebHost.UseUrls($"http://{settings.BindAddress}:{settings.Port}");
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = settings.MaxBodyBytes);

        builder.Services.Configure<ServerSettings>(builder.Configuration.GetSection(ServerSettings.Section));
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(sp => new TitleCatalog(sp.GetRequiredService<IOptions<ServerSettings>>().Value.Titles));
        builder.Services.AddSingleton(sp => StoreFactory.Create(sp.GetRequiredService<IOptions<ServerSettings>>().Value.Database));
        builder.Services.AddSingleton<RequestMetrics>();
        builder.Services.AddSingleton<ApiGate>();
        builder.Services.AddSingleton<SessionCache>();
        // Hosted services start in registration order. The store's Sweep needs the tables that its
        // Migrate creates, so keep SchemaMigration first.
        builder.Services.AddHostedService<SchemaMigration>();
        builder.Services.AddHostedService<Sweeper>();

        var app = builder.Build();
        // A bad title list stops the start with its reason.
        app.Services.GetRequiredService<TitleCatalog>();

        // Metrics wrap the failure middleware, so they time it as well and read the status code
        // after it has run.
        app.Use(RequestMetrics.Middleware(app.Services.GetRequiredService<RequestMetrics>()));
        app.Use(Failures.Middleware(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Blockwise.Server")));

        var title = app.MapGroup("/v1/titles/{title}").AddEndpointFilter<ApiGate>();
        LoginEndpoints.Map(title);
        PlayerEndpoints.Map(title);
        LeaderboardEndpoints.Map(title);
        ServiceEndpoints.Map(app);
        return app;
    }
}
