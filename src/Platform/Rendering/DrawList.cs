using Platform.Resources;

namespace Platform.Rendering;

public enum DrawKind
{
    /// <summary>A filled rectangle, or a textured one when <see cref="DrawCommand.Texture"/> is set.</summary>
    Quad,

    /// <summary>A run of glyphs of one face.</summary>
    Text,

    /// <summary>Clip what follows to <see cref="DrawCommand.Dest"/> (intersected with the current clip).</summary>
    PushClip,

    PopClip,
}

/// <summary>A glyph placed for drawing: its top-left corner and size in screen pixels, and its colour.</summary>
public readonly record struct PlacedGlyph(Glyph Glyph, float X, float Y, float Scale, Color Color);

/// <summary>One drawing step. Rectangles are in screen pixels, y pointing down.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public RectF Dest;

    /// <summary>Source rectangle in texture pixels (y down); negative width or height mirrors.</summary>
    public RectF Source;

    public Color Color;

    /// <summary>Degrees counter-clockwise about the centre of <see cref="Dest"/> (quads only).</summary>
    public float Rotation;

    public Texture? Texture;
    public FontFace? Font;
    public PlacedGlyph[]? Glyphs;

    /// <summary>The component that asked for the step (tests and diagnostics).</summary>
    public object? Owner;
}

/// <summary>The steps of one frame, in drawing order (hierarchy order).</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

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

/// <summary>Draws a frame's list. The window renderer draws through raylib; the headless one keeps it.</summary>
public interface IRenderer
{
    /// <summary>True when nothing reaches a screen (tests, headless runs).</summary>
    bool IsHeadless { get; }

    /// <summary>Draws (or keeps) the list of this frame.</summary>
    void Render(DrawList list);

    /// <summary>Saves the next drawn frame as a PNG file.</summary>
    void RequestScreenshot(string path);
}

/// <summary>Keeps the last draw list and draws nothing.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    public bool IsHeadless => true;

    public DrawList? LastFrame { get; private set; }

    public int FramesRendered { get; private set; }

    public void Render(DrawList list)
    {
        LastFrame = list;
        FramesRendered++;
    }

    public void RequestScreenshot(string path) =>
        Platform.Runtime.Log.Warning($"No window: the screenshot '{path}' is not taken in a headless run.");
}
