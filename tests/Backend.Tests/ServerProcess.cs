using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Backend.Tests;

/// <summary>The built server program, run as a process of its own on a loopback port, ready once it answers /ready.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    /// <summary>The lines it wrote to its error stream (its log) so far.</summary>
    public List<string> Said { get; } = [];

    public Uri SocketAddress => new($"ws://127.0.0.1:{Port}/");

    public bool HasExited => _process.HasExited;

    /// <summary>The memory the process holds (resident set), in bytes.</summary>
    public long ResidentBytes
    {
        get
        {
            var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
    }

    public static async Task<ServerProcess> StartAsync(string dataDir, int port, string? postgres = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        if (postgres is not null) start.Environment[Backend.Server.ServerOptions.PostgresVariable] = postgres;
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Backend.Server.dll"), "--listen", $"127.0.0.1:{port}", "--data-dir", dataDir,
                 })
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        var server = new ServerProcess(process, port);
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (server.Said) server.Said.Add(e.Data); };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(process.HasExited, "the server stopped at its start");
            try
            {
                if ((await http.GetAsync($"http://127.0.0.1:{port}/ready")).StatusCode == HttpStatusCode.OK) return server;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                server.Dispose();
                throw new TimeoutException("The server did not start.");
            }
            await Task.Delay(100);
        }
    }

    /// <summary>Ends it at once, as a power cut or the kernel's OOM killer would.</summary>
    public async Task KillAsync()
    {
        _process.Kill();
        await _process.WaitForExitAsync();
    }

    /// <summary>Stops it the way a service manager does (SIGTERM) and waits for it.</summary>
    public async Task StopAsync()
    {
        Assert.Equal(0, SendSignal(_process.Id, SigTerm));
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await _process.WaitForExitAsync(timeout.Token);
    }

    private const int SigTerm = 15;

    /// <summary>libc's kill(2): the kill program is not on every machine (Debian's procps is optional).</summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }
}
