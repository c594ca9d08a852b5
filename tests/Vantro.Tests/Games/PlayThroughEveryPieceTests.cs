using System.Numerics;
using Platform.Runtime;
using Platform.World;

namespace Vantro.Tests.Games;

/// <summary>
/// Every piece in its place at a child's pace: the child remembers where each piece sat while the board was shown,
/// waits for a fallen piece to lie still and drags it back to its place; a wrong round puts each piece on the
/// place of another.
/// </summary>
[Collection("app")]
public sealed class PlayThroughEveryPieceTests : PlayThroughTest
{
    private const string TOPIC = "Perfect Places";

    private readonly List<(SceneObject Piece, Vector3 Home)> _homes = new();
    private readonly Dictionary<SceneObject, (Vector3 At, int Frames)> _still = new();
    private (Vector3 At, int Frames) _camera;

    protected override string Topic => TOPIC;

    protected override int SoakSeed => 15;

    protected override string SceneName => "every_piece";

    // the board shown and the half second of the shake before play; the result's 4.5 s and the fade's 0.4 s
    protected override float ShowingAllowed => LargestOf(TOPIC, 'E') + 0.5f;

    protected override float ResultAllowed => 4.5f + 0.4f;

    private static bool Fallen => ShownItems("DraggingLayer").Count > 0;

    protected override void Watch()
    {
        var onBoard = ShownItems("Grid");
        if (!Fallen && onBoard.Count > 0 && onBoard.Any(p => _homes.All(h => h.Piece != p)))
        {
            // a new board: the pieces sit on their own places until they fall
            _homes.Clear();
            _still.Clear();
            foreach (var p in onBoard) _homes.Add((p, p.Transform.Position));
        }
        var eye = Camera.Main!.Transform.Position;
        _camera = _camera.At == eye ? (eye, _camera.Frames + 1) : (eye, 0);
        foreach (var (piece, _) in _homes)
        {
            if (piece.IsDestroyed) continue;
            var at = piece.Transform.Position;
            _still[piece] = _still.TryGetValue(piece, out var s) && Vector2.Distance(new(s.At.X, s.At.Y), new(at.X, at.Y)) == 0
                ? (at, s.Frames + 1)
                : (at, 0);
        }
    }

    private static bool AtHome(Vector3 at, Vector3 home) => Vector2.Distance(new(at.X, at.Y), new(home.X, home.Y)) < 0.2f;

    protected override Move? NextMove(Plan plan)
    {
        // the child waits for the screen to stop shaking and for the piece to lie still
        if (plan == Plan.Time || !Fallen || _homes.Count == 0 || _camera.Frames < 30) return null;
        for (var i = 0; i < _homes.Count; i++)
        {
            var (piece, home) = _homes[i];
            if (piece.IsDestroyed || _still.GetValueOrDefault(piece).Frames < 30) continue;
            var goal = plan == Plan.Win ? home : _homes[(i + 1) % _homes.Count].Home;
            if (AtHome(piece.Transform.Position, goal)) continue;
            return new Move(ScreenOf(piece), ScreenOf(goal));
        }
        return null;
    }

    [Fact]
    public void A_child_loses_a_round_by_swapping_the_pieces()
    {
        PlayToTheEnd(round => round == 3 ? Plan.Wrong : Plan.Win);
        Assert.Equal([true, true, false], StoredAnswers());
        AssertTheSummaryFollows(rounds: 3);
    }
}
