/*
 * Plays whole visits to the avatar, profile, shop and badge screens, mostly by taps, and checks
 * the outcome on the screen, in the services and in the stored player record. A test first
 * registers a learner, then grants goods or coins directly on the server and, where the app must
 * know of them, fetches the account again before it opens a screen. Pictures, saves and sign-ins
 * finish later than the tap that starts them, so the steps wait with Pump, Settle or WaitForIcon
 * before they look. The screens' tiles are found by short code.
 */
using Platform.Input;
using Platform.Runtime;
using Platform.Templates;
using Platform.UI;
using Vantro.Controller;
using Vantro.Controller.Profile;
using Vantro.Controller.Shop;
using Vantro.Service;
using ShopService = Vantro.Service.Shop;

namespace Vantro.Tests.Community;

/// <summary>The avatar builder, the own profile, the shop and a friend's badges, driven by taps on the real backend.</summary>
[Collection("app")]
public class ProfileFlowTests : CommunityScreenTest
{
    private const string Builder = "AvatarBuilder/ViewportPanel/ContentPanel/";
    private const string Self = "ScreenScroller/ViewportPanel/ContentPanel/";

    /// <summary>
    /// The path is relative to the screen's root; a wrong one ends in a null reference here, not in
    /// a later assertion.
    /// </summary>
    private static SceneObject Find(string key, string path) => Driver.Screens[key].Transform.Find(path)!.SceneObject;

    /// <summary>
    /// Inactive tiles count too, so a panel can be read while it is hidden. The codes come in the
    /// order of the hierarchy, which the list comparisons rely on.
    /// </summary>
    private static List<string> Tiles(SceneObject? panel) =>
        panel!.GetComponentsInChildren<VirtualGood>(includeInactive: true).Select(t => t.GetShortCode()).ToList();

    /// <summary>
    /// The dictionary throws for a code without a tile, so a missing piece fails at once.
    /// </summary>
    private static VirtualGood Tile(AvatarEditorScreen screen, string code) =>
        screen.virtualGoodsDict[code].GetComponent<VirtualGood>()!;

    private static PlayerIcon Preview(AvatarEditorScreen screen) => screen.currPortrait!.GetComponent<PlayerIcon>()!;

    /// <summary>
    /// The portrait shows a spinner until its picture has loaded. Looking at the sprite or tapping
    /// a piece before that would meet an icon still in the making.
    /// </summary>
    private static void WaitForIcon(AvatarEditorScreen screen)
    {
        Pump(() => !Preview(screen).GetSpinnerVisible());
        Engine.Step(2);
    }

    /// <summary>
    /// Goods granted on the server are unknown to the app until the account is fetched again, so
    /// this belongs after the grants and before the screen that lists them. It waits for the
    /// callback but does not look at its result.
    /// </summary>
    private void RefreshAccount()
    {
        var done = false;
        Vantro.Service.User.Instance!.UpdateUserInfo((_, _) => done = true, false);
        Pump(() => done);
    }

