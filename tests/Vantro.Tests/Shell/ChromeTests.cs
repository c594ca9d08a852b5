/*
 * Covers the parts of the menu that stay around the screens: header, title bar, background,
 * language button and the factories that screens use for their buttons. The menu base class
 * supplies the driver that moves between screens, and tests that need a player record or content
 * sign in first. Changes are made through the profile, brand and localisation services, and the
 * tests then read the visible components to see whether the change has reached them.
 */
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller;
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Shell;

[Collection("app")]
public class ChromeTests : MenuTest
{
    /// <summary>
    /// Ids count from 1 and names from "A", in the order of the thresholds, so Levels(0, 100, 300)
    /// gives A, B and C.
    /// </summary>
    private static Leveling[] Levels(params int[] values) =>
        values.Select((v, i) => new Leveling { id = i + 1, value = v, name = ((char)('A' + i)).ToString() }).ToArray();

    /// <summary>
    /// The bar is the share of the way from the reached threshold to the next: 150 lies between 100
    /// and 300, so (150 - 100) / 200 = 0.25. At the last threshold and beyond it there is no next
    /// one, and the bar stays full at 1.
    /// </summary>
    [Theory]
    [InlineData(0, "A", 0f)]
    [InlineData(150, "B", 0.25f)]
    [InlineData(300, "C", 1f)]
    [InlineData(400, "C", 1f)]
    public void Level_title_and_bar_follow_the_thresholds(int xp, string title, float bar)
    {
        var levels = Levels(0, 100, 300);
        Assert.Equal(title, Header.LevelTitle(levels, xp));
        Assert.Equal(bar, Header.BarFraction(levels, xp), 3);
    }

    [Fact]
    public void Below_the_first_threshold_the_title_is_empty()
    {
        var levels = Levels(50, 100);
        Assert.Equal("", Header.LevelTitle(levels, 20));
        // Before any level is reached, the bar runs from zero to the first threshold: 20 of 50 is
        // 0.4.
        Assert.Equal(0.4f, Header.BarFraction(levels, 20), 3);
    }

    [Fact]
    public void The_title_names_the_level_reached_by_position_whatever_the_ids()
    {
        var levels = new[]
        {
            new Leveling { id = 10, value = 0, name = "Seed" },
            new Leveling { id = 20, value = 100, name = "Sprout" },
            new Leveling { id = 30, value = 300, name = "Tree" },
        };
        // 150 reaches the second entry. Ids of 10, 20 and 30 make sure that a lookup treating the
        // id as a position would not pass.
        Assert.Equal("Sprout", Header.LevelTitle(levels, 150));
    }

    [Fact]
    public void The_header_shows_the_record_and_the_display_name_as_typed()
    {
        SignInWithContent();
        Go("home");
        var header = HeaderObject.GetComponent<Header>()!;
        Profile.Instance.UpdateExpBalance(0);
        var first = Data.Instance.GetLeveling()[0];
        Assert.Equal(first.name, header.userTitle!.stringName);

        // With rich text off, the markup in a name is shown as plain characters and can't style
        // the header.
        Profile.Instance.UpdateName("<#FF0000>Mia</color>");
        Assert.Equal("<#FF0000>Mia</color>", header.profileName!.VisibleText);
        Assert.False(header.profileName.RichText);

        Profile.Instance.UpdateCoinsBalance(42);
        Assert.Equal("42", header.profileCoins!.Value);
    }

