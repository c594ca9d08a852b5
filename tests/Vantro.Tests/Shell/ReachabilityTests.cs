using Platform.Input;
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller;
using Vantro.Controller.Main;
using Vantro.Dev;
using Vantro.Service;

namespace Vantro.Tests.Shell;

/// <summary>
/// Every screen a learner is sent to is reached from home by taps through the pointer: the footer, the header, the
/// hub tabs, the more menu's rows and the screens' own buttons and rows, with the community demo's learners (friends,
/// a friend request, a team, posts and challenges) on the embedded backend.
/// </summary>
[Collection("app")]
public sealed class ReachabilityTests : MenuTest
{
    /// <summary>One step: what a learner taps (and how to find it on screen), or what else a learner does.</summary>
    public sealed record Tap(string What, Func<SceneObject?>? Target, Action? Act = null);

    private static Tap Footer(string button) => new("footer " + button, () => TestInput.Find("MenuCanvas/Footer/" + button));

    private static readonly Tap Header = new("header", () => TestInput.Find("MenuCanvas/Header/Hotspot"));

    private static Tap On(string key, string path) =>
        new(key + " " + path, () => Driver.Screens[key].Transform.Find(path)?.SceneObject);

    /// <summary>The button showing the text of <paramref name="textKey"/> on the screen (or the overlay).</summary>
    private static Tap Labelled(string key, string textKey) => new(key + " \"" + textKey + "\"", () =>
    {
        var root = key == "overlay" ? TestInput.Find("MenuCanvas/Overlay") : Driver.Screens[key];
        var label = root.GetComponentsInChildren<Text>()
            .FirstOrDefault(t => t.SceneObject.ActiveInHierarchy && t.Value == Utility.Lang(textKey));
        for (var node = label?.SceneObject; node != null; node = node.Transform.Parent?.SceneObject)
            if (node.GetComponent<Button>() != null) return node;
        return null;
    });

    /// <summary>The first row of a kind that is shown on the screen (and passes the test).</summary>
    private static Tap First<T>(string key, Func<T, bool>? pass = null) where T : Component =>
        new(key + " first " + typeof(T).Name, () => Driver.Screens[key].GetComponentsInChildren<T>()
            .FirstOrDefault(r => r.SceneObject.ActiveInHierarchy && (pass == null || pass(r)))?.SceneObject);

    /// <summary>A friend's row of the friends list: the tap on its icon opens the friend.</summary>
    private static readonly Tap FriendIcon = new("socialList friend icon", () =>
        Driver.Screens["socialList"].GetComponent<Vantro.Controller.Social.SocialListScreen>()!.contactPanel!
        .GetComponentsInChildren<SocialButton>().First(r => r.SceneObject.ActiveInHierarchy)
        .iconFitterPanel!.Transform.Children.Last().SceneObject);

    /// <summary>Typing into the field that has the keyboard, then Enter.</summary>
    private static Tap Typed(string text) => new("types \"" + text + "\" and Enter", null, () =>
    {
        TestInput.Type(text);
        TestInput.PressKey(KeyCode.Return);
    });

    private static readonly Tap[] ToLauncher = [Footer("ExploreButton"), First<SubjectBar>("subjects"), First<GameResult>("gameList", PlayableRow)];

    /// <summary>A topic with a next one, found by the search, to its launcher.</summary>
    private static readonly Tap[] ToHideAndSeek = [Footer("ExploreButton"), First<SubjectSearchBar>("subjects"), Typed("Hide and Seek"), First<GameResult>("gameSearch", PlayableRow)];

    private static readonly Tap[] ToProfile = [Footer("ProfileButton")];

    private static readonly Tap[] ToSelf = [.. ToProfile, On("profile", "ProfileButtonSelf")];

    private static readonly Tap[] ToMore = [Footer("MoreButton")];

    private static readonly Tap[] ToSocial = [.. ToProfile, On("profile", "ProfileButtonFriends")];

