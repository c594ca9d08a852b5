/*
 * Checks the device services that work without a window: the language name, opening of web
 * addresses, orientation, sleep timeout and clipboard. The constructor swaps DeviceInfo's static
 * launcher for one that records the start request, so no program is run, and Dispose puts the real
 * one back. DeviceScreen and Display also hold static state, so the order of assignments within a
 * test matters.
 */
using System.Diagnostics;
using System.Globalization;
using Platform.Device;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.Tests.Device;

[Collection("runtime")]
public sealed class DeviceTests : RuntimeTest
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this still reads the real launcher
    /// and not the recording one.
    /// </summary>
    private readonly Func<ProcessStartInfo, bool> _realLauncher = DeviceInfo.Launcher;
    private readonly List<ProcessStartInfo> _launched = new();

    public DeviceTests() => DeviceInfo.Launcher = s =>
    {
        _launched.Add(s);
        return true;
    };

    public override void Dispose()
    {
        DeviceInfo.Launcher = _realLauncher;
        base.Dispose();
    }

    /// <summary>
    /// Region and script do not count: zh-CN and zh-Hant-TW both give Chinese. The empty name is
    /// .NET's invariant culture, which has no language.
    /// </summary>
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("en-GB", "English")]
    [InlineData("zh-CN", "Chinese")]
    [InlineData("zh-Hant-TW", "Chinese")]
    [InlineData("it-IT", "Italian")]
    [InlineData("de-CH", "German")]
    [InlineData("id-ID", "Indonesian")]
    [InlineData("fr-CA", "French")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("", "Unknown")]
    public void LanguageIsTheEnglishNameOfTheLocalesLanguage(string culture, string expected) =>
        Assert.Equal(expected, DeviceInfo.LanguageName(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void UnlistedLanguagesUseTheCulturesEnglishNameWithoutRegion()
    {
        var name = DeviceInfo.LanguageName(CultureInfo.GetCultureInfo("cy-GB"));
        Assert.Equal("Welsh", name);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://files.example.com/a")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("www.example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("-e http://example.com")]
    public void OnlyHttpAndHttpsAddressesAreOpened(string? url)
    {
        Assert.False(DeviceInfo.OpenUrl(url));
        Assert.Empty(_launched);
        Assert.True(Log.Contains("refused to open", LogLevel.Warning));
    }

    [Fact]
    public void AnAcceptedAddressGoesToXdgOpenAsOneArgumentWithoutAShell()
    {
        // The outer spaces are trimmed and the inner ones escaped, so everything after the
        // semicolon stays part of one address in one argument.
        Assert.True(DeviceInfo.OpenUrl("  https://example.com/a b;rm -rf ~ "));
        Assert.True(DeviceInfo.OpenUrl("HTTP://Example.com/Path?q=1"));
        Assert.Equal(2, _launched.Count);
        var start = _launched[0];
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(["https://example.com/a%20b;rm%20-rf%20~"], start.ArgumentList);
        // Scheme and host come out in lower case, while the path keeps its capitals.
        Assert.Equal(["http://example.com/Path?q=1"], _launched[1].ArgumentList);
    }

    [Fact]
    public void OrientationRequestTellsTheWindowHostWhetherToTurn()
    {
        var changes = 0;
        void Count() => changes++;
        DeviceScreen.OrientationChanged += Count;
        try
        {
            Assert.False(DeviceScreen.WantsLandscape);
            DeviceScreen.Orientation = DeviceOrientation.LandscapeLeft;
            Assert.True(DeviceScreen.WantsLandscape);
            Assert.Equal(ScreenOrientation.Landscape, Display.RequestedOrientation);
            Assert.Equal((800, 450), (DeviceScreen.Width, DeviceScreen.Height)); // headless: the surface turns at once

            // With both landscape directions barred, automatic rotation can only ask for portrait,
            // although the surface was just turned to landscape.
            DeviceScreen.AutorotateToLandscapeLeft = false;
            DeviceScreen.AutorotateToLandscapeRight = false;
            DeviceScreen.Orientation = DeviceOrientation.AutoRotation;
            Assert.False(DeviceScreen.WantsLandscape);
            Assert.Equal(ScreenOrientation.Portrait, Display.RequestedOrientation);

            DeviceScreen.AutorotateToLandscapeRight = true;
            Assert.False(DeviceScreen.WantsLandscape); // both allowed: stays as the window is
            // Wider than high, so automatic rotation now follows the window into landscape without
            // any new request.
            Display.SetSize(800, 450);
            Assert.True(DeviceScreen.WantsLandscape);

            DeviceScreen.Orientation = DeviceOrientation.AutoRotation;
            // Five assignments above changed a setting: one orientation, two flags off, automatic
            // rotation and one flag on. Repeating the same orientation and resizing the window
            // raise nothing.
            Assert.Equal(5, changes);
        }
        finally
        {
            // The event is static, so a handler left on it would go on being called by later
            // tests.
            DeviceScreen.OrientationChanged -= Count;
        }
    }

    [Fact]
    public void SleepTimeoutIsRecordedAndLoggedOncePerChange()
    {
        DeviceScreen.SleepTimeoutSetting = SleepTimeout.NeverSleep;
        // The repeated value must not log again, which is why the count below is 1.
        DeviceScreen.SleepTimeoutSetting = SleepTimeout.NeverSleep;
        DeviceScreen.SleepTimeoutSetting = SleepTimeout.SystemSetting;
        Assert.Equal(SleepTimeout.SystemSetting, DeviceScreen.SleepTimeoutSetting);
        Assert.Equal(1, Log.Count("sleep timeout set to never sleep"));
        Assert.Equal(1, Log.Count("sleep timeout set to the system setting"));
    }

    [Fact]
    public void ClipboardKeepsTextWithoutAWindow()
    {
        Clipboard.Text = "Hoi 你好";
        Assert.Equal("Hoi 你好", Clipboard.Text);
        // The null! gets a null past the compiler; it is read back as empty text and not as null.
        Clipboard.Text = null!;
        Assert.Equal("", Clipboard.Text);
    }
}
