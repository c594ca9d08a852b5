/*
 * Covers which rows the more menu shows, what a click on each kind of row does and which web
 * addresses may be opened. Tests put their own rows into Config before the screen opens, because
 * the menu builds its rows from there on opening. Visibility also depends on the current brand,
 * which redeeming a voucher changes. The text page has no content of its own and shows what the
 * clicked row hands over.
 */
using Platform.Input;
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller.Main;
using Vantro.Service;
using Vantro.Tests.Shell;
using Vantro.ValueObject;

namespace Vantro.Tests.Screens;

/// <summary>The more menu and its text page on the menu scene with the embedded backend.</summary>
[Collection("app")]
public sealed class MoreMenuTests : MenuTest
{
    private static MoreScreen Menu => Driver.Screens["moreScreen"].GetComponent<MoreScreen>()!;

    /// <summary>
    /// A line has no visible caption, so it is listed as "---" to keep its place in the order.
    /// </summary>
    private static string[] Labels => Menu.buttonMoreScreens
        .Select(r => r.moreScreenVO!.type == "linebreak" ? "---" : r.text!.Value).ToArray();

    private static MoreScreenVO Row(string type, string btnText, string brand = "", string target = "") =>
        new() { type = type, btnText = btnText, brand = brand, target = target };

    /// <summary>
    /// Replaces the whole shared row list. Call it before opening the menu, as rows already built
    /// do not come from the new list.
    /// </summary>
    private static void Configure(params MoreScreenVO[] rows) => Config.moreScreenVOs = rows.ToList();

    [Theory]
    // a row's brand, the current brand -> shown
    [InlineData("", null, true)]
    [InlineData("", "Halvora", true)]
    [InlineData("none", null, true)]
    [InlineData("none", "Halvora", false)]
    [InlineData("Halvora", null, false)]
    [InlineData("Halvora", "Halvora", true)]
    [InlineData("Halvora", "Pellicor", false)]
    [InlineData("halvora", "Halvora", false)]
    public void A_row_shows_always_without_a_brand_only_without_one_for_none_else_only_for_that_very_brand(
        string rowBrand, string? current, bool shown)
    {
        // A null name stands for a learner without any brand, which differs from a row's "none".
        // Names are compared with case, so "halvora" stays hidden under "Halvora".
        var brand = current == null ? null : new Vantro.ValueObject.Brand { Name = current };
        Assert.Equal(shown, MoreScreen.IsShown(Row("screen", "X", rowBrand), brand));
    }

    [Fact]
    public void The_rows_follow_a_voucher_s_brand_on_the_next_opening_and_are_never_doubled()
    {
        // One row for everyone, one only without a brand and one only for Halvora. Two show at any
        // time: the voucher swaps the second for the third.
        Configure(Row("screen", "SCR_MORE_ABOUT", "", "aboutScreen"), Row("screen", "SCR_MORE_REDEEM_CODE", "none", "redeemVoucher"),
            Row("textScroll", "SCR_MORE_HALVORA_TIPS", "Halvora"));
        RegisterLearner();
        Assert.True(Await(Data.Instance.InitialiseData).Success);
        Go("moreScreen");
        Assert.Equal([Utility.Lang("SCR_MORE_ABOUT"), Utility.Lang("SCR_MORE_REDEEM_CODE")], Labels);
        Assert.Equal("Version 1.0.4", TextOf("MenuCanvas/ScreenOverlay/MoreScreen/Panel/VersionText"));

        // Opens the menu while it is already showing, the case in which rows could pile up.
        Go("moreScreen", record: false);
        Assert.Equal(2, Menu.buttonMoreScreens.Count);
        Engine.Step(1);
        // The two rows plus the version text, which sits in the same panel. Counting children as
        // well as the list catches old rows that were dropped from the list but left in the scene.
        Assert.Equal(2 + 1, Driver.Screens["moreScreen"].Transform.Find("Panel")!.Children.Count);

        var answers = new List<(bool, string)>();
        Vantro.Service.Brand.Instance.CheckVoucher("HALVORA-1001", (ok, m) => answers.Add((ok, m)));
        Pump(() => answers.Count > 0);
        // Exactly success with an empty message; the answer comes by callback, hence the pump
        // before it.
        Assert.Equal((true, ""), answers[0]);
        Go("profile");
        // The menu is left and opened again because the new brand takes effect when the rows are
        // next built.
        Go("moreScreen");
        Assert.Equal([Utility.Lang("SCR_MORE_ABOUT"), Utility.Lang("SCR_MORE_HALVORA_TIPS")], Labels);
        Engine.Step(1);
        Assert.Equal(2 + 1, Driver.Screens["moreScreen"].Transform.Find("Panel")!.Children.Count);
    }

