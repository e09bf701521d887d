using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging.Console;

namespace tevro.backend;

/// <summary>
/// A running backend: its store opened and migrated, then Kestrel listening on its address behind the gatekeeping.
/// It holds no state between requests but what is in the store, so several may serve one PostgreSQL database.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    private BackendServer(WebApplication app, IStore store, string baseUrl)
    {
        _app = app;
        Store = store;
        BaseUrl = baseUrl;
    }

    /// <summary>The address every request begins with: http://ADDRESS:PORT/SECRET, without a trailing "/".</summary>
    public string BaseUrl { get; }
    public IStore Store { get; }
    public int Port => new Uri(BaseUrl).Port;
    public IServiceProvider Services => _app.Services;

    /// <summary>Ends when the backend has been told to stop: by a signal, <see cref="Stop"/> or the end of standard input it watches.</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public void Stop() => _app.Lifetime.StopApplication();

    /// <summary>Opens the store, starts listening and returns once "/health" has answered.</summary>
    /// <param name="routes">Routes beside the backend's own, behind the same gatekeeping (tests add probes here).</param>
    /// <param name="logging">Where the logs go; the console's standard error by default.</param>
    public static async Task<BackendServer> StartAsync(BackendOptions options, Action<IEndpointRouteBuilder>? routes = null,
        Action<ILoggingBuilder>? logging = null, CancellationToken token = default)
    {
        var secret = options.Secret ?? BackendOptions.NewSecret();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (logging is not null) logging(builder.Logging);
        else
        {
            // Standard output carries only the base address, for whoever started the backend.
            builder.Logging.AddConsole(o => { o.FormatterName = LogFormat.Name; o.LogToStandardErrorThreshold = LogLevel.Trace; })
                .AddConsoleFormatter<LogFormat, ConsoleFormatterOptions>();
        }
        // The framework's request lines quote the path, and the path begins with the secret.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A start that fails is told by whoever started it, in one line rather than the host's stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        builder.WebHost.ConfigureKestrel(k => k.Listen(options.Address, options.Port));
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(options.Clock);

        var store = await options.Store.OpenAsync(options.Clock, token: token);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(new Accounts(store, options.Clock, options.PasswordIterations));
        builder.Services.AddSingleton(new Documents(store, options.Clock));
        builder.Services.AddSingleton(new LeaderboardStore(store, options.Clock));
        builder.Services.AddSingleton(new RemoteConfigStore(store, options.Clock));
        builder.Services.AddSingleton(new SyncDates(store, options.Clock));
        builder.Services.AddSingleton(new TrackingStore(store, options.Clock));
        builder.Services.AddSingleton(new ShortLinks(store, options.Clock));
        var igp = new IgpCatalog(store);
        builder.Services.AddSingleton(igp);
        WebApplication? app = null;
        try
        {
            await igp.SeedAsync(token);
            app = builder.Build();
            app.UseGatekeeping(secret);
            app.UseApiErrors();
            app.UseRouting();
            app.MapHealth();
            app.MapAccounts();
            app.MapDocuments();
            app.MapFunctions();
            if (options.DevOutbox) app.MapDevOutbox();
            app.MapLeaderboards();
            app.MapRemoteConfig();
            app.MapTracking();
            ShortLinks.MapLinks(app);
            app.MapIgp();
            routes?.Invoke(app);
            await app.StartAsync(token);
        }
        catch
        {
            if (app is not null) await app.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        var host = options.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{options.Address}]" : options.Address.ToString();
        var server = new BackendServer(app, store, $"http://{host}:{port}/{secret}");
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Backend");
        try
        {
            await server.CheckHealthAsync(token);
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
        log.LogInformation("Backend - listening on http://{Host}:{Port}/… (store: {Store}, schema version {Version}); request key {Key}{Outbox}",
            host, port, options.Store, store.SchemaVersion, options.RequestKey is null ? "none: enciphered forms are refused" : "set",
            options.DevOutbox ? "; the outbox of mails is readable at /dev/outbox" : "");
        return server;
    }

    private async Task CheckHealthAsync(CancellationToken token)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var reply = await client.GetAsync(BaseUrl + "/health", token);
        if (reply.StatusCode != HttpStatusCode.NoContent)
            throw new InvalidOperationException($"the backend's own health check answered {(int)reply.StatusCode}");
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        try { await _app.StopAsync(); }
        finally
        {
            await _app.DisposeAsync();
            await Store.DisposeAsync();
        }
    }
}
