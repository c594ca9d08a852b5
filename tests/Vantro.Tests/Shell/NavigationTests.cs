/*
 * Navigation in the menu is tested across the parts that share it: the Screen service keeps the
 * current key and the history, MenuDriver shows the screen for a key and picks its chrome, and the
 * title bar and footer follow. A test navigates with Go, which also steps one frame, and then
 * compares the service's key with the screen that is really active. The two can differ, for
 * example after back has fallen through to home. Captured analytics events show how many
 * navigations took place.
 */
using Platform.Analytics;
using Platform.Runtime;
using Platform.UI;
using Vantro.Service;

namespace Vantro.Tests.Shell;

[Collection("app")]
public class NavigationTests : MenuTest
{
    [Fact]
    public void The_first_start_shows_loading_unrecorded_and_every_key_of_the_table_opens_with_its_chrome()
    {
        // "loading" came first without a history entry; the backend was available, so it went on, recorded
        var first = Analytics.Events.Where(e => e.Name == "MenuNaviation").Select(e => (string)e.Value).ToList();
        // The constructor of MenuTest has already run, so both events come from the start-up and
        // none from this test.
        Assert.Equal(["loading", "codeConfirm"], first);
        Assert.Equal(["codeConfirm"], Nav.History);
        Assert.False(Log.Contains("Failed to find prefab"));
        Assert.Equal(MenuDriver.ScreenTable.Select(r => r.Key).Order(), Driver.Screens.Keys.Order());

        // without a game result (the launcher sets a score of 0) the post-game screens send the learner home at once
        string[] leaveWithoutResult = ["gameOverSummary", "gameOverShare", "gameOverNext"];
        // without a current game or team these go back at once
        string[] leaveWithoutSelection = ["createChallenge", "socialViewTeam", "socialSelectContacts"];
        // Each key falls into one of three groups: it is left at once, it sends the learner home,
        // or it stays and must show the chrome of its row.
        foreach (var (key, _, _) in MenuDriver.ScreenTable)
        {
            // A score of -1 stands for no result. It is set before each key, because the game-over
            // screens would otherwise take a score of 0 for a finished game.
            State.Instance.CurrentScore = -1;
            Go(key);
            if (leaveWithoutSelection.Contains(key))
            {
                Assert.NotEqual(key, ShownScreen);
                continue;
            }
            if (leaveWithoutResult.Contains(key))
            {
                Assert.Equal("home", ShownScreen);
                continue;
            }
            var chrome = MenuDriver.ChromeFor(key);
            Assert.Equal(key, ShownScreen);
            Assert.Equal(key, Driver.currentScreen);
            Assert.True(chrome.Header == HeaderObject.ActiveSelf, key);
            // The bar and the footer are compared through their showing flag, the header through
            // its object's active state.
            Assert.True(chrome.TitleBar == Bar.showing, key);
            Assert.True(chrome.Footer == Foot.showing, key);
            Assert.Equal(chrome.Title, Bar.title!.stringName);
            Assert.Equal(key, Foot.CurrentScreen);
            // the plain screens show their title
            if (Driver.Screens[key].GetComponent<Controller.PlaceholderScreen>() != null)
                Assert.NotEqual("", Driver.Screens[key].Transform.Find("Title")?.SceneObject.GetComponent<Text>()?.Value ?? "");
        }
    }

    [Theory]
    [InlineData("rewardScreen", false, false, false, "TITLE_DEFAULT")]
    [InlineData("home", true, true, true, "TITLE_MAIN")]
    [InlineData("profileSelf", false, true, false, "TITLE_PROFILE_SELF")]
    [InlineData("gameOverNext", false, false, true, "")]
    [InlineData("friendProfileScreen", false, true, true, "Friend")]
    public void Chrome_rows(string key, bool header, bool titleBar, bool footer, string title) =>
        Assert.Equal(new MenuDriver.Chrome(header, titleBar, footer, title), MenuDriver.ChromeFor(key));

