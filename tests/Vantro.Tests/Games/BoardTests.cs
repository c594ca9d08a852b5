/*
 * Checks how item templates become a board: the parser draws distinct items, sequences, colours
 * and fillers, and GridController lays the entries out on cells. Templates come from the shipped
 * resources through AssetsLoader, and Package cuts a folder down to its first few. The constructor
 * must set the resource root before a test loads anything and seeds the generator so that draws
 * repeat. Results are matched against the templates passed in, and several tests also check that
 * the caller's own lists keep their size.
 */
using System.Numerics;
using Platform;
using Platform.Runtime;
using Platform.Templates;
using Platform.World;
using Vantro.Service;

namespace Vantro.Tests.Games;

/// <summary>Board generation from the shipped item templates on a seeded generator, and the grid's layout.</summary>
[Collection("app")]
public sealed class BoardTests : AppTest
{
    private readonly DynamicObjectParser _parser;

    public BoardTests()
    {
        ResourceText.Root = ShippedResources;
        Rng.Seed(1234);
        _parser = new SceneObject("Parser").AddComponent<DynamicObjectParser>();
    }

    private static AssetsLoader Loader()
    {
        var loader = new SceneObject("Loader").AddComponent<AssetsLoader>();
        loader.AssetsMainPath = HiddenObjectGameManager.ITEMS_PATH;
        return loader;
    }

    /// <summary>
    /// Take keeps the loader's order and returns fewer templates when the folder holds less than
    /// count.
    /// </summary>
    private static List<Template> Package(string folder, int count) => Loader().LoadAssetsFromFolders([folder]).Take(count).ToList();

    [Fact]
    public void A_package_loads_every_template_of_its_folders_and_undefined_loads_them_all()
    {
        var loader = Loader();
        Assert.Equal(10, loader.LoadAssetsFromFolders(["fruit"]).Count);
        Assert.Equal(20, loader.LoadAssetsFromFolders(["fruit", "animals"]).Count);
        // UNDEFINED is no folder name here: it lifts the filter, giving 40 templates, whereas an
        // unknown folder gives an empty list.
        Assert.Equal(40, loader.LoadAssetsFromFolders([AssetsLoader.UNDEFINED]).Count);
        Assert.Empty(loader.LoadAssetsFromFolders(["nothing_here"]));
        Assert.All(loader.LoadAssetsFromFolders(["fruit"]), t => Assert.Equal(Path.GetFileName(t.Path), t.Name));
    }

    [Fact]
    public void Unique_items_and_sequences_are_distinct_draws_within_the_pool()
    {
        var pool = Package("fruit", 10);
        var unique = _parser.GenerateUniqueObjectList(6, pool);
        Assert.Equal(6, unique.Distinct().Count());
        Assert.Empty(_parser.GenerateUniqueObjectList(0, pool));
        // Asking for 99 out of 10 is capped at the pool size; it neither throws nor repeats items.
        Assert.Equal(10, _parser.GenerateUniqueObjectList(99, pool).Count);
        var sequence = _parser.GenerateSequence(9, unique);
        // A length of 9 over 6 items still holds just 6 different ones, so a sequence cannot bring
        // in templates from outside its source.
        Assert.Equal(6, sequence.Distinct().Count());
        Assert.All(sequence, t => Assert.Contains(t, unique));
        // The draws must not take items out of the caller's list.
        Assert.Equal(10, pool.Count);
    }

    [Fact]
    public void Each_colourable_item_gets_its_own_palette_colour_while_colours_last()
    {
        var shapes = Package("shapes", 5);
        var fruit = Package("fruit", 2);
        var palette = new List<Color> { Color.Red, Color.Green, Color.Blue };
        // Seven templates meet three colours: the two fruit get none, and of the five shapes three
        // get an entry while the other two are missing from the table.
        var table = _parser.GenerateColorHashtable(palette, [.. fruit, .. shapes]);
        Assert.Equal(3, table.Count);
        Assert.Equal(3, table.Values.Distinct().Count());
        Assert.All(table.Keys, t => Assert.Contains(t, shapes));
        Assert.Equal(3, palette.Count);
    }