    private static readonly Tap[] ToTeams = [.. ToProfile, On("profile", "ProfileButtonTeam")];

    private static readonly Tap[] ToTeam = [.. ToTeams, First<SocialButton>("teamList")];

    private static readonly Tap[] ToFriend = [.. ToSocial, FriendIcon];

    private static readonly Tap[] ToVoucher = [.. ToMore, Labelled("moreScreen", "SCR_MORE_REDEEM_CODE")];

    private Tap[] ToSummary => [.. ToHideAndSeek, PlaysThrough];

    private Tap[] ToShare => [.. ToSummary, On("gameOverSummary", "SkipButton"), On("gameOverSummary", "NextButton")];

    private static readonly Tap[] ToQRCode = [.. ToProfile, On("profile", "ProfileButtonQRCode")];

    /// <summary>The screens a learner is sent to from home, and the taps that get there.</summary>
    private Dictionary<string, Tap[]> Routes => new()
    {
        ["home"] = [Footer("MoreButton"), Footer("HomeButton")],
        ["subjects"] = [Footer("ExploreButton")],
        ["gameSearch"] = [Footer("ExploreButton"), First<SubjectSearchBar>("subjects")],
        ["gameList"] = [Footer("ExploreButton"), First<SubjectBar>("subjects")],
        ["gameLauncher"] = ToLauncher,
        ["gameOverSummary"] = ToSummary,
        ["gameOverShare"] = ToShare,
        ["createChallenge"] = [.. ToShare, On("gameOverShare", "ButtonsPanel/ChallengeButton")],
        ["newsfeed"] = [Footer("NewsChallengeButton")],
        ["challenge"] = [Footer("NewsChallengeButton"), On("newsfeed", "NewsChallengesTab/ChallengesButton")],
        ["profile"] = [Header],
        ["profileSelf"] = ToSelf,
        ["profileMain"] = [.. ToSelf, On("profileSelf", "ScreenScroller/ViewportPanel/ContentPanel/Portrait/PlayerIcon")],
        ["profileQRCode"] = ToQRCode,
        ["socialQRCode"] = [.. ToQRCode, Labelled("profileQRCode", "SCR_SOCIAL_MAIN_QRSCANNER")],
        ["profileAchiv"] = [.. ToProfile, On("profile", "ProfileButtonAchiv")],
        ["profileInsights"] = [.. ToProfile, On("profile", "ProfileButtonInsights")],
        ["socialList"] = ToSocial,
        ["socialSearch"] = [.. ToSocial, Labelled("socialList", "SCR_SCL_INV_FRIENDS_BUTTON")],
        ["teamList"] = ToTeams,
        ["socialCreateTeam"] = [.. ToTeams, Labelled("teamList", "SCR_SCL_INV_TEAM_CREATE")],
        ["socialJoinTeam"] = [.. ToTeams, Labelled("teamList", "SCR_SCL_INV_TEAM_JOIN")],
        ["socialViewTeam"] = ToTeam,
        ["socialSelectContacts"] = [.. ToTeam, On("socialViewTeam", "ContentPanel/MemberPanel/MemberScroller/MemberArea/AddMemberButton")],
        ["friendProfileScreen"] = ToFriend,
        ["friendBadgeScreen"] = [.. ToFriend, On("friendProfileScreen", "ScreenScroller/ViewportPanel/ContentPanel/Buttons/BadgesButton")],
        ["moreScreen"] = ToMore,
        ["shopCategory"] = [.. ToMore, Labelled("moreScreen", "SCR_MORE_SHOP")],
        ["shopContent"] = [.. ToMore, Labelled("moreScreen", "SCR_MORE_SHOP"), First<MenuButton>("shopCategory")],
        ["textScrollScreen"] = [.. ToMore, Labelled("moreScreen", "SCR_MORE_HOW_TO_PLAY")],
        ["aboutScreen"] = [.. ToMore, Labelled("moreScreen", "SCR_MORE_ABOUT")],
        ["redeemVoucher"] = ToVoucher,
        ["qrRedeemer"] = [.. ToVoucher, On("redeemVoucher", "ScanVoucherButton")],
        ["changeEmail"] = [.. ToMore, Labelled("moreScreen", "SCR_MORE_SETTINGS"), Labelled("overlay", "UI_SETTINGS_CHANGE_EMAIL")],
        ["changePassword"] = [.. ToMore, Labelled("moreScreen", "SCR_MORE_SETTINGS"), Labelled("overlay", "UI_SETTINGS_CHANGE_PASSWORD")],
    };

