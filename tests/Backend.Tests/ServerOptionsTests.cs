using Backend.Server;

namespace Backend.Tests;

/// <summary>The server's command line: the edge settings it takes, and clear refusals of what it does not.</summary>
public sealed class ServerOptionsTests
{
    [Theory]
    [InlineData("--trusted-proxy 10.0.0.0/8 --trusted-proxy 192.168.1.2 --trusted-proxy ::1", null)]
    [InlineData("--max-sockets 500", null)]
    [InlineData("--trusted-proxy proxy.example", "is not an IP address or network")]
    [InlineData("--trusted-proxy 10.0.0.0/40", "is not an IP address or network")]
    [InlineData("--max-sockets 0", "is not a positive number of sockets")]
    [InlineData("--max-sockets", "needs a value")]
    public void TheEdgeSettingsAreReadOrRefusedClearly(string line, string? refusal)
    {
        string[] args = ["--data-dir", "/tmp/x", .. line.Split(' ')];
        if (refusal is not null)
        {
            Assert.Contains(refusal, Assert.Throws<ArgumentException>(() => ServerOptions.Parse(args)).Message);
            return;
        }
        var options = ServerOptions.Parse(args);
        if (line.Contains("--max-sockets")) Assert.Equal(500, options.MaxSockets);
        else
        {
            Assert.Equal(ServerOptions.DefaultMaxSockets, options.MaxSockets);
            Assert.Equal(["10.0.0.0/8", "192.168.1.2/32", "::1/128"], options.TrustedProxies.Select(p => p.ToString()));
        }
    }
}
