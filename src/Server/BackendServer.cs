using System.Net;
using System.Threading.RateLimiting;
using Backend.Media;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Backend.Server;

/// <summary>
/// The backend service as a network server (ASP.NET Core): the same JSON text messages as the embedded backend
/// over WebSocket at "/", push messages over the player's sockets, the uploaded pictures at GET "/pictures/{name}",
/// GET "/health" (the process answers) and GET "/ready" (it takes requests). Stopping finishes the requests in
/// flight, closes the sockets and then the database.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    private const string SocketLimit = "sockets";

    private readonly WebApplication _app;
    private readonly ServerOptions _options;
    private int _stopped;

    private BackendServer(WebApplication app, BackendService service, ServerOptions options)
    {
        _app = app;
        Service = service;
        _options = options;
    }

    public BackendService Service { get; }

    /// <summary>The address clients connect to, e.g. "ws://127.0.0.1:40111/" ("wss://" with a certificate).</summary>
    public Uri SocketAddress { get; private set; } = null!;

    /// <summary>The address of the HTTP endpoints, e.g. "http://127.0.0.1:40111/".</summary>
    public Uri HttpAddress { get; private set; } = null!;

    /// <summary>Completes once the server has stopped (a signal, or <see cref="StopAsync"/>).</summary>
    public Task Stopped => _app.WaitForShutdownAsync();

    public static async Task<BackendServer> StartAsync(ServerOptions options)
    {
        Directory.CreateDirectory(options.DataDir);
        Directory.CreateDirectory(options.UploadsDir);
        var backendOptions = new BackendOptions { DatabasePath = options.DatabasePath, Log = options.Log };
        var service = new BackendService(options.Backend?.Invoke(backendOptions) ?? backendOptions);
        try
        {
            var server = new BackendServer(Build(options, service), service, options);
            await server._app.StartAsync().ConfigureAwait(false);
            var bound = new Uri(server._app.Services.GetRequiredService<IServer>().Features
                .Get<IServerAddressesFeature>()!.Addresses.First());
            server.HttpAddress = new Uri($"{bound.Scheme}://{bound.Authority}/");
            server.SocketAddress = new Uri($"{(bound.Scheme == "https" ? "wss" : "ws")}://{bound.Authority}/");
            options.Log?.Invoke($"backend server: listening on {server.SocketAddress}");
            return server;
        }
        catch
        {
            service.Dispose();
            throw;
        }
    }

    private static WebApplication Build(ServerOptions options, BackendService service)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = options.ShutdownTimeout);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // No endpoint takes a body; request messages come over the socket, under their own limit.
            kestrel.Limits.MaxRequestBodySize = 0;
            kestrel.Listen(options.Listen, listen =>
            {
                if (options.CertificatePath is not null) listen.UseHttps(options.CertificatePath, options.CertificatePassword);
            });
        });
        builder.Services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limits.AddPolicy(SocketLimit, context => RateLimitPartition.GetFixedWindowLimiter(
                Source(context),
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.ConnectionsPerMinute, Window = TimeSpan.FromMinutes(1) }));
        });

        var app = builder.Build();
        app.UseWebSockets();
        app.UseRateLimiter();
        var lifetime = app.Lifetime;
        app.MapGet("/health", () => Results.Text("ok"));
        app.MapGet("/ready", () => lifetime.ApplicationStopping.IsCancellationRequested
            ? Results.Text("stopping", statusCode: StatusCodes.Status503ServiceUnavailable)
            : Results.Text("ready"));
        app.MapGet("/pictures/{name}", (string name) =>
            PictureFiles.Find(options.UploadsDir, name, PictureFiles.DefaultMaxBytes) is { } file
                ? Results.File(file, PictureFiles.ContentType(name))
                : Results.NotFound());
        app.Map("/", async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            var origin = context.Request.Headers.Origin.ToString();
            if (origin.Length > 0 && !options.AllowedOrigins.Contains(origin, StringComparer.OrdinalIgnoreCase))
            {
                context.Response.StatusCode = StatusCodes.Status403Forbidden;
                return;
            }
            using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            await new SocketSession(socket, options)
                .RunAsync(service, Source(context), lifetime.ApplicationStopping, context.RequestAborted).ConfigureAwait(false);
        }).RequireRateLimiting(SocketLimit);
        return app;
    }

    /// <summary>Where a client's requests come from: its remote address (the limits on guessing count per source).</summary>
    private static string Source(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? IPAddress.None.ToString();

    /// <summary>Stops taking connections, finishes the requests in flight, closes the sockets and the database.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        Service.Dispose();
        _options.Log?.Invoke("backend server: stopped");
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
