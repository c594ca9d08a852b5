/*
 * Collects a frame's drawing steps in one growing array, which the Add helpers fill and Items
 * exposes in the order of the calls. Clear only sets the count back to zero, so the array keeps
 * its grown size for the next frame.
 */
using Platform.Resources;

namespace Platform.Rendering;

/// <summary>The steps of one frame, in drawing order (hierarchy order).</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    /// <summary>
    /// A view of the array, not a copy: take it after the last Add, since it keeps its old length
    /// and a resize moves later steps to a new array.
    /// </summary>
    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public Color ClearColor { get; set; } = Color.Black;

    public void Clear() => Count = 0;

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    public void AddQuad(RectF dest, Color color, object? owner, Texture? texture = null, RectF source = default)
    {
        Add(new DrawCommand { Kind = DrawKind.Quad, Dest = dest, Color = color, Texture = texture, Source = source, Owner = owner });
    }

    public void PushClip(RectF rect, object? owner) =>
        Add(new DrawCommand { Kind = DrawKind.PushClip, Dest = rect, Owner = owner });

    public void PopClip(object? owner) => Add(new DrawCommand { Kind = DrawKind.PopClip, Owner = owner });

    public void AddText(FontFace font, PlacedGlyph[] glyphs, RectF bounds, object? owner) =>
        Add(new DrawCommand { Kind = DrawKind.Text, Font = font, Glyphs = glyphs, Dest = bounds, Owner = owner });

    /// <summary>Every glyph's text of the frame in order (tests read what would be on screen).</summary>
    public IEnumerable<(object? Owner, string Text)> Texts()
    {
        // Runs lazily, so it reads the list as it stands while the caller enumerates, not as it
        // was at the call.
        for (var i = 0; i < Count; i++)
        {
            var c = _items[i];
            if (c.Kind != DrawKind.Text || c.Glyphs == null) continue;
            var sb = new System.Text.StringBuilder();
            foreach (var g in c.Glyphs) sb.Append(char.ConvertFromUtf32(g.Glyph.Codepoint));
            yield return (c.Owner, sb.ToString());
        }
    }
}