    /// <summary>Screens no tap from home leads to, and why.</summary>
    public static readonly Dictionary<string, string> NotFromHome = new()
    {
        ["loading"] = "the start", ["splash"] = "signed out", ["signin"] = "signed out", ["forgotpassword"] = "signed out",
        ["codeConfirm"] = "first run", ["createAccount"] = "signed out", ["videoIntroScreen"] = "first run",
        ["introductionScreen"] = "after registration", ["createNewAvatarScreen"] = "after registration",
        ["updateProfile"] = "sign-in of an incomplete record", ["gradeselect"] = "grades are switched off",
        ["gradeSelection"] = "no navigation leads there", ["languageSelection"] = "no navigation leads there",
        ["setUserName"] = "no navigation leads there",
        ["gameOverNext"] = "no navigation leads there (the share screen's Next goes home)",
        ["levelUpScreen"] = "a game that crosses a level (PostGameRoadTests)", ["rewardScreen"] = "a game that earns a badge (PostGameRoadTests)",
    };

    private static bool PlayableRow(GameResult row)
    {
        var topic = row.GetGame() is { } game ? Data.Instance.GetTopic(game.TopicId) : null;
        return topic != null && (topic.UserTopic?.unlocked > 0 || topic.Unlocked > 0);
    }

    /// <summary>
    /// Play on the launcher, and the game ends with 3 of 4 answers right; when the launcher put the stage's practice
    /// first, the learner is back on the launcher and plays the chosen game the same way.
    /// </summary>
    private Tap PlaysThrough => new("plays the game (after its practice, when one comes first)", null, () =>
    {
        for (var round = 0; round < 2 && Nav.GetScreen() == "gameLauncher"; round++)
        {
            TestInput.Click(Driver.Screens["gameLauncher"].Transform.Find("PlayButton")!.SceneObject);
            Pump(() => SceneManager.ActiveScene.Name.StartsWith("game", StringComparison.Ordinal));
            ReturnWith(3, 4, 30);
            Settle();
        }
    });

    public ReachabilityTests()
    {
        var done = false;
        CommunityDemo.Run(() => done = true);
        Pump(() => done, 60_000);
        LoadContentAndGameScenes();
        VantroSDK.IsPlayerAvailable = true;
        Settle();
    }

    private void Settle()
    {
        Pump(() => Client.PendingCount == 0);
        Engine.Step(5);
    }

    [Fact]
    public void Every_screen_a_learner_is_sent_to_is_reached_from_home_by_taps()
    {
        Assert.Equal(MenuDriver.ScreenTable.Select(s => s.Key).Order(), Routes.Keys.Concat(NotFromHome.Keys).Order());
        var missed = new List<string>();
        foreach (var (key, taps) in Routes)
        {
            Popups.Reset();
            Nav.ClearHistory();
            Go("home");
            Settle();
            var steps = new List<string>();
            foreach (var tap in taps)
            {
                steps.Add(tap.What);
                if (tap.Act != null)
                {
                    tap.Act();
                    Settle();
                    continue;
                }
                var target = tap.Target!();
                if (target == null || !target.ActiveInHierarchy) break;
                TestInput.Click(target);
                Settle();
            }
            if (Nav.GetScreen() != key || ShownScreen != key)
                missed.Add(key + " (at " + Nav.GetScreen() + " after " + string.Join(" > ", steps) + ")");
        }
        Assert.True(missed.Count == 0, "Not reached:\n" + string.Join("\n", missed));
    }
}
