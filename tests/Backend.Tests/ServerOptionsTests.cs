/*
 * Feeds command lines to ServerOptions.Parse and checks either the options read or the text of the
 * ArgumentException. The theory tries one setting at a time, both taken and refused, while the
 * fact reads a full line, then a minimal one to see the defaults, then one without the required
 * data folder. No server is started, so the paths and addresses are only parsed.
 */
using Backend.Server;

namespace Backend.Tests;

/// <summary>The server's command line: the edge settings it takes, and clear refusals of what it does not.</summary>
public sealed class ServerOptionsTests
{
    /// <summary>
    /// A null refusal marks a line that must be accepted; otherwise the text is a part that the
    /// error message must contain.
    /// </summary>
    [Theory]
    [InlineData("--trusted-proxy 10.0.0.0/8 --trusted-proxy 192.168.1.2 --trusted-proxy ::1", null)]
    [InlineData("--max-sockets 500", null)]
    [InlineData("--trusted-proxy proxy.example", "is not an IP address or network")]
    [InlineData("--trusted-proxy 10.0.0.0/40", "is not an IP address or network")]
    [InlineData("--max-sockets 0", "--max-sockets: '0' is not a whole number of 1 or more")]
    [InlineData("--max-sockets", "--max-sockets")]
    [InlineData("--max-sockets 10 --max-sockets 20", "--max-sockets")]
    [InlineData("--listen 127.0.0.1", "is not HOST:PORT")]
    [InlineData("--listen example.org:80", "is not an IP address or localhost")]
    [InlineData("--public-address ftp://example.org", "is not an http(s) address")]
    [InlineData("--trusted-proxy", "--trusted-proxy")]
    [InlineData("--max-socket 5", "'--max-socket'")]
    public void TheEdgeSettingsAreReadOrRefusedClearly(string line, string? refusal)
    {
        // The required data folder is put in front, so that a refusal can only come from the
        // setting under test. A name without a value stays a single argument.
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

    [Fact]
    public void The_whole_line_is_read_and_the_data_folder_is_required()
    {
        var o = ServerOptions.Parse(["--listen", "[::1]:0", "--data-dir", "/tmp/d", "--public-address", "https://example.org/api",
                                     "--allow-origin", "https://a.example/", "--allow-origin", "https://b.example", "--certificate", "c.pfx",
                                     "--school-network", "203.0.113.0/24", "--learners-per-school-address", "60",
                                     "--demonstration-vouchers"]);
        Assert.Equal("[::1]:0", o.Listen.ToString());
        Assert.Equal("/tmp/d", o.DataDir);
        // The public address gains a closing slash, so that relative paths resolve below /api/
        // instead of replacing it.
        Assert.Equal(new Uri("https://example.org/api/"), o.PublicAddress);
        Assert.Equal(["https://a.example", "https://b.example"], o.AllowedOrigins);
        Assert.Equal("c.pfx", o.CertificatePath);
        Assert.Equal(ServerOptions.DefaultMaxSockets, o.MaxSockets);
        Assert.Equal(["203.0.113.0/24"], o.SchoolNetworks.Select(n => n.ToString()));
        Assert.Equal(60, o.LearnersPerSchoolAddress);
        Assert.True(o.DemonstrationVouchers);

        // With the data folder alone, the other settings must fall back to their defaults.
        var defaults = ServerOptions.Parse(["--data-dir", "/tmp/d"]);
        Assert.Equal("127.0.0.1:8080", defaults.Listen.ToString());
        Assert.Empty(defaults.AllowedOrigins);
        Assert.Null(defaults.CertificatePath);
        Assert.Empty(defaults.SchoolNetworks);
        Assert.False(defaults.DemonstrationVouchers);
        Assert.Equal(ServerOptions.DefaultLearnersPerSchoolAddress, defaults.LearnersPerSchoolAddress);

        Assert.Contains("--data-dir", Assert.Throws<ArgumentException>(() => ServerOptions.Parse(["--listen", "127.0.0.1:0"])).Message);
    }
}
