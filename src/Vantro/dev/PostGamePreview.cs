using Vantro.Service;

namespace Vantro.Dev;

/// <summary>
/// For looking at the post-game summary with "--community-demo --screen gameOverSummary": the first activity of a
/// learning topic is given the result a game of 7 correct answers of 10 leaves behind, and the app is put offline
/// so the summary only shows it (nothing is unlocked or submitted).
/// </summary>
public static class PostGamePreview
{
    public static void Prepare(string startScreen)
    {
        if (startScreen != ScreenNames.GAMEOVER_SUMMARY) return;
        var state = State.Instance;
        var data = Data.Instance;
        var game = data.GetGames().FirstOrDefault(g => data.GetTopic(g.TopicId)?.topicType == TopicTypes.LEARNING);
        if (game == null) return;
        state.SetCurrentGame(game);
        state.CurrentTopic = data.GetTopic(game.TopicId);
        state.CurrentStage = data.GetStage(game.StageId);
        var engine = MentaraEngine.Instance;
        engine.LoadTopic(state.CurrentTopic);
        (engine.pointsCorrect, engine.pointsTotal, engine.score) = (7, 10, 70);
        state.CurrentScore = 0;
        state.OfflineMode = true;
    }
}
