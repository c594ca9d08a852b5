/*
 * Builds real score blocks from the shipped prefab and checks what they show for a given set of
 * results. The constructor points the resource system at the shipped files, Block instantiates the
 * prefab under a canvas and feeds it the scores, and the tests read the block's public status,
 * texts, colours and boxes. A score of -1 stands for a player without a result, while 0 is a real
 * score.
 */
using Platform.Runtime;
using Platform.Templates;
using Vantro.Controller.Challenges;
using Vantro.ValueObject;

namespace Vantro.Tests.Community;

/// <summary>The score blocks of a finished challenge: status, colour and place of each player.</summary>
[Collection("app")]
public class ScoreTableTests : AppTest
{
    public ScoreTableTests()
    {
        // Must come before any Block call, since the ScoreBlock prefab is loaded through this
        // root.
        Platform.Resources.Resources.SetRoot(ShippedResources);
    }

    /// <summary>A block for "me" among results given as (player, score).</summary>
    private static ScoreBlock Block(bool active, params (string Player, int Score)[] results)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Platform.UI.Canvas>();
        var block = TemplateLibrary.Load("Prefabs/Menu/Challenges/ScoreBlock")!.Instantiate(canvas.Transform).GetComponent<ScoreBlock>()!;
        var scores = results.Select(r => new Result { PlayerId = r.Player, Score = r.Score, DisplayName = r.Player }).ToArray();
        block.SetData(active, new User { Id = "me", DisplayName = "Me" }, scores, null);
        return block;
    }

    /// <summary>
    /// Equal scores share a place and count once for those behind: 50 against 70 and 70 is place 2,
    /// not 3. A shared top score keeps "status_win" and place 1 but takes the draw colour. Without
    /// a score of one's own the place stays empty.
    /// </summary>
    [Theory]
    // my score, the others' scores: status, colour, place shown
    [InlineData(80, new[] { 80, 40 }, "status_win", "draw", "1")]
    [InlineData(90, new[] { 80, 40 }, "status_win", "win", "1")]
    [InlineData(0, new[] { -1 }, "status_win", "win", "1")]
    [InlineData(-1, new[] { -1, -1 }, "status_dropout", "pending", "")]
    [InlineData(50, new[] { 70, 70 }, "status_lose", "lose", "2")]
    [InlineData(-1, new[] { 70 }, "status_dropout", "pending", "")]
    public void A_finished_challenge_shows_win_draw_lose_or_dropout_and_the_place(int mine, int[] others, string status,
        string colour, string place)
    {
        // The player's own result goes first under the id "me", which is the id Block gives the
        // block's user; the others become "other0", "other1" and so on.
        var block = Block(false, others.Select((s, i) => ("other" + i, s)).Prepend(("me", mine)).ToArray());
        // Attribute arguments cannot hold colour values, so the rows name a colour and this table
        // looks it up on the block itself.
        var colours = new Dictionary<string, Platform.Color>
        {
            ["win"] = block.colWin, ["draw"] = block.colDraw, ["lose"] = block.colLose, ["pending"] = block.colPending,
        };
        Assert.Equal(status, block.Status);
        Assert.Equal(colours[colour], block.nameText!.Color);
        Assert.Equal(place, block.progressText!.Value);
        // Zero passes this test and shows the score box; only -1 hides it.
        Assert.Equal(mine >= 0, block.scoreBox!.ActiveSelf);
        Assert.False(block.playButtonBox!.ActiveSelf);
    }

    [Fact]
    public void A_running_challenge_shows_scores_made_and_leaves_the_others_pending()
    {
        var played = Block(true, ("me", 30), ("other", -1));
        // The own score of 30 is shown, but CheckIfWinner answers -1 while the challenge is
        // running and the other player has no score.
        Assert.Equal(("status_scored", "30", -1), (played.Status, played.scoreText!.Value, played.CheckIfWinner()));
        var waiting = Block(true, ("me", -1), ("other", 50));
        Assert.Equal("status_pending", waiting.Status);
        Assert.False(waiting.scoreBox!.ActiveSelf);
        // no one is signed in here, so "me" is nobody's own block: no play button
        Assert.False(waiting.playButtonBox!.ActiveSelf);
    }
}