    [Fact]
    public void Fillers_take_the_pool_in_order_or_in_shuffled_rounds()
    {
        var pool = Package("animals", 5);
        Assert.Equal(pool.Take(3), _parser.GenerateObjectList(3, pool));
        var four = pool.Take(4).ToList();
        // Ten from four: the first 4 in pool order, then a shuffled round of 4, then 2 different
        // ones from a third round.
        var ten = _parser.GenerateObjectList(10, four);
        Assert.Equal(four, ten.Take(4));
        Assert.Equal(4, ten.Skip(4).Take(4).Distinct().Count());
        Assert.Equal(2, ten.Skip(8).Distinct().Count());
        // A negative count, as when a sequence is longer than the board, gives an empty list.
        Assert.Empty(_parser.GenerateObjectList(-3, four));
    }

    [Fact]
    public void The_board_holds_each_sequence_item_once_among_fillers_and_ends_on_a_filler()
    {
        var unique = Package("fruit", 6);
        // Positions are drawn at random, so the rules are checked over 20 boards.
        for (var i = 0; i < 20; i++)
        {
            var sequence = _parser.GenerateSequence(3, unique);
            var board = _parser.GenerateObjectLisWithSequence(36, sequence, unique);
            Assert.Equal(36, board.Count);
            // Finding each sequence item exactly once also proves that the fillers leave sequence
            // items out.
            Assert.All(sequence, s => Assert.Single(board, b => b == s));
            Assert.DoesNotContain(board[^1], sequence);
        }
        // a sequence using every unique item: the fillers come from all of them
        var all = _parser.GenerateObjectLisWithSequence(12, unique, unique);
        Assert.Equal(12, all.Count);
        Assert.Equal(6, all.Distinct().Count());
    }

    [Fact]
    public void A_sequence_alone_is_spread_over_empty_entries()
    {
        var sequence = Package("shapes", 5);
        // 36 entries less 2 items leave 34 nulls.
        var spread = _parser.DistributeSequence(sequence.Take(2).ToList(), 36);
        Assert.Equal(34, spread.Count(e => e == null));
        // With room for 3 out of 5 items, the first three are kept in order and no gaps remain.
        Assert.Equal(sequence.Take(3), _parser.DistributeSequence(sequence, 3));
    }

    [Fact]
    public void The_grid_places_items_row_by_row_shows_every_cell_and_centres_the_board()
    {
        var grid = Template.Load("Scenes/hidden_objects")!.InstantiateRoots().Single(r => r.Name == "Grid").GetComponent<GridController>()!;
        // 12 columns of 12 cells make 144; frame is indexed by column first, then row.
        Assert.Equal(144, grid.frame.Sum(c => c.Length));
        // Sorting orders run from -144 at the first cell to -1 at the last, so they all stay below
        // 0.
        Assert.Equal(-144, grid.frame[0][0]!.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(-1, grid.frame[11][11]!.GetComponent<SpriteRenderer>()!.SortingOrder);
        var f = Package("fruit", 4);
        // Entries are read row by row over 3 columns: index 2 is column 2 of row 0, index 3 starts
        // row 1. The nulls leave their cells shown but empty.
        grid.Initialize([3, 2], [f[0], null, f[1], f[2], null, f[3]], new Dictionary<Template, Color>(), 0.5f);
        Assert.Equal(4, grid.items.Count);
        Assert.Equal(6, grid.frame.SelectMany(col => col).Count(f => f!.ActiveSelf));
        // items skips nulls, so items[1] is f[1] from index 2: x = 2 + 0.5 and y = -(0 + 0.5).
        Assert.Equal(new Vector3(2.5f, -0.5f, 0), grid.items[1].Transform.LocalPosition);
        // Three columns at scale 0.5 are 1.5 wide, so the left edge sits at -0.75.
        Assert.Equal(-0.75f, grid.Transform.Position.X, 3);
        grid.Cleanup();
        Engine.Step();
        Assert.Empty(grid.items);
        Assert.DoesNotContain(grid.frame.SelectMany(col => col), f => f!.ActiveSelf);
    }

    [Theory]
    // visible half-width, columns, scale
    [InlineData(3.5f, 8, 0.75f)]
    [InlineData(3.5f, 6, 1f)]
    [InlineData(3.5f, 4, 1f)]
    public void A_board_wider_than_the_view_shrinks_to_fit(float halfWidth, int columns, float scale)
    {
        Platform.Rendering.Display.SetSize(100, 200);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // The display is half as wide as it is high, so an orthographic half-height of 7 gives the
        // half-width of 3.5.
        camera.OrthographicSize = halfWidth * 2;
        // The expected values agree with a view 7 wide less 1: 6 / 8 = 0.75, 6 / 6 = 1, and 6 / 4
        // is held at 1 because a board is not enlarged.
        Assert.Equal(scale, GridController.BoardScale(columns), 3);
    }
}
