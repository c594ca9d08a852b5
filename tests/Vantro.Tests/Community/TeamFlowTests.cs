/*
 * Plays one team's whole life through the screens: creation by code, renaming, joining, inviting,
 * removing and deleting. The single test is one long story in which each step builds on the state
 * left by the one before, and SignInAs switches the app between the owner and a member. Actions go
 * through taps and typed text, then Settle lets the replies arrive before the message, the shown
 * screen and the rows are checked. One section calls the Social service directly, to show which
 * requests the backend itself refuses.
 */
using Platform.Input;
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller;
using Vantro.Controller.Social;
using Vantro.Service;
using Vantro.ValueObject;
using User = Vantro.ValueObject.User;

namespace Vantro.Tests.Community;

/// <summary>
/// Tests here use process-wide singletons such as State.Instance and Social.Instance. Classes of
/// one xUnit collection do not run in parallel, which keeps them from disturbing each other.
/// </summary>
[Collection("app")]
public class TeamFlowTests : CommunityScreenTest
{
    /// <summary>
    /// Takes the first input field found under the screen, so it suits screens whose code field
    /// comes first.
    /// </summary>
    private static InputField CodeField(string key) => Driver.Screens[key].GetComponentInChildren<InputField>()!;

    private static void Submit(string key)
    {
        Tap(Driver.Screens[key].Transform.Find("Card/Submit")!.SceneObject);
        Engine.Step(1);
    }

    /// <summary>
    /// Looked up anew at each use, because the test changes user and screen and a stored reference
    /// could be out of date.
    /// </summary>
    private ViewTeamScreen View => Screen<ViewTeamScreen>("socialViewTeam");

    private static bool Shown(SceneObject? o) => o != null && o.ActiveSelf;

    private void TapMenuRow(string key, string textKey)
    {
        // Matches the text key rather than the translated label, so the language does not matter.
        // Single fails the test if the row is missing or doubled.
        var row = Rows<MenuButton>(Driver.Screens[key]).Single(r => r.textLoc!.stringName == textKey);
        Tap(row.SceneObject);
    }