    [Fact]
    public void A_new_learner_builds_an_avatar_from_the_owned_pieces_and_lands_on_home()
    {
        var id = Register("mia");
        // a second character, a badge and a code of no category: only the character gets a tile
        GiveServerGood(id, "CHARACTER_BASE_SKIN3");
        GiveServerGood(id, "BADGE_QTV_SPEED");
        GiveServerGood(id, "NOT_IN_THE_CATALOGUE");
        RefreshAccount();
        // a code filed under two categories goes to the first in type order (hair before costume)
        ShopService.Instance.virtualGoodsList[ShopService.VirtualGoodTypes.costume].Add(new Vantro.ValueObject.VirtualGood
            { ShortCode = "HAIR_VERYSHORT_BROWN", Category = ShopService.VirtualGoodTypes.costume, TagList = "common,store,costume" });
        // An empty history lets the check at the end see only what finishing the avatar leaves
        // there.
        Nav.ClearHistory();
        Show("createNewAvatarScreen");
        var screen = Screen<CreateNewAvatarScreen>("createNewAvatarScreen");
        Assert.True(screen.selectionScreen!.ActiveSelf);
        // The test granted only SKIN3; SKIN1 and the hair, glasses and wallpaper below are what a
        // new account owns from the start.
        Assert.Equal(["CHARACTER_BASE_SKIN1", "CHARACTER_BASE_SKIN3"], Tiles(screen.characters));
        Assert.Equal(["HAIR_VERYSHORT_BROWN"], Tiles(screen.hair));
        Assert.Equal(["COSTUME_GLASSES_CIRCLETHIN"], Tiles(screen.costumes));
        Assert.Equal(["WALLPAPER_PATTERN_TRIANGLES"], Tiles(screen.wallpapers));
        // Two characters, one hair, one costume and one wallpaper make 5. The badge and the
        // unknown code add none, and the hair filed twice counts once.
        Assert.Equal(5, SceneObject.FindComponents<VirtualGood>(includeInactive: true).Length);
        Assert.Equal("CHARACTER_BASE_SKIN1", screen.defaultCharacterShortcode);

        // a second opening adds nothing
        Go("home");
        Show("createNewAvatarScreen");
        Assert.Equal(5, SceneObject.FindComponents<VirtualGood>(includeInactive: true).Length);

        // the record has a head but no picture yet: the standard picture is uploaded behind a notice
        Pump(() => !Popups.IsBlockerOpen);
        Tap(Find("createNewAvatarScreen", "SelectionScreen/Panel/BuildAvatarButton"));
        Assert.True(screen.avatarBuilder!.ActiveSelf);
        var icon = Preview(screen);
        Assert.Equal("CHARACTER_BASE_SKIN1", icon.GetCharacterId());
        // the record wears no hair: taps put it on, take it off and put it back
        foreach (var worn in new[] { "HAIR_VERYSHORT_BROWN", "", "HAIR_VERYSHORT_BROWN" })
        {
            Tap(Tile(screen, "HAIR_VERYSHORT_BROWN").SceneObject);
            Assert.Equal(worn, icon.GetHairId());
        }
        // Changes the character after the hair, so the record read below must hold both choices,
        // not just the last tap.
        Tap(Tile(screen, "CHARACTER_BASE_SKIN3").SceneObject);
        Tap(Find("createNewAvatarScreen", "AvatarBuilder/SubmitButton"));
        Settle();
        // Home appears only once the avatar has been dealt with, which may take longer than Settle
        // waits.
        Pump(() => Nav.GetScreen() == "home");
        // Home is the only entry, so going back cannot lead into the builder again.
        Assert.Equal(["home"], Nav.History);
        Assert.True(VantroSDK.IsPlayerAvailable);
        // Read from the stored record, not from the preview, so it shows that the pieces were
        // really saved.
        var pieces = (Dictionary<string, object?>)LoadPlayerRecord()["profileConfiguration"]!;
        Assert.Equal(("CHARACTER_BASE_SKIN3", "HAIR_VERYSHORT_BROWN"), (pieces["character"], pieces["hair"]));
    }

    [Fact]
    public void A_record_without_an_avatar_shows_the_standard_character_on_My_Avatar_and_takes_tile_taps()
    {
        // a record made elsewhere: registered without the app's account road, so no "profileConfiguration"
        RegisterLearner("ella");
        RefreshAccount();
        Show("home");
        Show("profileSelf");
        var screen = Screen<SelfScreen>("profileSelf");
        WaitForIcon(screen);
        var icon = Preview(screen);
        Assert.Equal("avatar_default", icon.avatar!.Sprite!.Name);

        // Scrolls to the middle to bring the hair tiles into view for the tap (1 is the top, 0 the
        // foot); the steps after it let the new position take effect.
        Find("profileSelf", "ScreenScroller").GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0.5f;
        Engine.Step(2);
        Tap(Tile(screen, "HAIR_VERYSHORT_BROWN").SceneObject);
        Assert.Equal("HAIR_VERYSHORT_BROWN", icon.GetHairId());
        // a hair needs a head: the first owned character comes with it
        Assert.True(icon.GetHeadVisible());
        Assert.Equal(screen.defaultCharacterShortcode, icon.GetCharacterId());
    }

