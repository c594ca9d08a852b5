/*
 * Checks the State singleton and the Clone methods of Team and Voucher. The two State tests tell a
 * new state, with scores of 0 and no inbox keys, from one after ResetData, with scores of -1 and
 * five empty inbox lists. State is reached through one shared instance and a static flag, so the
 * first test holds only while nothing earlier has changed that instance.
 */
using Vantro.Service;
using Vantro.ValueObject;
using User = Vantro.ValueObject.User;
using Challenge = Vantro.ValueObject.Challenge;

namespace Vantro.Tests.Foundation;

[Collection("app")]
public class StateTests : AppTest
{
    [Fact]
    public void A_new_state_is_offline_with_zero_scores_and_no_inbox_keys()
    {
        var s = State.Instance;
        Assert.True(s.OfflineMode);
        Assert.Equal((0, 0, 0), (s.CurrentScore, s.CurrentPointsCorrect, s.CurrentPointsTotal));
        Assert.Empty(s.inboxGames);
        Assert.Same(s, State.Instance);
    }

    [Fact]
    public void ResetData_clears_the_selection_and_keeps_the_flags_and_text_page()
    {
        var s = State.Instance;
        // A new state is offline, so setting false here lets the check below tell a kept flag from
        // one put back to its starting value.
        s.OfflineMode = false;
        s.PostGame = true;
        var page = new TextScroll { text = "X" };
        s.CurrentTextScroll = page;
        s.SetCurrentGame(new Game());
        s.CurrentTeam = new Team();
        s.CurrentChallenge = new Challenge();
        s.SearchTerm = "kid";
        s.CurrentScore = 7;
        State.isBackFromGame = true;

        s.ResetData();

        Assert.Null(s.GetCurrentGame());
        Assert.Null(s.CurrentTeam);
        Assert.Null(s.CurrentChallenge);
        Assert.Equal("", s.SearchTerm);
        Assert.Equal((-1, -1, -1), (s.CurrentScore, s.CurrentPointsCorrect, s.CurrentPointsTotal));
        // The sequences are compared item by item, so this fixes the order of the keys as well as
        // their presence.
        Assert.Equal(["challenges", "revised", "played", "recommended", "unlocked"], s.inboxGames.Keys);
        Assert.All(s.inboxGames.Values, Assert.Empty);
        Assert.False(State.isBackFromGame);
        Assert.False(s.OfflineMode);
        Assert.True(s.PostGame);
        Assert.Same(page, s.CurrentTextScroll);
    }

    [Fact]
    public void Cloned_teams_share_owner_and_members_and_vouchers_start_empty()
    {
        var owner = new User { Id = "o" };
        var members = new[] { new User { Id = "m", DisplayName = "Ann" } };
        var team = new Team { Id = "t", Name = "Reds", Owner = owner, Members = members };
        var copy = team.Clone();
        Assert.Same(owner, copy.Owner);
        Assert.Same(members, copy.Members);
        // Assigning a new array touches the copy's reference only. Writing into the shared array
        // instead would show in both teams.
        copy.Members = [];
        Assert.Same(members, team.Members);
        copy.Name = "Blues";
        Assert.Equal("Reds", team.Name);

        var v = new Voucher();
        Assert.Equal(("", "", "", "", ""), (v.VoucherCode, v.Player, v.Tenant, v.Expiry, v.Brand));
        Assert.Null(v.Duration);
        Assert.Null(v.Consumed);
        Assert.Null(v.ConsumedDate);
        v.Duration = 30;
        v.ConsumedDate = new DateTime(2024, 1, 1);
        var vc = v.Clone();
        Assert.Equal((30, new DateTime(2024, 1, 1)), (vc.Duration!.Value, vc.ConsumedDate!.Value));
    }
}