    [Fact]
    public void Each_kind_of_row_does_its_own_thing_and_a_line_does_nothing()
    {
        // The clicks below address rows by position: 0 line, 1 settings, 2 screen, 3 text with a
        // page, 4 text without one, 5 an unknown type.
        Configure(Row("linebreak", ""), Row("settings", "SCR_MORE_SETTINGS"), Row("screen", "SCR_MORE_ABOUT", "", "aboutScreen"),
            new MoreScreenVO
            {
                type = "textScroll", btnText = "SCR_MORE_HOW_TO_PLAY",
                textScroll = new TextScroll { headingText = "SCR_MORE_HOW_TO_PLAY_HEADING", text = "SCR_MORE_HOW_TO_PLAY_TEXT", backBtnText = "SCR_MORE_BACK" },
            },
            Row("textScroll", "SCR_MORE_GROWN_UPS"), Row("unknown", "SCR_MORE_PRIVACY"));
        Go("moreScreen");
        var rows = Menu.buttonMoreScreens.Select(r => r.SceneObject).ToArray();
        var line = rows[0].Transform;
        Assert.True(line.Find("Linebreak")!.SceneObject.ActiveSelf);
        Assert.False(line.Find("Text")!.SceneObject.ActiveSelf);
        Assert.False(rows[1].Transform.Find("Linebreak")!.SceneObject.ActiveSelf);

        TestInput.Click(rows[0]);
        TestInput.Click(rows[5]);
        // Neither the line nor the unknown type may change the screen or open a popup.
        Assert.Equal("moreScreen", ShownScreen);
        Assert.False(Popups.IsBackdropOpen);

        TestInput.Click(rows[1]);
        Assert.True(Popups.IsSettingsOpen);
        Popups.DismissPopup();
        // Lets the settings popup go before the next row is clicked.
        Engine.Step(1);

        TestInput.Click(rows[2]);
        Assert.Equal("aboutScreen", ShownScreen);
        Go("moreScreen");

        // Fetched from the menu again, because the screen has been reopened since the rows array
        // was filled and may hold new objects.
        TestInput.Click(Menu.buttonMoreScreens[3].SceneObject);
        Assert.Equal("textScrollScreen", ShownScreen);
        const string page = "MenuCanvas/ScreenOverlay/TextScrollScreen/";
        Assert.Equal(Utility.Lang("SCR_MORE_HOW_TO_PLAY_HEADING"), TextOf(page + "HeadingText"));
        Assert.Equal(Utility.Lang("SCR_MORE_HOW_TO_PLAY_TEXT"), TextOf(page + "ScrollingPanel/ViewportPanel/ContentPanel/Text"));
        Assert.Equal(Utility.Lang("SCR_MORE_BACK"), TextOf(page + "BackBtn/Text"));
        TestInput.Click(page + "BackBtn");
        Assert.Equal("moreScreen", ShownScreen);

        // a text row without its page shows empty texts
        TestInput.Click(Menu.buttonMoreScreens[4].SceneObject);
        Assert.Equal("textScrollScreen", ShownScreen);
        // The page was last filled by the row before, so its texts must be overwritten with empty
        // ones and not simply left alone.
        Assert.Equal("", TextOf(page + "HeadingText"));
        Assert.Equal("", TextOf(page + "ScrollingPanel/ViewportPanel/ContentPanel/Text"));
    }

    /// <summary>
    /// Both the scheme and the absolute form count: "qtv.example.com/privacy" names a host but has
    /// no scheme, so it is not opened.
    /// </summary>
    [Theory]
    [InlineData("https://qtv.example.com/privacy", true)]
    [InlineData("http://qtv.example.com/help?x=1", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("qtv.example.com/privacy", false)]
    [InlineData("", false)]
    public void A_web_row_opens_only_absolute_http_and_https_addresses(string target, bool opened)
    {
        var asked = new List<string>();
        // Stands in for the device's browser: it records the address and reports success, so
        // nothing is really opened.
        DeviceSettings.OpenUrl = url =>
        {
            asked.Add(url);
            return true;
        };
        Configure(Row("url", "SCR_MORE_PRIVACY", "", target));
        Go("moreScreen");
        TestInput.Click(Menu.buttonMoreScreens[0].SceneObject);
        // An accepted address is asked for once and unchanged; a refused one never reaches the
        // opener. The menu stays on screen in both cases.
        Assert.Equal(opened ? [target] : [], asked);
        Assert.Equal("moreScreen", ShownScreen);
    }
}