    [Fact]
    public void A_language_switch_re_texts_a_label_that_is_hidden()
    {
        // Visiting the screen and leaving it again creates its label and then hides it, which is
        // the state under test.
        Go("subjects");
        Go("home");
        var hidden = Driver.Screens["subjects"];
        Assert.False(hidden.ActiveSelf);
        var label = hidden.Transform.Find("ScrollingPanel/ViewportPanel/ContentPanel/SubjectListPanel/SubjectSearchBar/Text")!
            .SceneObject.GetComponent<Text>()!;
        Assert.Equal(Utility.Lang("SCR_HOME_SEARCH_PLACEHOLDER"), label.Value);

        Assert.True(Localisation.Instance!.SwitchLanguage(Localisation._GERMAN));
        // The literal word proves that the German table is in use; comparing labels with the table
        // alone would not show which language it holds.
        Assert.Equal("Entdecken", Localisation.Instance.GetText("UI_FOOTER_EXPLORE"));
        Assert.Equal(Localisation.Instance.GetText("SCR_HOME_SEARCH_PLACEHOLDER"), label.Value);
        Assert.Equal("Entdecken", TextOf("MenuCanvas/Footer/ExploreButton/Label"));
        Assert.Equal(Localisation.Instance.GetText("TITLE_MAIN"), TextOf("MenuCanvas/TitleBar/Title"));
    }

    [Fact]
    public void The_language_button_switches_and_raises_its_event_even_for_an_unknown_language()
    {
        var template = Platform.Templates.Template.Load("Prefabs/Menu/Common/LanguageButton")!;
        var button = template.Instantiate(Driver.screenLayer!.Transform).GetComponent<LanguageButton>()!;
        Engine.Step(1);
        var raised = 0;
        button.EventChangeLanguage += () => raised++;
        button.SetData(new Language { text = "italian", label = "LANGUAGE_ITALIAN" });
        Assert.Equal(Utility.Lang("LANGUAGE_ITALIAN"), button.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value);
        button.HandleClick();
        Assert.Equal("italian", Localisation.Instance!.GetLanguage());
        // An unknown language leaves Italian in place, yet the click still raises the event, which
        // brings the count to 2.
        button.SetData(new Language { text = "klingon", label = "X" });
        button.HandleClick();
        Assert.Equal("italian", Localisation.Instance.GetLanguage());
        Assert.Equal(2, raised);

        // Without data the click is only logged: no event is raised and the count stays at 2.
        button.SetData(null);
        button.HandleClick();
        Assert.True(Log.Contains("Language button: Button has no language value object attached."));
        Assert.Equal(2, raised);
    }

    [Fact]
    public void A_bar_shown_twice_slides_in_once_and_a_bar_never_shown_ignores_hide()
    {
        var bar = Bar;
        Go("codeConfirm");
        Assert.False(bar.showing);
        bar.HideBar();
        Assert.False(bar.showing);
        // The tween is read only after the first show. The second show must leave it open, so
        // showing can't be a plain toggle.
        bar.ShowBar();
        var tween = bar.coreTween!;
        Assert.True(tween.IsOpened);
        bar.ShowBar();
        Assert.True(bar.showing && tween.IsOpened);
        bar.HideBar();
        Assert.False(tween.IsOpened);
    }

    [Fact]
    public void The_title_bar_takes_the_brand_colour_and_ignores_one_that_is_no_colour()
    {
        Vantro.Service.Brand.Instance.currentBrand = new ValueObject.Brand { Items = new() { ["titlebarcolor"] = "#112233" } };
        Bar.UpdateBrand();
        Assert.Equal(Utility.HexToColor("#112233"), Bar.titleBarImage!.Color);
        // A text that is no colour brings back the configured default, not the #112233 applied
        // just before.
        Vantro.Service.Brand.Instance.currentBrand = new ValueObject.Brand { Items = new() { ["titlebarcolor"] = "purple" } };
        Bar.UpdateBrand();
        Assert.Equal(Config.titleBarColor, Bar.titleBarImage.Color);
    }

    [Fact]
    public void The_chrome_follows_the_brand_named_by_the_player_record()
    {
        SignInWithContent();
        // Cleared so that the colour below has to come from the brand named in the record and not
        // from one left current. UpdateBrand is not called here: the profile update alone has to
        // reach the bar.
        Vantro.Service.Brand.Instance.currentBrand = null;
        Vantro.Service.Profile.Instance.UpdateCurrentBrand("Halvora");
        Assert.Equal(Utility.HexToColor("#2E9C86"), Bar.titleBarImage!.Color);
        Go("home");
        Assert.Equal("TITLE_MAIN_HALVORA", Bar.title!.stringName);
    }

