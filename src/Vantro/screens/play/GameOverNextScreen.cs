/*
 * Reset turns the last score into a fraction, whose band picks one large offer and up to two small
 * ones. For each offer SlotGame finds a game and its tap handler, and Fill shows the slot or hides
 * it. The four slot arrays run in parallel: one index names both a slot and its button panel. The
 * three offer handlers end in Play, which updates the shared State and then launches the game.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller.Main;

/// <summary>
/// Offers the next game by the score: replay the game, a game of the next topic, or of the topic after it (the
/// stretch). It is in the screen table; the post-game road does not lead to it.
/// </summary>
public class GameOverNextScreen : Screen
{
    /// <summary>
    /// These are indexes into the four panel arrays, so each array must be filled in this order:
    /// stretch, next, replay.
    /// </summary>
    private const int Stretch = 0, Next = 1, Replay = 2;

    public SceneObject? scorePanel;
    public Template? scoreboardPrefab;
    public SceneObject? speechPanel;
    public Template? speechboardPrefab;
    public Template? gameBtnPrefab;
    public SceneObject?[] mainPanels = [];
    public SceneObject?[] mainButtonPanels = [];
    public SceneObject?[] miniPanels = [];
    public SceneObject?[] miniButtonPanels = [];

    private Scoreboard? _scoreboard;
    private Speechboard? _speechboard;
    private readonly Random _random = new();

    protected override void Awake()
    {
        // The boards are made once here and only refilled by Reset; a missing template or panel
        // leaves the field null and that board is skipped.
        base.Awake();
        if (scoreboardPrefab != null && scorePanel != null)
            _scoreboard = scoreboardPrefab.Instantiate(scorePanel.Transform).GetComponent<Scoreboard>();
        if (speechboardPrefab != null && speechPanel != null)
            _speechboard = speechboardPrefab.Instantiate(speechPanel.Transform).GetComponent<Speechboard>();
    }

    public override void Initialize()
    {
        if (initialized) return;
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
        initialized = true;
    }

    public override void Open()
    {
        // A score of -1 means there is no result to build offers from, so the screen gives way to
        // the home screen before Reset runs.
        if (State.Instance.CurrentScore == -1)
        {
            var screen = Service.Screen.Instance;
            screen.ClearHistory();
            screen.GoTo(ScreenNames.HOME, true);
            return;
        }
        Reset();
    }

    public void Reset()
    {
        var state = State.Instance;
        var profile = Service.Profile.Instance;
        _scoreboard?.SetData(state.CurrentScore, profile.GetCoinsBalance(), profile.GetExpBalance());
        // Every slot is emptied and hidden first, because Fill touches only the slots of the
        // current band; offers from an earlier opening would otherwise remain.
        foreach (var panel in mainButtonPanels.Concat(miniButtonPanels))
            if (panel != null) ClearPanel(panel);
        foreach (var slot in mainPanels.Concat(miniPanels)) slot?.SetActive(false);
        var fraction = ScoreBands.Fraction(state);
        _speechboard?.ChangeExpression(fraction);
        _speechboard?.ChangeText(ScoreBands.NextSpeech(fraction));
        // The first value is the large offer, the list holds the small ones. Band 4, for example,
        // gives Next with Stretch and Replay, so mainPanels[1], miniPanels[0] and miniPanels[2]
        // are filled. Bands 0 and 1 offer the replay alone.
        var (main, minis) = ScoreBands.Below(fraction) switch
        {
            0 or 1 => (Replay, Array.Empty<int>()),
            2 or 3 => (Replay, new[] { Next }),
            4 => (Next, new[] { Stretch, Replay }),
            _ => (Stretch, new[] { Next, Replay }),
        };
        Fill(mainPanels, mainButtonPanels, main);
        foreach (var slot in minis) Fill(miniPanels, miniButtonPanels, slot);
    }

    private void Fill(SceneObject?[] slots, SceneObject?[] buttonPanels, int slot)
    {
        // An array may be shorter than three or empty; a slot beyond the end of either array is
        // skipped, so an index never runs over.
        if (slot >= slots.Length || slot >= buttonPanels.Length) return;
        var (game, handler) = SlotGame(slot);
        var button = game == null ? null : CreateGameButton(gameBtnPrefab, buttonPanels[slot], handler, game);
        if (button == null)
        {
            if (buttonPanels[slot] != null) ClearPanel(buttonPanels[slot]);
            slots[slot]?.SetActive(false);
            return;
        }
        slots[slot]?.SetActive(true);
    }

    private (Game? Game, GameButton.OnClickHandler Handler) SlotGame(int slot)
    {
        var data = Data.Instance;
        var state = State.Instance;
        if (slot == Replay) return (state.GetCurrentGame(), OnClickReplayGame);
        // The State's topic supplies only the id; NextTopicId is read from the topic Data returns.
        // With no current topic the null passes through to the empty check below and ends in "no
        // next topic".
        var current = state.CurrentTopic == null ? null : data.GetTopic(state.CurrentTopic.Id);
        var next = string.IsNullOrEmpty(current?.NextTopicId) ? null : data.GetTopic(current.NextTopicId);
        if (next == null)
        {
            Log.Info("GameOverNextScreen: the played topic names no next topic.");
            return (null, OnClickNextGame);
        }
        // If topic A names B and B names C, a learner who played A is offered B for Next and C for
        // Stretch. If B names no next topic, the stretch game is null and Fill hides that slot.
        var topic = slot == Next ? next : string.IsNullOrEmpty(next.NextTopicId) ? null : data.GetTopic(next.NextTopicId);
        if (topic == null) return (null, OnClickStretchGame);
        var games = data.GetGamesForTopic(topic.Id);
        // The upper bound of Next is exclusive, so four games give an index from 0 to 3. The draw
        // is repeated on each Reset, so the offer can change between openings.
        var game = games.Length == 0 ? new Game() : games[_random.Next(games.Length)];
        return (game, slot == Next ? OnClickNextGame : OnClickStretchGame);
    }

    /// <summary>
    /// The replay takes the game from the State and ignores its argument; SlotGame took the offered
    /// game from the same place.
    /// </summary>
    public void OnClickReplayGame(Game game) => Play(State.Instance.GetCurrentGame());

    public void OnClickNextGame(Game game) => Play(game);

    public void OnClickStretchGame(Game game) => Play(game);

    /// <summary>Games started here are never for a challenge.</summary>
    private static void Play(Game? game)
    {
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        var state = State.Instance;
        state.CurrentChallenge = null;
        // The State is switched as well as the launch argument, because the share screen later
        // reads the current game from the State.
        state.SetCurrentGame(game);
        Service.Screen.Instance.LaunchGame(game);
    }

    public void OnClickNext()
    {
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        // Leaving by Next ends the post-game state; OnClickBack leaves that flag alone.
        State.Instance.PostGame = false;
        Service.Screen.Instance.GoTo(ScreenNames.HOME, true);
    }

    public void OnClickBack()
    {
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        Service.Screen.Instance.Back(false);
    }
}
