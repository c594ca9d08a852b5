/*
 * Checks that a picture download whose connection breaks midway returns a result with an error
 * instead of throwing. A one-shot TCP server on the loopback address plays the web server.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform.Net;

namespace Platform.Tests.Net;

[Collection("runtime")]
public sealed class PictureDownloadTests
{
    [Fact]
    public async Task A_reply_cut_off_midway_is_an_error_result_not_a_failed_task()
    {
        // Port 0 lets the system pick a free port, read back once the listener has started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var serve = Task.Run(async () =>
        {
            using var socket = await listener.AcceptSocketAsync();
            var buffer = new byte[4096];
            await socket.ReceiveAsync(buffer); // the request
            // Promises 1000 bytes but sends 3 before closing.
            await socket.SendAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\nabc"));
            socket.Shutdown(SocketShutdown.Both);
        });
        PictureDownload.AllowedOrigin = new Uri($"http://127.0.0.1:{port}/");
        try
        {
            var result = await PictureDownload.GetAsync($"http://127.0.0.1:{port}/pictures/p.png");
            Assert.False(result.Ok);
            Assert.StartsWith("Picture download failed", result.Error);
        }
        finally
        {
            // The setting is static and would otherwise leak into later tests.
            PictureDownload.AllowedOrigin = null;
        }
        // Surfaces an exception thrown in the server task.
        await serve;
    }
}
