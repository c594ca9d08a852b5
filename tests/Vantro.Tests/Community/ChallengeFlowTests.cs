/*
 * Plays a friend-to-friend challenge through the app's screens and checks the outcome both on
 * screen and in the backend's replies. The long test follows one stake from creation through both
 * players' games to the payout, switching the signed-in player between steps; the theory creates a
 * challenge right after a game, with the score already known. Both tests put the game into
 * State.Instance before opening the create screen, and they need the players registered and
 * befriended before the sender signs in.
 */
using Platform.Runtime;
using Vantro.Controller;
using Vantro.Controller.Challenges;
using Vantro.Controller.Main;
using Vantro.Service;
using Vantro.ValueObject;
using ChallengeService = Vantro.Service.Challenge;

namespace Vantro.Tests.Community;

[Collection("app")]
public class ChallengeFlowTests : CommunityScreenTest
{
    /// <summary>
    /// Takes the first game whose topic exists and is neither practice nor survey. A missing topic
    /// fails the pattern too, and First throws if no game is left.
    /// </summary>
    private static Game AGame() => Data.Instance.GetGames()
        .First(g => Data.Instance.GetTopic(g.TopicId) is { topicType: not (TopicTypes.PRACTICE or TopicTypes.SURVEY) });

    private CreateChallengeScreen Create => Screen<CreateChallengeScreen>("createChallenge");

    /// <summary>
    /// Passes through the team list before the create screen, which is also the screen the tests
    /// expect after a successful send. Single makes it fail unless exactly one row is named bruno.
    /// </summary>
    private void ChallengeBrunoFor(string stake)
    {
        Show("teamList");
        Show("createChallenge");
        // Emptied first, so that the "99" left by a refused attempt cannot mix with the next
        // stake.
        Create.rewardField!.Value = "";
        TypeInto(Create.rewardField, stake, end: false);
        Tap(Rows<SocialButton>(Create.playerListPanel!).Single(r => r.mainText!.Value == "bruno").plusButton!.SceneObject);
        Settle();
    }

    /// <summary>
    /// Asks the backend through the named player's own device, so the figure does not depend on who
    /// is signed in or on the balance held by Profile. A null coins value would read as 0.
    /// </summary>
    private int ServerCoinsOf(string name) =>
        Convert.ToInt32(((Dictionary<string, object?>)((Dictionary<string, object?>)On(Device(name),
            new Platform.Backend.LogEventRequest("PROFILE_GET_PLAYER_DETAILS").SetEventAttribute("tenant", "QTV"))
            .ScriptData!["response"]!)["tenantDetails"]!)["coins"]);

    private ChallengeListScreen List => Screen<ChallengeListScreen>("challenge");

