/*
 * Runs rounds of a small board under real physics: shown pieces fall into a walled tray, are
 * dragged back onto cells, and the board judges the result. The constructor wires camera, walls,
 * dragging layer and grid, then fills the grid from Shown. Fall makes the board live and waits for
 * the pile to rest; a test calls it before it drags, since a moving piece is not picked up. Drag
 * goes through screen points and the pointer, and verdicts arrive in _finished through
 * OnRoundFinished.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Input;
using Platform.Physics2D;
using Platform.Runtime;
using Platform.Templates;
using Platform.UI;
using Platform.World;
using Vantro.Service;

namespace Vantro.Tests.Games;

/// <summary>
/// The board of the every piece game on the real physics and the real pointer path: three pieces shown on a
/// 4 x 3 board fall into the walled tray below it and are dragged back onto the cells. Seeded.
/// </summary>
[Collection("app")]
public sealed class EveryPieceBoardTests : AppTest
{
    private readonly Camera _camera;
    private readonly GridController _grid;
    private readonly DropAreaGridDecorator _board;
    /// <summary>
    /// One verdict per ended round, true when the pieces lie on their own cells; empty means that
    /// no round has ended.
    /// </summary>
    private readonly List<bool> _finished = new();

    // circle at (0, 0), star at (2, 1), square at (3, 2)
    private static readonly (string Name, int X, int Y)[] Shown = [("circle", 0, 0), ("star", 2, 1), ("square", 3, 2)];

    public EveryPieceBoardTests()
    {
        ResourceText.Root = ShippedResources;
        UISystem.EnsureInstalled();
        Rng.Seed(5140);
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        _camera = cam.AddComponent<Camera>();
        _camera.OrthographicSize = 6.4f;
        var walls = new SceneObject("PlayArea").AddComponent<EdgeCollider2D>();
        // The walls are open at the top: sides at x = -3.5 and 3.5 and a floor at y = -4.7, so
        // pieces can drop in from the board above.
        walls.Points = [new(-3.5f, 5), new(-3.5f, -4.7f), new(3.5f, -4.7f), new(3.5f, 5)];
        var layer = new SceneObject("DraggingLayer");
        var grid = new SceneObject("Grid");
        // The grid is kept inactive while its fields are set, so that code run on activation finds
        // the sizes, prefab, walls and layer in place.
        grid.SetActive(false);
        grid.Transform.Position = new Vector3(0, 4.8f, 0);
        var frames = new SceneObject("Frames");
        frames.Transform.SetParent(grid.Transform, keepWorld: false);
        _board = grid.AddComponent<DropAreaGridDecorator>();
        _board.EdgeCollider = walls;
        _board.DraggingLayerTransform = layer.Transform;
        _board.OnRoundFinished = _finished.Add;
        _grid = grid.AddComponent<GridController>();
        _grid.MaxSizeX = 4;
        _grid.MaxSizeY = 3;
        _grid.FrameContainer = frames;
        _grid.FramePrefab = Template.Load("Prefabs/vsk_common/GridCell");
        grid.SetActive(true);

        var board = new Template?[12];
        // The board array is row by row, 4 wide: circle goes to 0, star to 1 * 4 + 2 = 6, square
        // to 2 * 4 + 3 = 11.
        foreach (var (name, x, y) in Shown) board[y * 4 + x] = Template.Load("Prefabs/vsk_common/items/shapes/" + name);
        _grid.Initialize([4, 3], board, new Dictionary<Template, Color>(), 1);
        Engine.Step();
    }

    private DraggableWithPhysics Piece(string name) => _board.items.Single(p => p.Name == name);

    private Vector2 Screen(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// frame is indexed column first, unlike the row-by-row board array passed to Initialize.
    /// </summary>
    private Vector3 Cell(int x, int y) => _grid.frame[x][y]!.Transform.Position;

    private void Drag(DraggableWithPhysics piece, Vector3 to) => TestInput.DragBetween(Screen(piece.Transform.Position), Screen(to));

    /// <summary>The board goes live, the pieces drop, and the test waits until all lie still.</summary>
    private void Fall()
    {
        // Both calls are needed before a drag can work: one opens the board to input, the other
        // releases the pieces. The last test closes each of them in turn.
        _board.SetAcceptingInput(true);
        _grid.EnableItems();
        Settle();
    }

    /// <summary>
    /// Waits at most 600 frames, ten seconds of game time, and then fails instead of hanging.
    /// </summary>
    private void Settle() =>
        Assert.True(Engine.StepUntil(() => _board.items.All(p => p.CheckObjectStable()), 10 * 60), "the pile did not come to rest");

    /// <summary>Drags the pieces onto the cells one right after the other (each drag wakes the pile for a moment).</summary>
    private void PlaceAll(params (string Name, int X, int Y)[] places)
    {
        // The start point is read when each drag begins, because taking a piece out can shift the
        // others in the pile.
        foreach (var (name, x, y) in places) Drag(Piece(name), Cell(x, y));
    }

    [Fact]
    public void The_pieces_fall_from_the_board_into_the_tray_and_rest_there_inside_the_walls()
    {
        // While shown, the pieces are kinematic, so gravity leaves them on their cells.
        Assert.All(_board.items, p => Assert.True(p.rigidbody2d!.IsKinematic));
        Fall();
        Assert.All(_board.items, p =>
        {
            var at = p.Transform.Position;
            Assert.Same(_board.DraggingLayerTransform, p.Transform.Parent);
            Assert.InRange(at.X, -3.5f, 3.5f);
            Assert.InRange(at.Y, -4.7f, -3.5f);
            Assert.True(p.rigidbody2d!.IsSleeping);
        });
        // The fall must not reorder items.
        Assert.Equal(new[] { "circle", "star", "square" }, _board.items.Select(p => p.Name));
    }

    [Theory]
    [InlineData("own cells", true)]
    [InlineData("circle and star swapped", false)]
    public void The_round_ends_with_the_last_piece_placed_and_is_judged_by_cell(string how, bool right)
    {
        Fall();
        var places = right ? Shown : [("circle", 2, 1), ("star", 0, 0), ("square", 3, 2)];
        PlaceAll(places[..2]);
        // Ten idle seconds with two of three pieces placed must not end the round; only the last
        // placement does.
        Engine.Step(10 * 60);
        Assert.Empty(_finished);
        PlaceAll(places[2..]);
        // Comparing the whole list also catches a second verdict for the same round.
        Assert.True(_finished.SequenceEqual([right]), how);
        foreach (var (name, x, y) in places)
        {
            var piece = Piece(name);
            Assert.Equal(x, piece.droppingParent!.x);
            // Cells are one unit wide with y running down: (2, 1) gives (2.5, -1.5). The z of -2
            // is the same for each placed piece.
            Assert.Equal(new Vector3(x + 0.5f, -y - 0.5f, -2), piece.Transform.LocalPosition);
            // On this layer a placed piece no longer blocks others, which is why a rejected piece
            // can fall through it.
            Assert.Equal(GameLayers.NonCollision(), piece.SceneObject.Layer);
        }

        _grid.DisableItems();
        _board.ShowItemResult();
        // With circle and star swapped only square is on its own cell, so one piece is marked
        // instead of three.
        Assert.Equal(right ? 3 : 1, _board.items.Count(p => p.GetComponent<Animator>()!.IsTriggerSet("Correct")));
        var before = _board.items.Select(p => p.Transform.LocalPosition).ToArray();
        Engine.Step(200); // 3.33 s: marked, not moved yet
        Assert.Equal(before, _board.items.Select(p => p.Transform.LocalPosition));
        // 220 frames in all, about 3.67 s, are enough for the slide to be over.
        Engine.Step(20);
        // the wrong pieces have slid onto their own cells
        foreach (var (name, x, y) in Shown)
            Assert.Equal(new Vector2(x + 0.5f, -y - 0.5f), new Vector2(Piece(name).Transform.LocalPosition.X, Piece(name).Transform.LocalPosition.Y));
        // Showing the result uses up the stored positions: the names stay as keys, but their lists
        // are empty, so they cannot be read again for this round.
        Assert.All(_board.initialPositions.Values, Assert.Empty);
    }

    [Fact]
    public void A_piece_taken_off_its_cell_and_dropped_beside_the_board_falls_again_and_the_round_waits_for_it()
    {
        Fall();
        var circle = Piece("circle");
        Drag(circle, Cell(0, 0));
        // The 4-wide board reaches x = 2, so 2.9 misses it while staying inside the wall at 3.5.
        Drag(circle, new Vector3(2.9f, 3, 0));
        Assert.Null(circle.droppingParent);
        Assert.False(circle.rigidbody2d!.IsKinematic);
        Assert.Equal(Vector3.One, circle.Transform.LocalScale);
        Settle();
        Assert.InRange(circle.Transform.Position.Y, -4.7f, -3.5f);
        PlaceAll(Shown[1..]);
        // Circle's earlier placement no longer counts once it is taken off, so star and square
        // alone do not end the round.
        Assert.Empty(_finished);
        PlaceAll(Shown[..1]);
        Assert.Equal([true], _finished);
    }

    [Fact]
    public void A_piece_dropped_on_a_cell_another_piece_holds_falls_through_that_piece_into_the_tray()
    {
        Fall();
        var square = Piece("square");
        // Cell (1, 2) is nobody's own cell; square is accepted there all the same, since
        // correctness is judged only at the end.
        Drag(square, Cell(1, 2));
        var star = Piece("star");
        Drag(star, Cell(1, 2));
        Assert.Null(star.droppingParent);
        Settle();
        Assert.InRange(star.Transform.Position.Y, -4.7f, -3.5f);
        Assert.Equal(new Vector3(1.5f, -2.5f, -2), square.Transform.LocalPosition);
    }

    [Fact]
    public void A_piece_still_falling_is_not_picked_up()
    {
        _board.SetAcceptingInput(true);
        _grid.EnableItems();
        // Three frames are 0.05 s, so the pieces have just begun to fall.
        Engine.Step(3);
        var star = Piece("star");
        Assert.False(star.CheckObjectStable());
        Drag(star, Cell(0, 2));
        Assert.Null(star.droppingParent);
        Assert.False(star.rigidbody2d!.IsKinematic);
        // The refused drag leaves the piece as it was, in free fall on the dragging layer.
        Assert.Same(_board.DraggingLayerTransform, star.Transform.Parent);
    }

    [Fact]
    public void Pieces_take_no_drags_while_the_board_is_not_live_nor_once_disabled()
    {
        Fall();
        var circle = Piece("circle");
        var resting = circle.Transform.Position;
        // First the board is closed while the pieces are still enabled; the second half turns this
        // round, with the board open and the pieces disabled.
        _board.SetAcceptingInput(false);
        Drag(circle, Cell(0, 0));
        // An exact match shows that the piece was not even lifted, as a lifted and dropped piece
        // would come to rest elsewhere.
        Assert.Equal(resting, circle.Transform.Position);

        _board.SetAcceptingInput(true);
        _grid.DisableItems();
        Drag(circle, Cell(0, 0));
        Assert.Null(circle.droppingParent);
        Assert.Equal(resting, circle.Transform.Position);
    }
}
