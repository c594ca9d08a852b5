using Vantro.ValueObject;

namespace Vantro.Service;

/// <summary>
/// The current selection that screens read when they open: game, topic, stage, subject, team, challenge, text
/// page, the score of the game just played, and the offline and post-game flags.
/// </summary>
public class State
{
    public const string CHALLENGE_GAMES = "challenges";
    public const string REVISED_GAMES = "revised";
    public const string PLAYED_GAMES = "played";
    public const string RECOMMENED_GAMES = "recommended";
    public const string UNLOCKED_GAMES = "unlocked";

    private static State? _me;

    /// <summary>The menu scene was loaded at the end of a game (set by the game scenes).</summary>
    public static bool isBackFromGame;


    static State()
    {
        Platform.Runtime.Engine.Resetting += () =>
        {
            _me = null;
            isBackFromGame = false;
        };
        Vantro.Service.PlayerSession.Ended += () => _me?.ResetData();
    }

    /// <summary>The state; created on first use with <see cref="OfflineMode"/> set.</summary>
    public static State Instance => _me ??= new State { OfflineMode = true };

    /// <summary>The inbox lists under the five keys; no flow fills or reads them.</summary>
    public Dictionary<string, List<InboxGame>> inboxGames { get; private set; } = new();

    /// <summary>The backend has not been available yet; cleared by the loading screen.</summary>
    public bool OfflineMode { get; set; }

    public bool PostGame;

    public Vantro.ValueObject.Challenge? CreatedChallenge { get; set; }

    public Vantro.ValueObject.Challenge? CurrentChallenge { get; set; }

    public Game? CurrentGame { get; set; }

    public Topic? CurrentTopic { get; set; }

    public Topic? postPracticeTopic { get; set; }

    public Question? lastPlacementQuestion { get; set; }

    public Stage? CurrentStage { get; set; }

    public Leveling? CurrentLeveling { get; set; }

    public int CurrentScore { get; set; }

    public int CurrentPointsCorrect { get; set; }

    public int CurrentPointsTotal { get; set; }

    public string? SearchTerm { get; set; }

    public Team? CurrentTeam { get; set; }

    public TextScroll? CurrentTextScroll { get; set; }

    public Subject? CurrentSubject { get; set; }

    public void SetCurrentGame(Game? game) => CurrentGame = game;

    public Game? GetCurrentGame() => CurrentGame;

    public void ResetInboxGames()
    {
        inboxGames = new Dictionary<string, List<InboxGame>>
        {
            [CHALLENGE_GAMES] = new(),
            [REVISED_GAMES] = new(),
            [PLAYED_GAMES] = new(),
            [RECOMMENED_GAMES] = new(),
            [UNLOCKED_GAMES] = new(),
        };
    }

    /// <summary>Back to the signed-out selection; the offline and post-game flags, level and text page stay.</summary>
    public void ResetData()
    {
        Instance.ResetInboxGames();
        isBackFromGame = false;
        CreatedChallenge = null;
        CurrentChallenge = null;
        CurrentGame = null;
        CurrentTopic = null;
        postPracticeTopic = null;
        lastPlacementQuestion = null;
        CurrentStage = null;
        CurrentScore = -1;
        CurrentPointsCorrect = -1;
        CurrentPointsTotal = -1;
        SearchTerm = "";
        CurrentTeam = null;
        CurrentSubject = null;
    }
}
