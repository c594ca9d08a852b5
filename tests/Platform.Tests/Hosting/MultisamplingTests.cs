/*
 * Checks how the multisampling setting is settled. One test feeds GraphicsDriver.IsSoftware
 * real-looking renderer names, where software ones must be told from hardware ones. The others go
 * through HostOptions.Parse, which takes the value from the command line, then from an environment
 * variable, and falls back to Auto.
 */
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Hosting;

public class MultisamplingTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer (swrast)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Software_renderers_are_told_from_hardware_ones(string renderer, bool software) =>
        Assert.Equal(software, GraphicsDriver.IsSoftware(renderer));

    [Theory]
    [InlineData(new string[0], Multisampling.Auto)]
    [InlineData(new[] { "--multisampling", "on" }, Multisampling.On)]
    [InlineData(new[] { "--multisampling", "off", "--frames", "3" }, Multisampling.Off)]
    [InlineData(new[] { "--multisampling", "auto" }, Multisampling.Auto)]
    public void The_command_line_forces_multisampling_either_way(string[] args, Multisampling expected) =>
        Assert.Equal(expected, HostOptions.Parse(args, "Probe").Multisampling);

    [Theory]
    [InlineData("4x", "auto, on or off")]
    [InlineData(null, "--multisampling")]
    public void A_bad_multisampling_value_is_refused(string? value, string refusal)
    {
        // A null value stands for the flag given as the last argument with nothing after it, and
        // the message must then name the flag instead of the accepted words.
        string[] args = value == null ? ["--multisampling"] : ["--multisampling", value];
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args, "Probe"));
        Assert.Contains(refusal, e.Message);
    }

    [Fact]
    public void The_environment_setting_forces_it_unless_the_command_line_says_otherwise()
    {
        // The variable's name is the "Probe" given to Parse, in capitals, plus the setting. It
        // holds for the whole process, so the finally block must remove it, or a later Parse with
        // no arguments would give Off where Auto is expected.
        Environment.SetEnvironmentVariable("PROBE_MULTISAMPLING", "off");
        try
        {
            Assert.Equal(Multisampling.Off, HostOptions.Parse([], "Probe").Multisampling);
            Assert.Equal(Multisampling.On, HostOptions.Parse(["--multisampling", "on"], "Probe").Multisampling);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PROBE_MULTISAMPLING", null);
        }
    }
}
