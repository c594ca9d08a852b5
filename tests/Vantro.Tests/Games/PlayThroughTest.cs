using System.Numerics;
using System.Text.RegularExpressions;
using Platform.Input;
using Platform.Media;
using Platform.Runtime;
using Platform.World;
using Platform.UI;
using Platform.Rendering;

namespace Vantro.Tests.Games;

/// <summary>
/// A game of a shipped scene played to its end at a child's pace, through the platform's input queue, while the
/// game clock runs in frames of 1/60 s: a move every 0.6-2 s of game time, each press held 80-200 ms, one tap in
/// four a quick click (press and release in one frame). The child sees only what the screen shows (the items by
/// their pictures' names, where they stand, what is revealed when) and remembers it; each game's test says what
/// its child looks at and how it answers (<see cref="NextMove"/>). Meanwhile every stretch of one phase of the
/// round (<see cref="GamePhase"/>), the learner's pause and the info panel left out, is timed against the game's
/// pacing.
/// </summary>
public abstract class PlayThroughTest : GameSceneTest
{
    /// <summary>What the child means to do with a round.</summary>
    protected enum Plan
    {
        Win,
        Wrong,
        Time,
    }

    /// <summary>A tap (From = To) or a drag, in screen pixels (y down).</summary>
    protected readonly record struct Move(Vector2 From, Vector2 To)
    {
        public static Move Tap(Vector2 at) => new(at, at);

        public bool IsTap => From == To;
    }

    private static readonly HashSet<string> ItemNames = Directory
        .GetFiles(Path.Combine(AppContext.BaseDirectory, "resources", "Prefabs", "vsk_common", "items"), "*.json",
            SearchOption.AllDirectories)
        .Select(Path.GetFileNameWithoutExtension).OfType<string>().ToHashSet();

    /// <summary>120 s of game over a stage length of 40 s: three rounds.</summary>
    private const float AverageLength = 40;

    private Random _pace = new(1);
    private int _taps;
    private int _responses;
    private int _sentSeen;
    private int _sentBefore;
    private GamePhase? _phase;
    private float _phaseFor;
    private readonly Dictionary<GamePhase, float> _longest = new();

    /// <summary>Rounds answered so far, as the backend was told.</summary>
    protected int Answered => _responses;

    protected abstract string SceneName { get; }

    /// <summary>The shipped topic played; its game has three rounds at the stage length the play-throughs set.</summary>
    protected abstract string Topic { get; }

    protected abstract int SoakSeed { get; }

    /// <summary>The seconds of the countdown or the showing of a round's sequence.</summary>
    protected abstract float ShowingAllowed { get; }

    /// <summary>The seconds from a round's answer to the next round: the result's delay and any fade.</summary>
    protected abstract float ResultAllowed { get; }

    /// <summary>The seconds the clock may run in one round, where the game has a time limit.</summary>
    protected virtual float PlayingAllowed => float.PositiveInfinity;

    /// <summary>The longest a phase may last, with a frame or two to spare.</summary>
    private float Allowed(GamePhase phase) => 0.1f + phase switch
    {
        GamePhase.Starting => 3,
        GamePhase.Preparing => 0.1f,
        GamePhase.Showing => ShowingAllowed,
        GamePhase.Playing => PlayingAllowed,
        GamePhase.Result => ResultAllowed,
        _ => 3, // the end of the game: the menu follows 3 s later
    };

    /// <summary>Every frame: the child looks at the screen and remembers what it needs.</summary>
    protected virtual void Watch()
    {
    }

    /// <summary>What the child does now for the round's plan, or null to wait and look again.</summary>
    protected abstract Move? NextMove(Plan plan);

    protected static VSKGameManager? Manager => SceneObject.FindComponent<VSKGameManager>();

    protected bool InGame => SceneManager.ActiveScene.Name == SceneName;

    // ---- what the screen shows -----------------------------------------------------------------------------------

