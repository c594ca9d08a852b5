/*
 * Checks that graphics settings are validated, stored in PlayerPrefs and passed on to the device,
 * and that MemoryClean works on a timer. The constructor swaps the DeviceSettings hooks for
 * recorders, so a test sees what would have reached the screen. Stored values are applied when
 * Graphics.Instance is first used, so screen size and preferences must be set before that.
 */
using Platform.Runtime;
using Platform.Storage;
using Vantro.Service;

namespace Vantro.Tests.Foundation;

[Collection("app")]
public class GraphicsTests : AppTest
{
    /// <summary>
    /// Null means that the hook has not been called, which is how the first test proves that
    /// defaults are not applied.
    /// </summary>
    private (int, int, bool)? _resolution;
    private int? _wait;

    public GraphicsTests()
    {
        DeviceSettings.ScreenSize = () => (1080, 1920);
        DeviceSettings.SetResolution = (w, h, full) => _resolution = (w, h, full);
        DeviceSettings.SetRefreshWait = level => _wait = level;
    }

    [Fact]
    public void First_use_stores_the_defaults_and_applies_nothing()
    {
        var g = Graphics.Instance;
        Assert.Equal(1f, g.GetResQuality());
        Assert.Equal(1, g.GetFpsQuality());
        Assert.Equal(1f, PlayerPrefs.GetFloat("graphics_res_quality"));
        Assert.Equal(1, PlayerPrefs.GetInt("graphics_fps_quality"));
        Assert.Null(_resolution);
    }

    [Fact]
    public void Valid_values_are_stored_and_applied_and_invalid_ones_refused()
    {
        var g = Graphics.Instance;
        Assert.True(g.SetResQuality(0.5f));
        Assert.Equal((540, 960, true), _resolution);
        Assert.False(g.SetResQuality(1.5f));
        Assert.False(g.SetResQuality(-0.1f));
        // NaN compares false with both bounds, so a check that only refuses values below 0 or
        // above 1 would let it through.
        Assert.False(g.SetResQuality(float.NaN));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("graphics_res_quality"));
        Assert.False(g.SetFpsQuality(3));
        Assert.Equal(1, PlayerPrefs.GetInt("graphics_fps_quality"));
        Assert.True(g.SetFpsQuality(0));
        Assert.Equal(0, _wait);
    }

    [Fact]
    public void Half_pixels_go_to_the_even_number_and_stored_values_apply_on_the_next_run()
    {
        DeviceSettings.ScreenSize = () => (5, 3);
        PlayerPrefs.SetFloat("graphics_res_quality", 0.5f);
        PlayerPrefs.SetInt("graphics_fps_quality", 2);
        var g = Graphics.Instance;
        // Halves round to the even neighbour: 5 * 0.5 = 2.5 gives 2 and 3 * 0.5 = 1.5 also gives
        // 2. Below, 5 * 0.7 = 3.5 gives 4 and 3 * 0.7 = 2.1 gives 2.
        Assert.Equal((2, 2, true), _resolution);
        Assert.Equal(2, _wait);
        g.UpdateResolution(0.7f);
        Assert.Equal((4, 2, true), _resolution);
    }

    [Fact]
    public void MemoryClean_clears_every_ten_seconds()
    {
        new SceneObject("Clean").AddComponent<MemoryClean>();
        // The counts are read after 9, 11 and 21 steps of one second, so the test does not depend
        // on which side of the exact tenth second the clearing falls.
        Engine.Step(9, 1f);
        Assert.Equal(0, Log.Count("Cleared Garbage"));
        Engine.Step(2, 1f);
        Assert.Equal(1, Log.Count("Cleared Garbage"));
        Engine.Step(10, 1f);
        Assert.Equal(2, Log.Count("Cleared Garbage"));
    }
}