    [Fact]
    public void Home_takes_the_brand_title_only_when_it_is_text()
    {
        // The brand's items may hold values of other types than text. A string replaces the home
        // title, while the number 3.0 below is passed over and leaves TITLE_MAIN.
        Brand.Instance.currentBrand = new ValueObject.Brand { Items = new() { ["titlebartext"] = "TITLE_MAIN_HALVORA" } };
        Assert.Equal("TITLE_MAIN_HALVORA", MenuDriver.ChromeFor("home").Title);
        Brand.Instance.currentBrand = new ValueObject.Brand { Items = new() { ["titlebartext"] = 3.0 } };
        Assert.Equal("TITLE_MAIN", MenuDriver.ChromeFor("home").Title);
    }

    [Fact]
    public void A_key_without_a_screen_logs_and_changes_nothing()
    {
        Go("socialList");
        // The captured log is emptied so that the checks below see the messages of the missing
        // screen alone.
        Log.ClearCaptured();
        // a row whose template is missing is told once, as the driver's warning, and registers nothing
        Assert.False(Driver.InitScreen("nowhere", "Nowhere", "NoSuchScreen"));
        Assert.True(Log.Contains("MenuDriver: Failed to find prefab for nowhere.", LogLevel.Warning));
        Assert.False(Log.Contains("NoSuchScreen", LogLevel.Error));
        // The unknown key must leave the whole view as it was: the screen, the driver's key, the
        // header, both bars and the title still belong to socialList.
        Go("nowhere");
        Assert.True(Log.Contains("MenuDriver: nowhere does not exist."));
        Assert.Equal("socialList", ShownScreen);
        Assert.Equal("socialList", Driver.currentScreen);
        Assert.True(HeaderObject.ActiveSelf);
        Assert.True(Bar.showing && Foot.showing);
        Assert.Equal("TITLE_SOCIAL_LIST", Bar.title!.stringName);
    }

    [Fact]
    public void Without_the_QR_switch_its_screens_are_not_registered()
    {
        VantroSDK.isQRScanner = false;
        VantroSDK.hasInsightsCode = false;
        // The switches are read while the menu registers its screens, so they take effect with a
        // reload of the scene.
        ReloadMenu();
        Assert.DoesNotContain("profileQRCode", Driver.Screens.Keys);
        Assert.DoesNotContain("socialQRCode", Driver.Screens.Keys);
        Assert.DoesNotContain("profileInsights", Driver.Screens.Keys);
        var shown = ShownScreen;
        Go("profileQRCode");
        Assert.True(Log.Contains("MenuDriver: profileQRCode does not exist."));
        Assert.Equal(shown, ShownScreen);
    }

    [Fact]
    public void History_pushes_once_per_new_key_and_back_with_one_entry_shows_home()
    {
        // The start-up left codeConfirm in the history; without this the counts below would be one
        // too high.
        Nav.ClearHistory();
        Analytics.ClearCaptured();
        Go("subjects");
        // The same key again adds no history entry but still sends an analytics event, which is
        // why "subjects" appears twice in the list at the end.
        Go("subjects");
        Assert.Single(Nav.History);
        Go("gameList");
        Assert.Equal(2, Nav.History.Count);
        Assert.True(Nav.HasBack());
        Engine.Step(1);
        Assert.True(Bar.backBtn!.ActiveSelf);

        // Back removes gameList and shows the entry below it. One entry is then left, so HasBack
        // no longer holds and the bar hides its button.
        Nav.Back(false);
        Assert.Equal("subjects", Nav.GetScreen());
        Assert.Equal("subjects", ShownScreen);
        Engine.Step(1);
        Assert.False(Bar.backBtn!.ActiveSelf);

        // An unrecorded screen leaves the history at its one entry. Back then shows home without
        // touching the service, so GetScreen still says gameSearch and "subjects" stays in the
        // history.
        Go("gameSearch", record: false);
        Nav.Back(false);
        Assert.Equal("home", ShownScreen);
        Assert.Equal("gameSearch", Nav.GetScreen());
        Assert.Equal(["subjects"], Nav.History);

        // one analytics line per navigation, with the key shown
        Assert.Equal(["subjects", "subjects", "gameList", "subjects", "gameSearch", "home"],
            Analytics.Events.Where(e => e.Name == "MenuNaviation").Select(e => (string)e.Value));
        Assert.All(Analytics.Events.Where(e => e.Name == "MenuNaviation"), e => Assert.Equal("UserChangedScreen", e.Parameter));
    }

