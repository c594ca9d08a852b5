/*
 * Deals boards of scene objects into equal groups through SortGroups and checks what the manager
 * holds afterwards. The constructor seeds the generator and loads the shape templates, and the
 * tests pass the first few of these with a new board. SortGroups returns whether a group could be
 * dealt, fills itemGroups and leaves the undealt items in totalItems, so those are read only after
 * the call.
 */
using Platform.Runtime;
using Platform.Templates;
using Vantro.Service;

namespace Vantro.Tests.Games;

/// <summary>Dealing a Set and match board into groups, on a seeded generator.</summary>
[Collection("app")]
public sealed class SetAndMatchGroupsTests : AppTest
{
    private readonly SetandMatchItemManager _manager;
    private readonly List<Template> _shapes;

    public SetAndMatchGroupsTests()
    {
        ResourceText.Root = ShippedResources;
        Rng.Seed(99);
        _manager = new SceneObject("Items").AddComponent<SetandMatchItemManager>();
        var loader = new SceneObject("Loader").AddComponent<AssetsLoader>();
        loader.AssetsMainPath = SetandMatchGameManager.ITEMS_PATH;
        _shapes = loader.LoadAssetsFromFolders(["shapes"]);
    }

    private static List<SceneObject> Board(int count) => Enumerable.Range(0, count).Select(i => new SceneObject("item" + i % 3)).ToList();

    /// <summary>
    /// In these rows the size is the sequence length but at least 2, and the group count is the
    /// board divided by it, rounded down: 5 items at size 3 give 1 group and leave 2 over.
    /// </summary>
    [Theory]
    // board items, unique items, sequence length: groups dealt of the size
    [InlineData(6, 3, 2, 3, 2)]
    [InlineData(2, 1, 1, 1, 2)]   // one item in the sequence still makes pairs
    [InlineData(3, 2, 2, 1, 2)]   // too few items for the second group: it is not dealt
    [InlineData(5, 3, 3, 1, 3)]
    public void Groups_are_dealt_while_the_board_has_items_for_a_whole_group(int items, int unique, int sequence, int groups, int size)
    {
        var board = Board(items);
        Assert.True(_manager.SortGroups(_shapes.Take(unique).ToList(), _shapes.Take(sequence).ToList(), board));
        Assert.Equal(groups, _manager.numOfGroups);
        Assert.All(_manager.itemGroups, g => Assert.Equal(size, g.Count));
        // With the groups flattened, equal counts with and without duplicates show that no item
        // was dealt twice.
        var dealt = _manager.itemGroups.SelectMany(g => g).ToList();
        Assert.Equal(dealt.Count, dealt.Distinct().Count());
        Assert.Equal(items - dealt.Count, _manager.totalItems.Count);
        Assert.Same(_manager.currentGroup[_manager.clueSlot], _manager.clueItem);
    }

    [Fact]
    public void A_board_without_room_for_one_group_deals_none()
    {
        Assert.False(_manager.SortGroups(_shapes.Take(2).ToList(), _shapes.Take(2).ToList(), Board(1)));
        Assert.Empty(_manager.itemGroups);
    }

    [Fact]
    public void Each_round_deals_only_its_own_board_and_leaves_nothing_of_the_last_one()
    {
        // Three items at size 2 leave one behind, a leftover that must not turn up in the second
        // deal.
        _manager.SortGroups(_shapes.Take(2).ToList(), _shapes.Take(2).ToList(), Board(3));
        Assert.Single(_manager.totalItems);
        var board = Board(4);
        _manager.SortGroups(_shapes.Take(2).ToList(), _shapes.Take(2).ToList(), board);
        Assert.Equal(board.ToHashSet(), _manager.itemGroups.SelectMany(g => g).ToHashSet());
        Assert.Empty(_manager.totalItems);
        Assert.Equal(0, _manager.count);
    }
}
