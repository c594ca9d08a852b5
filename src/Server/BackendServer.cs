using System.Net;
using System.Net.WebSockets;
using System.Threading.RateLimiting;
using Backend.Media;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Backend.Server;

/// <summary>
/// The backend service as a network server (ASP.NET Core): the same JSON text messages as the embedded backend
/// over WebSocket at "/", push messages over the player's sockets, the uploaded pictures at GET "/pictures/{name}"
/// and profile picture uploads at POST "/upload/{ticket}" (a multipart form with the part "file"), GET "/health" (the process answers) and GET "/ready" (it takes requests: not while stopping, nor while its database is out of reach). Stopping finishes the requests in
/// flight, closes the sockets and then the database.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    private const string SocketLimit = "sockets";

    /// <summary>Room for a form's boundaries and headers around the largest picture.</summary>
    private const int UploadFormOverhead = 64 * 1024;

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
        DataFolder.EnsureWritable(options.DataDir);
        DataFolder.EnsureWritable(options.UploadsDir);
        var backendOptions = new BackendOptions
        {
            DatabasePath = options.DatabasePath, PostgresConnection = options.PostgresConnection, Log = options.Log,
            SchoolNetworks = options.SchoolNetworks, LearnersPerSchoolAddress = options.LearnersPerSchoolAddress,
            DemonstrationVouchers = options.DemonstrationVouchers,
        };
        var service = new BackendService(options.Backend?.Invoke(backendOptions) ?? backendOptions);
        try
        {
            var server = new BackendServer(Build(options, service), service, options);
            await server._app.StartAsync().ConfigureAwait(false);
            var bound = new Uri(server._app.Services.GetRequiredService<IServer>().Features
                .Get<IServerAddressesFeature>()!.Addresses.First());
            server.HttpAddress = new Uri($"{bound.Scheme}://{bound.Authority}/");
            server.SocketAddress = new Uri($"{(bound.Scheme == "https" ? "wss" : "ws")}://{bound.Authority}/");
            var publicAddress = options.PublicAddress ?? server.HttpAddress;
            service.UseUploads(new Uri(publicAddress, "upload/").ToString(), new Uri(publicAddress, "pictures/").ToString(),
                options.UploadsDir);
            options.Log?.Invoke($"backend server: listening on {server.SocketAddress}" +
                                (options.PostgresConnection is null ? "" : " (data in PostgreSQL)"));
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
            // Only uploads take a body; request messages come over the socket, under their own limit.
            kestrel.Limits.MaxRequestBodySize = service.MaxPictureBytes + UploadFormOverhead;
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
        if (options.TrustedProxies.Count > 0)
        {
            // Forwarded addresses are believed only from the proxies named (none by default, not even loopback),
            // through every such proxy in turn.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = null };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in options.TrustedProxies) forwarded.KnownIPNetworks.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = options.PingInterval, KeepAliveTimeout = options.PingTimeout });
        app.UseRateLimiter();
        var sockets = new SocketCount(options.MaxSockets);
        var lifetime = app.Lifetime;
        app.MapGet("/health", () => Results.Text("ok"));
        app.MapGet("/ready", () => lifetime.ApplicationStopping.IsCancellationRequested
            ? Results.Text("stopping", statusCode: StatusCodes.Status503ServiceUnavailable)
            : service.Ready
                ? Results.Text("ready")
                : Results.Text("unavailable", statusCode: StatusCodes.Status503ServiceUnavailable));
        app.MapGet("/pictures/{name}", async (string name, HttpResponse response) =>
        {
            byte[]? picture;
            try
            {
                picture = await Task.Run(() => service.Picture(name)).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
            }
            if (picture is null) return Results.NotFound();
            // Served as what it is, never sniffed as something else.
            response.Headers.XContentTypeOptions = "nosniff";
            return Results.Bytes(picture, PictureFiles.ContentType(name));
        });
        app.MapPost("/upload/{ticket}", (string ticket, HttpRequest request) => TakeUpload(service, ticket, request));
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
            using var place = sockets.Take();
            if (place is null)
            {
                await RefuseFull(socket, context.RequestAborted).ConfigureAwait(false);
                return;
            }
            await new SocketSession(socket, context.Abort, options)
                .RunAsync(service, Source(context), lifetime.ApplicationStopping, context.RequestAborted).ConfigureAwait(false);
        }).RequireRateLimiting(SocketLimit);
        return app;
    }

    /// <summary>Closes a socket the server has no room for, saying so: "try again later" (1013).</summary>
    private static async Task RefuseFull(WebSocket socket, CancellationToken aborted)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        timeout.CancelAfter(TimeSpan.FromSeconds(5));
        try
        {
            await socket.CloseAsync(TryAgainLater, "the server is full; try again later", timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The client went away first.
        }
    }

    /// <summary>The close status "try again later" (RFC 6455's registry), which the framework does not name.</summary>
    public const WebSocketCloseStatus TryAgainLater = (WebSocketCloseStatus)1013;

    /// <summary>
    /// One profile picture upload, with the token of the session its address was made for ("Authorization:
    /// Bearer"): 200 taken, 400 not a form with a file, 413 too large, 403 refused.
    /// </summary>
    private static async Task<IResult> TakeUpload(BackendService service, string ticket, HttpRequest request)
    {
        var token = PictureFiles.BearerToken(request.Headers.Authorization.ToString());
        if (!request.HasFormContentType) return Results.BadRequest();
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            // A malformed form, a body above the limit, or a client gone away.
            return Results.BadRequest();
        }
        if (form.Files.GetFile("file") is not { } file) return Results.BadRequest();
        if (file.Length > service.MaxPictureBytes) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        using var bytes = new MemoryStream();
        await file.CopyToAsync(bytes).ConfigureAwait(false);
        var refused = await Task.Run(() => service.AcceptProfileImage(ticket, token, bytes.ToArray())).ConfigureAwait(false);
        return refused is null ? Results.Ok() : Results.StatusCode(StatusCodes.Status403Forbidden);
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
