using System.Numerics;
using Platform.World;

/// <summary>
/// The board: a grid of up to <see cref="MaxSizeX"/> x <see cref="MaxSizeY"/> cells, one unit each (columns to the
/// right, rows downwards, cell centres at (column + 0.5, -row - 0.5)). The frame cells are made once when the grid
/// wakes and shown per round; a round's items are made by <see cref="Initialize"/> and removed by <see cref="Cleanup"/>.
/// The decorator on the grid's object makes each item tappable, draggable or a drop target.
/// </summary>
public class GridController : Behaviour
{
    /// <summary>What a game type adds to the grid's items (taps, drags, drop areas).</summary>
    public interface IGridDecorator
    {
        void Decorate(SceneObject element, int column, int row);

        void DecorateFrame(SceneObject element, int column, int row);

        void DisableElement(SceneObject element);

        void EnableElement(SceneObject element);

        void Cleanup();
    }

    public SceneObject? FrameContainer;
    public Template? FramePrefab;
    public int MaxSizeX = 12;
    public int MaxSizeY = 12;

    public SceneObject?[][] frame = [];
    public List<SceneObject> items = new();
    public IGridDecorator? decorator;

    protected override void Awake()
    {
        decorator = GetComponents<IGridDecorator>().FirstOrDefault();
        CreateFrame();
    }

    public void CreateFrame()
    {
        frame = new SceneObject?[MaxSizeX][];
        for (var x = 0; x < MaxSizeX; x++)
        {
            frame[x] = new SceneObject?[MaxSizeY];
            for (var y = 0; y < MaxSizeY; y++)
            {
                if (FramePrefab == null || FrameContainer == null) continue;
                var cell = FramePrefab.Instantiate(FrameContainer.Transform);
                cell.Transform.LocalPosition = new Vector3(x + 0.5f, -y - 0.5f, 0);
                var sprite = cell.GetComponent<SpriteRenderer>();
                if (sprite != null) sprite.SortingOrder = -(MaxSizeX * MaxSizeY) + x * MaxSizeY + y;
                cell.SetActive(false);
                frame[x][y] = cell;
                decorator?.DecorateFrame(cell, x, y);
            }
        }
    }

    /// <summary>
    /// Lays out one round: entry row * columns + column of <paramref name="objectsToCreate"/> in each cell (a null
    /// entry leaves the cell empty), coloured from <paramref name="colorMap"/>, the board centred on x = 0. The grid
    /// size must lie within the frame (callers check it).
    /// </summary>
    public void Initialize(List<int> gridSize, IReadOnlyList<Template?> objectsToCreate, Dictionary<Template, Color> colorMap,
        float scale)
    {
        Cleanup();
        items = new List<SceneObject>();
        Transform.LocalScale = new Vector3(scale, scale, 1);
        var columns = gridSize[0];
        var rows = gridSize[1];
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var index = row * columns + column;
                var template = index < objectsToCreate.Count ? objectsToCreate[index] : null;
                if (template != null)
                {
                    var item = template.Instantiate(Transform);
                    item.Transform.LocalPosition = new Vector3(column + 0.5f, -row - 0.5f, 0);
                    decorator?.Decorate(item, column, row);
                    if (item.GetComponent<Colorize>() is { } colorize && colorMap.TryGetValue(template, out var colour))
                        colorize.SetColor(colour);
                    items.Add(item);
                }
                if (column < frame.Length && row < frame[column].Length) frame[column][row]?.SetActive(true);
            }
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(-columns * scale * 0.5f, p.Y, p.Z);
    }

    public void Cleanup()
    {
        foreach (var item in items) SceneObject.Destroy(item);
        items.Clear();
        foreach (var column in frame)
        foreach (var cell in column)
            cell?.SetActive(false);
        decorator?.Cleanup();
    }

    public void DisableItems()
    {
        foreach (var item in items)
            if (item.Exists()) decorator?.DisableElement(item);
    }

    public void EnableItems()
    {
        foreach (var item in items)
            if (item.Exists()) decorator?.EnableElement(item);
    }

    /// <summary>
    /// The columns and rows of a round's board: 6 x 6 when the description gives fewer than two positive sizes; the
    /// reason when the board is larger than the frame, else null.
    /// </summary>
    public string? RoundSize(List<int>? gridSize, out int columns, out int rows)
    {
        (columns, rows) = gridSize is { Count: >= 2 } g && g[0] > 0 && g[1] > 0 ? (g[0], g[1]) : (6, 6);
        return columns > MaxSizeX || rows > MaxSizeY ? $"a {columns}x{rows} grid is larger than {MaxSizeX}x{MaxSizeY}" : null;
    }

    /// <summary>
    /// The scale that fits <paramref name="columns"/> into the visible width at depth 10 less one unit (w = 2x - 1
    /// of the viewport's top-right corner): w / columns when the board is wider, else 1.
    /// </summary>
    public static float BoardScale(int columns)
    {
        var camera = Camera.Main;
        if (camera == null || columns <= 0) return 1;
        var w = 2 * camera.ViewportToWorldPoint(new Vector3(1, 1, 10)).X - 1;
        return columns > w ? w / columns : 1;
    }
}