    [Fact]
    public void Back_on_the_own_profile_asks_the_screen_unless_checks_are_skipped()
    {
        Nav.ClearHistory();
        Go("profile");
        Go("profileSelf");
        var asked = 0;
        // The handler counts how often the service asks the screen before it leaves; Back(false)
        // asks, Back(true) goes straight back, so the count stays at 1.
        Nav.SelfScreenCheckEvent += () => asked++;
        Nav.Back(false);
        // the own-profile screen had nothing to keep and went back itself
        Assert.Equal(1, asked);
        Assert.Equal("profile", ShownScreen);

        Go("profileSelf");
        Nav.Back(true);
        Assert.Equal(1, asked);
        Assert.Equal("profile", ShownScreen);
    }

    [Fact]
    public void Navigation_without_a_listener_only_keeps_the_key()
    {
        // A fresh service has no driver listening, so the key and history change but no screen is
        // shown and no analytics event is sent.
        var nav = new Vantro.Service.Screen();
        Analytics.ClearCaptured();
        nav.GoTo("a", true);
        nav.GoTo("b", true);
        Assert.Equal("b", nav.GetScreen());
        Assert.True(nav.HasBack());
        Assert.DoesNotContain(Analytics.Events, e => e.Name == "MenuNaviation");

        var imported = new Vantro.Service.Screen();
        // The last imported key becomes the current one, so back goes from z to y.
        imported.ImportHistory(["x", "y", "z"]);
        Assert.Equal("z", imported.GetScreen());
        imported.Back(false);
        Assert.Equal("y", imported.GetScreen());
    }

    [Fact]
    public void Footer_tabs_follow_the_screen_and_a_tap_on_the_shown_tab_does_nothing()
    {
        Go("gameList");
        // gameList has no tab of its own and lights the explore tab, the one whose button opens
        // subjects.
        Assert.Same(Foot.exploreImage, Foot.TabOf("gameList"));
        Assert.Equal(Config.footerSelected, Foot.exploreImage!.Color);
        Assert.Equal(Config.footer, Foot.homeImage!.Color);
        Analytics.ClearCaptured();
        // The tap names the screen already shown, so it must end before any navigation; an event
        // here would mean that the screen was opened again.
        Foot.ChangeScreen("gameList");
        Assert.Empty(Analytics.Events);
        Foot.ChangeScreen("subjects");
        Assert.Equal("subjects", ShownScreen);
        Go("home");
        Assert.True(Foot.homeCharSelected!.ActiveSelf);
        Assert.Equal(Config.footer, Foot.exploreImage.Color);
    }

    [Fact]
    public void Clicking_the_tab_buttons_and_the_back_button_navigates()
    {
        SignInWithContent();
        Go("moreScreen");
        Platform.UI.TestInput.Click("MenuCanvas/Footer/ExploreButton");
        Engine.Step(1);
        Assert.Equal("subjects", ShownScreen);
        // moreScreen was recorded before subjects, so the history has two entries and the button
        // leads back to it.
        Platform.UI.TestInput.Click("MenuCanvas/TitleBar/GoBack");
        Engine.Step(1);
        Assert.Equal("moreScreen", ShownScreen);
    }
}