    [Fact]
    public void On_the_own_profile_the_name_status_wallpaper_and_unsaved_avatar_behave_as_a_learner_expects()
    {
        var id = Register("noah");
        // A second wallpaper is needed, since a new account owns only the one it already wears.
        GiveServerGood(id, "WALLPAPER_PATTERN_HIVE");
        RefreshAccount();
        Show("home");
        Show("profileSelf");
        var screen = Screen<SelfScreen>("profileSelf");
        Assert.Equal("noah", screen.nameField!.Value);
        // the upload button comes first among the characters, once however often the screen opens
        Go("home");
        Show("profileSelf");
        Assert.Single(screen.characters!.Transform.Children, c => c.SceneObject.GetComponent<UploadAvatarButton>() != null);
        Assert.NotNull(screen.characters!.Transform.Children[0].SceneObject.GetComponent<UploadAvatarButton>());

        var sent = SentEvents.Count;
        // Emptied first so that the field holds only what is typed next. "Zoe" has three letters
        // and is refused; "Zoey" with four passes.
        screen.nameField!.Value = "";
        TypeInto(screen.nameField!, "Zoe");
        Assert.Equal(SelfScreen.NameTooShort, Message);
        // The total is unchanged, so the short name was refused in the app without asking the
        // backend.
        Assert.Equal(sent, SentEvents.Count);
        CloseMessage();
        screen.nameField!.Value = "";
        TypeInto(screen.nameField!, "Zoey");
        Settle();
        Assert.Equal("Zoey", Profile.Instance.GetName());
        // The header keeps its own label, which has to follow the new name as the service does.
        Assert.Equal("Zoey", SceneObject.FindComponent<Header>(includeInactive: true)!.profileName!.Value);

        screen.statusField!.Value = "";
        TypeInto(screen.statusField!, "I love puzzles");
        Settle();

        // a wallpaper tap stores it at once and moves the marks (the wallpapers are at the foot of the screen)
        Find("profileSelf", "ScreenScroller").GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0;
        Engine.Step(2);
        Tap(Tile(screen, "WALLPAPER_PATTERN_HIVE").SceneObject);
        Settle();
        Assert.Equal("WALLPAPER_PATTERN_HIVE", Profile.Instance.GetWallpaper());
        // Both marks are checked, because lighting the new one without clearing the old would
        // leave two wallpapers marked.
        Assert.True(Tile(screen, "WALLPAPER_PATTERN_HIVE").selectedMask!.ActiveSelf);
        Assert.False(Tile(screen, "WALLPAPER_PATTERN_TRIANGLES").selectedMask!.ActiveSelf);

        // back with a new hair on the preview asks; staying keeps the preview
        Find("profileSelf", "ScreenScroller").GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0.5f;
        Engine.Step(2);
        // Waits for the portrait before the tap, so that the hair goes onto a finished preview.
        WaitForIcon(screen);
        Tap(Tile(screen, "HAIR_VERYSHORT_BROWN").SceneObject);
        Assert.Equal("HAIR_VERYSHORT_BROWN", Preview(screen).GetHairId());
        Nav.Back(false);
        Engine.Step(2);
        Assert.True(Popups.IsConfirmOpen);
        // Yes is the answer that stays: the screen is still the profile afterwards and the unsaved
        // hair is still on.
        TestInput.Click("MenuCanvas/Overlay/ConfirmPopup/ButtonArea/YesBtn");
        Engine.Step(2);
        Assert.Equal("profileSelf", ShownScreen);
        Assert.Equal("HAIR_VERYSHORT_BROWN", Preview(screen).GetHairId());

        // the next start signs the learner in again with what was stored
        RestartApp();
        // After the restart the scenes have to be installed and the menu loaded before anything
        // can run. The test makes no sign-in call, so reaching home proves that the app signed in
        // by itself.
        Assert.True(SceneTable.Install());
        SceneManager.LoadNow(SceneManager.EntryByName("menu")!);
        Pump(() => Nav.GetScreen() == "home" && !Popups.IsBlockerOpen, 20_000);
        Assert.Equal(("I love puzzles", "WALLPAPER_PATTERN_HIVE"), (Profile.Instance.GetStatus(), Profile.Instance.GetWallpaper()));
    }

