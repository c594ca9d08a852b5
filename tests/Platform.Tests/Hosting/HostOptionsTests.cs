/*
 * Checks HostOptions.Parse, which turns the arguments and an app name into typed options or throws
 * an ArgumentException saying what is wrong. The backend can also come from an environment
 * variable named after the app, used when the option is absent. Tests that make a temporary file
 * or set a variable undo it in a finally block, as both outlive the test.
 */
using Platform.Hosting;

namespace Platform.Tests.Hosting;

/// <summary>The host's command line: every option read to its value, and a wrong line refused with a clear message.</summary>
public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read_to_its_value()
    {
        // The script has to exist, because Parse reads it: a path that cannot be read is refused,
        // as a row further down shows.
        var script = Path.GetTempFileName();
        File.WriteAllLines(script, ["wait 0.5", "tap 10 20"]);
        try
        {
            // The -3 after --seed has to be taken as its value, although it starts with a dash
            // like an option.
            var o = HostOptions.Parse(
                ["--headless", "--frames", "600", "--screenshot", "/tmp/x.png", "--input", script, "--seed", "-3",
                 "--scene", "gallery", "--data-dir", "/tmp/d", "--backend", "wss://example.org:8443"], "Probe");
            Assert.True(o.Headless);
            Assert.Equal(600, o.Frames);
            Assert.Equal("/tmp/x.png", o.Screenshot);
            Assert.NotNull(o.Input);
            Assert.Equal(-3, o.Seed);
            Assert.Equal("gallery", o.Scene);
            Assert.Equal("/tmp/d", o.DataDir);
            Assert.Equal(new Uri("wss://example.org:8443"), o.Backend);
            Assert.Equal("Probe", o.AppName);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void An_empty_line_keeps_the_defaults()
    {
        var o = HostOptions.Parse([], "Probe");
        Assert.False(o.Headless);
        // Frames falls back to 0 where the other values are null, so an absent --frames cannot be
        // told from --frames 0 by its value.
        Assert.Equal(0, o.Frames);
        Assert.Null(o.Screenshot);
        Assert.Null(o.Input);
        Assert.Null(o.Seed);
        Assert.Null(o.Backend);
    }

    /// <summary>
    /// A bad value is quoted in the message, a missing value or a repeated option is reported by
    /// the option's name, and an unknown word is quoted as typed. An option given twice is an
    /// error; the last one does not win.
    /// </summary>
    [Theory]
    [InlineData("--frames -1", "'-1' is not a whole number")]
    [InlineData("--frames ten", "'ten' is not a whole number")]
    [InlineData("--frames", "--frames")]
    [InlineData("--seed 1.5", "'1.5' is not a whole number")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--input /no/such/script.txt", "--input:")]
    [InlineData("--backend http://example.org", "is not a backend address")]
    [InlineData("--frames 3 --frames 4", "--frames")]
    [InlineData("--fames 30", "'--fames'")]
    [InlineData("extra", "'extra'")]
    public void A_wrong_line_is_refused_with_what_is_wrong(string line, string refusal)
    {
        // The line is split at each space, so no row can hold a value with a space in it.
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(line.Split(' '), "Probe"));
        Assert.Contains(refusal, e.Message);
    }

    // An app name of its own: the settings of the environment are the process's, and test classes run at once.
    [Fact]
    public void The_backend_setting_stands_in_for_the_option_and_is_checked_as_well()
    {
        // The name is the app name in capitals plus _BACKEND, so "Elsewhere" reads
        // ELSEWHERE_BACKEND.
        Environment.SetEnvironmentVariable("ELSEWHERE_BACKEND", "ws://127.0.0.1:9");
        try
        {
            Assert.Equal(new Uri("ws://127.0.0.1:9"), HostOptions.Parse([], "Elsewhere").Backend);
            // The option wins when both are given.
            Assert.Equal(new Uri("ws://10.0.0.1:9"), HostOptions.Parse(["--backend", "ws://10.0.0.1:9"], "Elsewhere").Backend);
            Environment.SetEnvironmentVariable("ELSEWHERE_BACKEND", "nowhere");
            // The message names the variable, since the user typed no option that could be at
            // fault.
            Assert.Contains("ELSEWHERE_BACKEND", Assert.Throws<ArgumentException>(() => HostOptions.Parse([], "Elsewhere")).Message);
        }
        finally
        {
            // Setting a variable to null removes it from the process.
            Environment.SetEnvironmentVariable("ELSEWHERE_BACKEND", null);
        }
    }
}
