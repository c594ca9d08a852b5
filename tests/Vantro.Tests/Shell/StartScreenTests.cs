using System.Diagnostics;
using Platform.Runtime;
using Platform.Templates;
using Vantro;
using Vantro.Dev;

namespace Vantro.Tests.Shell;

/// <summary>"--screen KEY": the start-up plugs the screen into the menu's first start, and only the first.</summary>
[Collection("app")]
public sealed class StartScreenTests : BackendAppTest
{
    private static Vantro.Service.Screen Nav => Vantro.Service.Screen.Instance;

    [Fact]
    public void The_asked_screen_follows_loading_at_the_first_start_and_a_reload_of_the_menu_keeps_its_own()
    {
        StartScreen.Key = "about";
        StartScreen.Plug();
        Assert.True(SceneTable.Install());
        SceneManager.LoadNow(SceneManager.EntryByName("menu")!);
        Pump(() => Nav.GetScreen() == "about");
        Engine.Step(30);
        Assert.Equal("about", Nav.GetScreen());
        Assert.Null(MenuDriver.FirstStart);

        Nav.GoTo("signin", true);
        SceneManager.LoadScene("menu");
        Engine.Step(3);
        Assert.Equal("signin", Nav.GetScreen());
    }

    [Fact]
    public void Without_a_screen_nothing_is_plugged_in()
    {
        StartScreen.Plug();
        Assert.Null(MenuDriver.FirstStart);
    }

    /// <summary>
    /// "--screen subjects --community-demo" on a new data folder: whether "loading" takes its step at once, when the
    /// backend comes late, or only after the demo could have signed in (its first frame held back), the learner sees
    /// subjects as one who came from home does: home under it, the back button shown and leading there.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(30, 0)]
    [InlineData(0, 1000)]
    public void With_the_demo_the_asked_screen_shows_as_reached_from_home_whenever_loading_moves_on(int framesWithoutBackend, int loadingHeldMs)
    {
        StartScreen.Key = "subjects";
        CommunityDemo.Requested = true;
        StartScreen.Plug();
        Hook.Outage = framesWithoutBackend > 0;
        Assert.True(SceneTable.Install());
        SceneManager.LoadNow(SceneManager.EntryByName("menu")!);
        var driver = SceneObject.FindComponent<MenuDriver>()!;
        if (loadingHeldMs > 0)
        {
            Pump(() => driver.Screens.ContainsKey("loading"));
            Assert.Equal("loading", Nav.GetScreen());
            var loading = driver.Screens["loading"];
            loading.SetActive(false);
            var held = Stopwatch.StartNew();
            Pump(() => held.ElapsedMilliseconds > loadingHeldMs || Nav.GetScreen() != "loading", loadingHeldMs * 2);
            if (Nav.GetScreen() == "loading") loading.SetActive(true);
        }
        Engine.Step(framesWithoutBackend);
        Hook.Outage = false;
        Pump(() => Nav.GetScreen() == "subjects" && SceneObject.Find("CommunityDemo") == null, 60_000);
        Engine.Step(30);

        Assert.Equal(["subjects", "home"], Nav.History);
        Assert.True(SceneObject.FindComponent<TitleBar>(includeInactive: true)!.backBtn!.ActiveSelf);
        Assert.True(driver.Screens["subjects"].ActiveSelf);
        Nav.Back(false);
        Engine.Step(3);
        Assert.Equal("home", Nav.GetScreen());
    }
}