    [Fact]
    public void Anna_stakes_ten_coins_on_Bruno_both_play_both_lists_show_the_places_and_Bruno_is_paid()
    {
        Register("bruno");
        Register("anna");
        MakeFriends("anna", "bruno");
        // Set before Anna signs in, and chosen between the two stakes: 25 is too little for 99 but
        // covers 10.
        SetServerCoins(Ids["anna"], 25);
        SignInAs("anna");
        var game = AGame();
        State.Instance.CurrentGame = game;

        // the stake field keeps only digits; more coins than Anna has are refused and nothing is stored
        ChallengeBrunoFor("-9x9");
        Assert.Equal("99", Create.rewardField!.Value);
        Assert.Equal(ErrorCode.Instance.GetError("CH0204", true), Message);
        Assert.Null(State.Instance.CreatedChallenge);
        Assert.Equal("createChallenge", ShownScreen);
        CloseMessage();

        ChallengeBrunoFor("10");
        Assert.Equal(Utility.Lang("SCR_CHLNG_CREATE_CHALLENGE_SUCCESS"), Message);
        Assert.Equal("teamList", ShownScreen);
        var created = State.Instance.CreatedChallenge!;
        Assert.Equal((10, Utility.Lang("SCR_CHLNG_DEFAULT_DESCRIPTION")), (created.Coins, created.Message));
        // The stake leaves the balance when the challenge is created, not when it ends: 25 - 10 =
        // 15, in the app and in the backend alike.
        Assert.Equal(15, Profile.Instance.GetCoinsBalance());
        Assert.Equal(15, ServerCoinsOf("anna"));
        // a negative stake sent by any client is refused by the backend
        var refused = new List<string>();
        // Goes straight to the service, because the stake field drops the minus sign and could
        // never send -5.
        ChallengeService.Instance.CreateChallenge(new Vantro.ValueObject.Challenge
        {
            Game = game, Challenged = [new Vantro.ValueObject.User { Id = Ids["bruno"] }], Coins = -5, Message = "",
        }, (_, code, _) => refused.Add(code));
        Pump(() => refused.Count > 0);
        Assert.Equal(["CH0204"], refused);
        CloseMessage();

        SignInAs("bruno");
        Show("challenge");
        var card = Assert.Single(Rows<RequestItem>(List.requestList!));
        Assert.Empty(Rows<AcceptedCard>(List.SceneObject));
        Assert.Equal(("anna", "10"), (card.nameText!.Value, card.coinText!.Value));
        // a template Bruno never played, in content with practice topics: he must play it once first
        Tap(card.SceneObject);
        Settle();
        Assert.Equal(Utility.Lang("CHALLENGE_BLOCK_TEXT"), Message);
        Assert.Null(State.Instance.CurrentChallenge);
        CloseMessage();

        // Marks the game as played only on the object from AGame; no play is sent to the backend.
        // This lifts the block met by the first tap.
        game.UserGame ??= new UserGame { userGameId = game.Id };
        Tap(card.SceneObject);
        Pump(() => SceneManager.ActiveScene.Name.StartsWith("game", StringComparison.Ordinal));
        Assert.Equal(created.Id, State.Instance.CurrentChallenge!.Id);
        ReturnWith(8, 10, 70);
        Settle();
        Assert.Null(State.Instance.CurrentChallenge);

        SignInAs("anna");
        Show("challenge");
        var running = Assert.Single(Rows<ActiveItemSimple>(List.activeList!));
        // Winner is -1 while a player still has to play. Afterwards it is seen from the viewer's
        // side: 0 for Anna, who lost, and 1 for Bruno.
        Assert.Equal(-1, running.Winner);
        var mine = Rows<ScoreBlock>(running.SceneObject).Single(b => b.nameText!.Value == "anna");
        Assert.True(mine.playButtonBox!.ActiveSelf);
        Tap(mine.playButton!.SceneObject);
        Pump(() => SceneManager.ActiveScene.Name.StartsWith("game", StringComparison.Ordinal));
        // Lower than Bruno's 8 and 70, so Anna comes second.
        ReturnWith(5, 10, 50);
        Settle();

        Show("challenge");
        var finished = Assert.Single(Rows<ActiveItemSimple>(List.activeList!));
        var blocks = Rows<ScoreBlock>(finished.SceneObject).ToDictionary(b => b.nameText!.Value);
        Assert.Equal(("status_lose", "2"), (blocks["anna"].Status, blocks["anna"].progressText!.Value));
        Assert.Equal(("status_win", "1"), (blocks["bruno"].Status, blocks["bruno"].progressText!.Value));
        Assert.Equal((0, finished.colLose), (finished.Winner, finished.progressImage!.Color));

        SignInAs("bruno");
        Show("challenge");
        Assert.Equal(1, Assert.Single(Rows<ActiveItemSimple>(List.activeList!)).Winner);
        // the winner takes the stake; the challenger's ten are gone
        Assert.Equal(10, ServerCoinsOf("bruno") - ServerBaseCoins);
        Assert.Equal(15, ServerCoinsOf("anna") - ServerBaseCoins);
    }

    /// <summary>
    /// The challenge is created in both cases; only the score differs. 42 is stored, while -5
    /// brings CH0501 and leaves Anna's entry at -1.
    /// </summary>
    [Theory]
    [InlineData(42, true)]
    [InlineData(-5, false)]
    public void After_a_game_the_new_challenge_takes_the_score_at_once_and_a_refused_score_is_said(int score, bool taken)
    {
        Register("bruno");
        Register("anna");
        MakeFriends("anna", "bruno");
        SignInAs("anna");
        State.Instance.CurrentGame = AGame();
        // PostGame and the score must be set before the create screen opens, as its description
        // already quotes the score.
        State.Instance.PostGame = true;
        State.Instance.CurrentScore = score;
        Show("teamList");
        Show("createChallenge");
        Assert.Equal(Utility.Format(Utility.Lang("SCR_CHLNG_SCORED_DESCRIPTION"), score), Create.descriptionField!.Value);
        Tap(Rows<SocialButton>(Create.playerListPanel!).Single().plusButton!.SceneObject);
        Settle();
        Assert.Equal(taken ? Utility.Lang("SCR_CHLNG_CREATE_CHALLENGE_SUCCESS") : ErrorCode.Instance.GetError("CH0501", true), Message);
        Assert.Equal("teamList", ShownScreen);
        // Cleared even when the score is refused, unlike in the staked flow, where the created
        // challenge stays readable after the send.
        Assert.Null(State.Instance.CreatedChallenge);
        var listed = (Dictionary<string, object?>)((List<object?>)On(Device("bruno"), new Platform.Backend.LogEventRequest("CHALLENGE_GET_LIST"))
            .ScriptData!["challenges"]!).Single()!;
        var annaScore = ((List<object?>)listed["scores"]!).Cast<Dictionary<string, object?>>().Single(r => (string)r["playerId"]! == Ids["anna"]);
        // The -1.0 makes both arms double, so 42 is compared as 42.0.
        Assert.Equal(taken ? score : -1.0, annaScore["score"]);
    }

    /// <summary>The coins a play itself earns are not what this test looks at; the games here award none.</summary>
    private const int ServerBaseCoins = 0;
}
