using Platform.Runtime;
using Platform.Templates;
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
}