    /// <summary>The object of the game scene at "Root/Child/..." (shown or hidden), or null.</summary>
    protected static SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = SceneManager.ActiveScene.RootObjects.FirstOrDefault(r => r.Name == parts[0]);
        return parts.Length == 1 || root == null ? root : root.Transform.Find(parts[1])?.SceneObject;
    }

    /// <summary>The items (pictures of the item packages) shown under an object, in child order.</summary>
    protected static List<SceneObject> ShownItems(string path) =>
        Find(path)?.Transform.Children.Select(c => c.SceneObject).Where(Visible).ToList() ?? [];

    /// <summary>An item that is on the screen: active and not shrunk to nothing.</summary>
    protected static bool Visible(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy || !ItemNames.Contains(o.Name)) return false;
        var s = o.Transform.LossyScale;
        return s.X > 0.01f && s.Y > 0.01f;
    }

    protected static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    protected static Vector2 ScreenOf(SceneObject o) => o.RectTransform != null ? TestInput.ScreenPointOf(o) : ScreenOf(o.Transform.Position);

    protected static bool Shown(string path) => Find(path) is { ActiveInHierarchy: true };

    // ---- the child's pace ----------------------------------------------------------------------------------------

    /// <summary>One game frame: the backend's worker gets real time while requests are out, and the child looks.</summary>
    protected void Frame()
    {
        Engine.Step();
        if (Client.PendingCount > 0) Thread.Sleep(1);
        CountResponses();
        if (!InGame)
        {
            _phase = null;
            return;
        }
        TimePhases();
        Watch();
    }

    protected void Wait(float seconds)
    {
        for (var f = (int)MathF.Round(seconds * 60); f > 0 && InGame; f--) Frame();
    }

    private float Between(float from, float to) => from + (float)_pace.NextDouble() * (to - from);

    /// <summary>Plays one move: a press held 80-200 ms (or a quick click), or a press carried to its end.</summary>
    protected void Perform(Move move)
    {
        var input = TestInput.Source;
        if (move.IsTap && _taps++ % 4 == 3)
        {
            input.Tap(move.From);
            Frame();
            return;
        }
        input.Press(move.From);
        Frame();
        Wait(Between(0.08f, 0.2f));
        if (!move.IsTap)
        {
            var steps = (int)Between(12, 30);
            for (var i = 1; i <= steps; i++)
            {
                input.MoveTo(Vector2.Lerp(move.From, move.To, i / (float)steps));
                Frame();
            }
        }
        input.Release(move.To);
        Frame();
    }

    [Fact]
    public void A_child_wins_every_round_and_the_summary_follows()
    {
        PlayToTheEnd(_ => Plan.Win);
        Assert.Equal([true, true, true], StoredAnswers());
        AssertTheSummaryFollows(rounds: 3);
    }

    [Fact]
    public void Ten_minutes_of_random_taps_and_drags_end_every_game_and_every_phase_in_its_time() => Soak(SoakSeed);

    /// <summary>
    /// Launches the topic and plays it at a child's pace until the menu is back, each round by its plan
    /// (by the round's number from 1); the game must end within the frame budget.
    /// </summary>
    protected void PlayToTheEnd(Func<int, Plan> plan, int seed = 1)
    {
        _pace = new Random(seed);
        _sentBefore = Hook.SentCount;
        Rng.Seed(seed);
        Start(Topic, AverageLength);
        PlayOn(plan, minutes: 20);
        Assert.True(InMenu, "the game did not reach its end");
    }

    private void PlayOn(Func<int, Plan> plan, float minutes)
    {
        var frames = (int)(minutes * 60 * 60);
        var next = Between(0.6f, 2f);
        for (var f = 0; f < frames && !InMenu; f++)
        {
            Frame();
            if ((next -= 1f / 60f) > 0 || !InGame) continue;
            if (NextMove(plan(_responses + 1)) is not { } move) continue;
            Perform(move);
            next = Between(0.6f, 2f);
        }
    }

    /// <summary>
    /// Ten minutes of game time of random taps and drags anywhere on the window, seeded; a game that ends (by its
    /// last round, or by the exit the child found) is launched again. Then the child plays the game in hand to its
    /// end, and wins every round of one more. Nothing is logged as an error, and no phase of a round lasts longer
    /// than the game allows.
    /// </summary>
    private void Soak(int seed)
    {
        var random = new Random(seed);
        _pace = new Random(seed + 1);
        _sentBefore = Hook.SentCount;
        Rng.Seed(seed);
        Start(Topic, AverageLength);
        var games = 1;
        var budget = 10 * 60 * 60;
        var start = Time.FrameCount;
        while (Time.FrameCount - start < budget)
        {
            if (InMenu)
            {
                Settle();
                Start(Topic, AverageLength);
                games++;
                continue;
            }
            Wait(Between(0.6f, 2f));
            if (!InGame) continue;
            var at = new Vector2(random.Next(Display.Width), random.Next(Display.Height));
            Perform(random.Next(3) == 0 ? new Move(at, new Vector2(random.Next(Display.Width), random.Next(Display.Height))) : Move.Tap(at));
        }
        if (InGame && Shown("GameCanvas/PauseView")) TestInput.Click("GameCanvas/PauseView/Card/ResumeButton");
        if (InGame && Shown("GameCanvas/InfoView")) TestInput.Click("GameCanvas/InfoView/Card/CloseButton");
        if (InGame && Shown("GameCanvas/ConfirmOverlay")) TestInput.Click("GameCanvas/ConfirmOverlay/ConfirmPopup/ButtonArea/YesBtn");
        PlayOn(_ => Plan.Win, minutes: 20);
        Assert.True(InMenu, "the game did not reach its end after the soak");
        Assert.True(Answered >= games, $"{games} games and only {Answered} rounds answered");

        // and the next game is still won round by round
        Settle();
        var before = StoredResponses().Count;
        Start(Topic, AverageLength);
        PlayOn(_ => Plan.Win, minutes: 20);
        Assert.Equal([true, true, true], StoredAnswers().Skip(before));
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
        AssertPhasesKeptTheirTime();
    }

    /// <summary>The finished game went on to the summary with one question update and one response per round.</summary>
    protected void AssertTheSummaryFollows(int rounds)
    {
        Settle();
        Assert.Equal("gameOverSummary", Nav.GetScreen());
        var sent = EventsSince(_sentBefore);
        Assert.Equal(rounds, sent.Count(e => e.Key == "PROGRESS_UPDATE_USER_QUESTION"));
        Assert.Equal(rounds, sent.Count(e => e.Key == "PROGRESS_SAVE_QUESTION_RESPONSE"));
        AssertPhasesKeptTheirTime();
    }

    protected void AssertPhasesKeptTheirTime()
    {
        Assert.Contains(GamePhase.Playing, _longest.Keys);
        foreach (var (phase, seconds) in _longest)
            Assert.True(seconds <= Allowed(phase), $"{phase} lasted {seconds:0.00} s, more than {Allowed(phase):0.00} s");
    }

    /// <summary>The rounds' answers as stored, in order.</summary>
    protected bool[] StoredAnswers() => StoredResponsesAfterSettle().Select(r => r.Correct).ToArray();

    private void CountResponses()
    {
        if (Hook.SentCount == _sentSeen) return;
        var sent = Hook.Sent;
        for (var i = Math.Max(_sentSeen, _sentBefore); i < sent.Count; i++)
            if (sent[i].Contains("\"PROGRESS_SAVE_QUESTION_RESPONSE\"", StringComparison.Ordinal)) _responses++;
        _sentSeen = sent.Count;
    }

    private void TimePhases()
    {
        var m = Manager;
        if (m == null) return;
        if (FullScreenVideo.IsPlaying || Shown("GameCanvas/PauseView") || Shown("GameCanvas/InfoView")) return;
        if (m.Phase != _phase)
        {
            _phase = m.Phase;
            _phaseFor = 0;
            return;
        }
        _phaseFor += Time.DeltaTime;
        _longest[m.Phase] = MathF.Max(_longest.GetValueOrDefault(m.Phase), _phaseFor);
    }

    /// <summary>The largest value of a key ("E" for the speed) among the topic's round descriptions.</summary>
    protected static float LargestOf(string topic, char key) =>
        D.GetQuestionsInTopic(TopicNamed(topic).Id)
            .Select(q => Regex.Match(q.Text ?? "", key + @"(-?[0-9.]+)"))
            .Where(m => m.Success).Select(m => float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))
            .DefaultIfEmpty(0).Max();
}