    [Fact]
    public void Anna_makes_a_team_Bruno_joins_by_its_code_Anna_renames_invites_removes_and_deletes_it()
    {
        // Anna registers last so that the app starts out signed in as her. The friendships give
        // her the two contacts that the picker lists later on.
        Register("carla");
        Register("bruno");
        Register("anna");
        MakeFriends("anna", "bruno");
        MakeFriends("anna", "carla");

        Show("teamList");
        TapMenuRow("teamList", "SCR_SCL_INV_TEAM_CREATE");
        Assert.Equal("socialCreateTeam", ShownScreen);
        // Remembers how many events were sent so far, so that Skip(sent) looks only at those of
        // the next step.
        var sent = SentEvents.Count;
        // Three characters are too few, so submitting sends no TEAM_CREATE. Typing appends to the
        // field: the "4" below completes "1234", the code Bruno later joins with.
        TypeInto(CodeField("socialCreateTeam"), "123", end: false);
        Submit("socialCreateTeam");
        Assert.DoesNotContain("TEAM_CREATE", SentEvents.Skip(sent));
        TypeInto(CodeField("socialCreateTeam"), "4", end: false);
        Submit("socialCreateTeam");
        Settle();
        Assert.Equal(Utility.Lang("SCR_SCL_CREATE_TEAM_SUCCESS"), Message);
        Assert.Equal("socialViewTeam", ShownScreen);
        CloseMessage();
        // This object is held on to: after the rename its Name must have changed in place, without
        // fetching the team again.
        var team = State.Instance.CurrentTeam!;
        Assert.Equal(Utility.Format(Utility.Lang("SCR_SCL_CREATE_TEAM_NAME"), "anna"), team.Name);
        Assert.StartsWith(Utility.Format(Utility.Lang("SCR_SCL_CREATE_TEAM_DESCRIPTION"), "anna", "").TrimEnd(), team.Description);
        // The owner may add members and delete the team but not leave it. For Bruno, an ordinary
        // member, the same three flags are reversed further down.
        Assert.Equal((true, true, false), (Shown(View.addMemberButton), Shown(View.deleteButton), Shown(View.leaveButton)));
        Assert.Equal(team.Name, View.NameRow!.GetText());

        // a name of three letters is refused; ending the edit unchanged sends nothing; four letters rename
        var name = View.NameRow!.inputField!;
        // Typing appends, so the old name is cleared first; otherwise "abc" would lengthen it and
        // pass the minimum.
        name.Value = "";
        TypeInto(name, "abc");
        Assert.Equal(Utility.Lang("POPUP_TEAM_NAME_TOO_SMALL"), Message);
        CloseMessage();
        name.Value = "";
        TypeInto(name, "Stars");
        Settle();
        Assert.Equal("Stars", team.Name);
        sent = SentEvents.Count;
        // Typing nothing and ending the edit leaves "Stars" as it was, so no rename may be sent.
        TypeInto(name, "", end: true);
        Assert.DoesNotContain("TEAM_SET_NAME", SentEvents.Skip(sent));

        SignInAs("bruno");
        Show("socialJoinTeam");
        TypeInto(CodeField("socialJoinTeam"), "1234", end: false);
        Submit("socialJoinTeam");
        Settle();
        Assert.Equal(Utility.Lang("SCR_SCL_JOIN_TEAM_SUCCESS"), Message);
        Assert.Equal("socialViewTeam", ShownScreen);
        CloseMessage();
        Assert.Equal((false, false, true), (Shown(View.addMemberButton), Shown(View.deleteButton), Shown(View.leaveButton)));
        Assert.False(View.NameRow!.inputField!.Interactable);
        Assert.Equal(2, Rows<TeamMember>(View.memberListPanel!).Count);
        Assert.All(Rows<TeamMember>(View.memberListPanel!), m => Assert.Single(Rows<PlayerIcon>(m.SceneObject)));

        // the backend takes these only from the owner, whatever a client sends
        var joined = State.Instance.CurrentTeam!;
        var refusals = new List<string>();
        var social = Social.Instance;
        social.ModifyTeamName(new Team { Id = joined.Id, Name = "Mine now" }, (_, m) => refusals.Add(m));
        social.DeleteTeam(joined, (_, m) => refusals.Add(m));
        // The team passed here names Bruno as owner, though the stored team belongs to Anna. The
        // refusal therefore has to come from the backend's own record, not from the object sent.
        social.ForceLeaveTeam(new User { Id = Ids["anna"] }, new Team { Id = joined.Id, Owner = new User { Id = Ids["bruno"] } }, (_, m) => refusals.Add(m));
        social.CreateTeamInvite(new User { Id = Ids["carla"] }, joined, (ok, m) => refusals.Add(ok ? "invited" : m));
        // The replies come back asynchronously, so the list is compared only once all four are in.
        // The first three are error codes; the invitation, which a member may send, succeeds.
        Pump(() => refusals.Count == 4);
        Assert.Equal(["ST1001", "ST0601", "ST0801", "invited"], refusals);

        SignInAs("anna");
        Show("teamList");
        var teams = Screen<TeamListScreen>("teamList");
        Tap(Rows<SocialButton>(teams.contactPanel!).Single().SceneObject);
        Settle();
        Assert.Equal("socialViewTeam", ShownScreen);
        Assert.Equal(2, Rows<TeamMember>(View.memberListPanel!).Count);
        // Taps the label inside the button where there is one, otherwise the button itself.
        Tap(View.addMemberButton!.Transform.Find("Text")?.SceneObject ?? View.addMemberButton);
        Settle();
        Assert.Equal("socialSelectContacts", ShownScreen);
        var picker = Screen<SelectContactsScreen>("socialSelectContacts");
        // Finds the row by its shown name on every call, so a list rebuilt after an action is read
        // afresh.
        SocialButton Row(string who) => Rows<SocialButton>(picker.contactListPanel!).Single(r => r.mainText!.Value == who);
        // A contact who is in the team offers removal, one who is not offers the plus button.
        Assert.Equal((true, false), (Row("bruno").declineButton!.SceneObject.ActiveSelf, Row("bruno").plusButton!.SceneObject.ActiveSelf));
        Assert.Equal((false, true), (Row("carla").declineButton!.SceneObject.ActiveSelf, Row("carla").plusButton!.SceneObject.ActiveSelf));

        Tap(Row("carla").plusButton!.SceneObject);
        Settle();
        // carla was invited by bruno already: the backend's "already invited" counts as done
        Assert.Equal(Utility.Format(Utility.Lang("SCR_SCL_SLCT_CONTS_ADD_MEMBER_SUCCESS"), "carla"), Message);
        // An invitation does not make Carla a member, so her row keeps the plus button.
        Assert.True(Row("carla").plusButton!.SceneObject.ActiveSelf);
        CloseMessage();

        Tap(Row("bruno").declineButton!.SceneObject);
        Settle();
        Assert.Equal(Utility.Format(Utility.Lang("SCR_SCL_SLCT_CONTS_REMOVE_MEMBER_SUCCESS"), "bruno"), Message);
        // Removal swaps Bruno's buttons, which puts him back among those who can be added.
        Assert.True(Row("bruno").plusButton!.SceneObject.ActiveSelf);
        Assert.False(Row("bruno").declineButton!.SceneObject.ActiveSelf);
        CloseMessage();

        TestInput.PressBack();
        Settle();
        Assert.Equal("socialViewTeam", ShownScreen);
        // Going back must show the member list without Bruno, leaving only Anna.
        Assert.Single(Rows<TeamMember>(View.memberListPanel!));
        Tap(View.deleteButton!);
        Settle();
        Assert.Equal(Utility.Lang("SCR_SCL_VIEW_TEAM_DELETE_SUCCESS"), Message);
        Assert.NotEqual("socialViewTeam", ShownScreen);
        // Asks the server through Bruno's own device, so the check does not lean on what the app
        // holds in memory.
        var lists = On(Device("bruno"), "SOCIAL_GET_LIST");
        Assert.Empty((List<object?>)lists.ScriptData!["teams"]!);
    }
}