    [Fact]
    public void Buying_in_the_shop_lowers_the_coins_once_then_meets_the_limit_and_then_the_want_of_coins()
    {
        var id = Register("lena");
        SetServerCoins(id, ShopFlowCoins);
        LoadPlayerRecord();
        // The shop screen lists the category held here, so it is set before the screen opens.
        ShopService.Instance.contentCategory = ShopService.VirtualGoodTypes.costume;
        Show("shopContent");
        var items = Rows<ShopItem>(Driver.Screens["shopContent"]);
        Assert.Equal(ShopService.Instance.GetVirtualGoodsFromCategory(ShopService.VirtualGoodTypes.costume).Count, items.Count);
        var owned = items.Single(i => i.ShortCode == "COSTUME_GLASSES_CIRCLETHIN");
        Assert.Equal("shop_item_buy", owned.itemPriceBtn!.GetComponent<Image>()!.Sprite!.Name);
        var love = items.Single(i => i.ShortCode == "COSTUME_FACE_LOVE");
        Assert.Equal("50", love.PriceText);

        Tap(love.itemPriceBtn!);
        Settle();
        // The balance is checked in three places that could drift apart: the profile service, the
        // header's label and the record on the server. A purchase charged twice would leave 20
        // instead of 70.
        Assert.Equal(ShopFlowCoins - 50, Profile.Instance.GetCoinsBalance());
        Assert.Equal((ShopFlowCoins - 50).ToString(), SceneObject.FindComponent<Header>(includeInactive: true)!.profileCoins!.Value);
        Assert.Equal(ShopFlowCoins - 50, Convert.ToInt64(((Dictionary<string, object?>)LoadPlayerRecord()["tenantDetails"]!)["coins"]));

        // The 70 coins left would pay for the same item again, so the refusal can only come from
        // the limit.
        Tap(love.itemPriceBtn!);
        Settle();
        // Only the first ten characters are compared; the rest of the message is left open.
        Assert.StartsWith(Utility.Lang("SCR_SHOP_BUY_ITEM_FAILED_MAX_LIMIT")[..10], Message);
        CloseMessage();

        SetServerCoins(id, 10);
        // A different item from the one just bought, so that its limit cannot be the reason for
        // the refusal and only the lack of coins is left.
        Tap(items.Single(i => i.ShortCode == "COSTUME_FACE_BEARD_GINGER").itemPriceBtn!);
        Settle();
        Assert.Equal(Utility.Lang("SCR_SHOP_BUY_ITEM_INSUFFICIENT_GOLD"), Message);
        CloseMessage();

        // leaving and coming back shows every item once
        Go("home");
        Show("shopContent");
        Assert.Equal(items.Count, Rows<ShopItem>(Driver.Screens["shopContent"]).Count);
    }

    /// <summary>
    /// Enough for the 50-coin item twice over, which keeps the test of the limit apart from the
    /// test of the coins.
    /// </summary>
    private const int ShopFlowCoins = 120;

    [Fact]
    public void A_friends_profile_and_badges_show_only_that_friends_record_and_badges()
    {
        var bruno = Register("bruno");
        var anna = Register("anna");
        GiveServerGood(bruno, "BADGE_QTV_WORKINGMEMORY1");
        GiveServerGood(anna, "BADGE_QTV_WORKINGMEMORY2");
        GiveServerGood(anna, "BADGE_QTV_SPEED");
        // Signs in afresh after the grants, so that anna's own badges are known to the app and
        // would show up if a screen mixed the two learners.
        SignInAs("anna");
        // The friend's screens take their player from this static field, so it must be set before
        // the first of them is shown.
        VantroSDK.playerStoredId = bruno;
        Show("friendProfileScreen");
        var profile = Screen<FriendProfileScreen>("friendProfileScreen");
        Assert.Equal("bruno", profile.playerName!.Value);
        Assert.Equal("bruno's Badges", profile.badgesButton!.Value);
        Tap(Find("friendProfileScreen", Self + "Buttons/BadgesButton"));
        Settle();
        Assert.Equal("friendBadgeScreen", ShownScreen);
        Assert.Equal(["BADGE_QTV_WORKINGMEMORY1"], Rows<ShopItem>(Driver.Screens["friendBadgeScreen"]).Select(i => i.ShortCode));
        // A friend's badges are only to be looked at: the rows have no price button at all.
        Assert.Null(Rows<ShopItem>(Driver.Screens["friendBadgeScreen"])[0].itemPriceBtn);

        // the own achievements: every badge, the held ones in full
        Show("profileAchiv");
        var badges = Rows<ShopItem>(Driver.Screens["profileAchiv"]);
        Assert.Equal(ShopService.Instance.GetVirtualGoodsFromCategory(ShopService.VirtualGoodTypes.badge).Count, badges.Count);
        // Anna was given the speed badge but not the milestone one, so the pair covers both looks.
        // A badge not held uses a picture with "preview" in its name.
        var held = badges.Single(b => b.ShortCode == "BADGE_QTV_SPEED").itemImage!.GetComponent<Image>()!.Sprite;
        var notHeld = badges.Single(b => b.ShortCode == "BADGE_QTV_MILESTONE").itemImage!.GetComponent<Image>()!.Sprite;
        Assert.DoesNotContain("preview", held!.Name);
        Assert.Contains("preview", notHeld!.Name);
    }
}