    [Fact]
    public void The_background_shows_the_wallpaper_else_the_brand_else_the_default_and_fits_the_screen()
    {
        SignInWithContent();
        var bg = SceneObject.FindComponent<AppBackground>()!;
        // A local function, because the sprite changes during the test and its name has to be read
        // afresh at each check.
        string Shown() => bg.background!.Sprite!.Name;
        var profile = Vantro.Service.Profile.Instance;

        profile.UpdateWallpaper("WALLPAPER_PATTERN_HIVE");
        Assert.Equal("wallpaper_qtv_hive", Shown());
        // A null selection must leave the wallpaper of the record in place, also after a move to
        // another screen.
        bg.HandleEventUpdateSelectedVG(Vantro.Service.Shop.VirtualGoodTypes.wallpaper, null);
        Go("splash");
        Assert.Equal("wallpaper_qtv_hive", Shown());

        // no wallpaper: the brand's background, and the default once no brand is current
        profile.UpdateWallpaper("");
        profile.UpdateCurrentBrand("Halvora");
        Assert.Equal("WALLPAPER_QTV_HALVORA", Shown());
        Go("loading");
        Assert.Equal("WALLPAPER_QTV_HALVORA", Shown());
        profile.UpdateCurrentBrand("");
        Vantro.Service.Brand.Instance.currentBrand = null;
        bg.UpdateBrand();
        Assert.Equal("loading_screen_bg", Shown());

        // portrait keeps the picture's own ratio; a 2:1 landscape screen gives 2
        var fitter = bg.bgFitter!.fitter!;
        // 450 by 800 and 540 by 960 both come to 0.5625, while 1600 by 800 gives 2.
        Platform.Rendering.Display.SetSize(450, 800);
        bg.bgFitter.ScaleBgToFit();
        Assert.Equal(540f / 960f, fitter.AspectRatio, 3);
        Platform.Rendering.Display.SetSize(1600, 800);
        bg.bgFitter.ScaleBgToFit();
        Assert.Equal(2f, fitter.AspectRatio, 3);
    }

    [Fact]
    public void Factories_give_nothing_without_template_or_panel_and_a_rejected_game_leaves_its_tile()
    {
        var panel = Driver.Screens["home"];
        var screen = panel.GetComponent<Controller.Screen>()!;
        var row = Platform.Templates.Template.Load("Prefabs/Menu/Common/MenuButton")!;
        Assert.Null(screen.CreateMenuButton(null, panel, null, null, "TITLE_MAIN", false));
        Assert.Null(screen.CreateMenuButton(row, null, null, null, "TITLE_MAIN", false));
        Assert.NotNull(screen.CreateMenuButton(row, panel, () => { }, null, "TITLE_MAIN", true));

        var refresher = Platform.Templates.Template.Load("Prefabs/Menu/Common/Refresher")!;
        Assert.Null(screen.CreateRefresher(null, panel, null, null));
        Assert.Null(screen.CreateRefresher(refresher, null, null, null));
        Assert.NotNull(screen.CreateRefresher(refresher, panel, null, () => { }));

        // Counted after the earlier factory calls, so the difference below is the game tile alone.
        // With a null game the factory returns null, but the tile it has already created stays in
        // the panel.
        var children = panel.Transform.ChildCount;
        Assert.Null(screen.CreateGameButton(Platform.Templates.Template.Load("Prefabs/Menu/Common/GameButton"), panel, null, null));
        Assert.Equal(children + 1, panel.Transform.ChildCount);

        screen.ClearPanel(panel);
        // Cleared children leave the panel by the next engine step, so the count is read only
        // after one.
        Engine.Step(1);
        Assert.Equal(0, panel.Transform.ChildCount);
    }
}
