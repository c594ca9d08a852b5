using Platform.Resources;

namespace Platform.Rendering;

/// <summary>
/// What the window shows: the steps of the last presented frame, each with the pixel version of the texture or
/// glyph atlas it drew from, so that a frame whose list would draw the same picture need not be drawn again.
/// Glyph runs are compared by reference: a text hands over a new run whenever its glyphs, places or colours change
/// and never changes one it handed over. The step's owner is not part of the picture.
/// </summary>
public sealed class ShownFrame
{
    private DrawCommand[] _steps = new DrawCommand[256];
    private int[] _versions = new int[256];
    private int _count = -1;
    private Color _clear;

    /// <summary>True when drawing <paramref name="list"/> would give another picture than the one remembered.</summary>
    public bool Differs(DrawList list)
    {
        if (_count != list.Count || _clear != list.ClearColor) return true;
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var a = ref items[i];
            ref readonly var b = ref _steps[i];
            if (a.Kind != b.Kind || a.Dest != b.Dest || a.Source != b.Source || a.Color != b.Color ||
                !a.Rotation.Equals(b.Rotation) || !ReferenceEquals(a.Texture, b.Texture) ||
                !ReferenceEquals(a.Font, b.Font) || !ReferenceEquals(a.Glyphs, b.Glyphs) ||
                VersionOf(a) != _versions[i])
                return true;
        }
        return false;
    }

    /// <summary>Remembers <paramref name="list"/> as the picture on screen.</summary>
    public void Remember(DrawList list)
    {
        var items = list.Items;
        if (_steps.Length < items.Length)
        {
            _steps = new DrawCommand[list.Count * 2];
            _versions = new int[list.Count * 2];
        }
        for (var i = 0; i < items.Length; i++)
        {
            _steps[i] = items[i];
            _steps[i].Owner = null;
            _versions[i] = VersionOf(items[i]);
        }
        // what lay beyond the new end is let go, so that no texture is kept alive by a picture no longer shown
        if (_count > items.Length) Array.Clear(_steps, items.Length, _count - items.Length);
        _count = items.Length;
        _clear = list.ClearColor;
    }

    /// <summary>Forgets the picture: the next frame is drawn whatever it holds (the window was resized or exposed).</summary>
    public void Forget()
    {
        if (_count > 0) Array.Clear(_steps, 0, _count);
        _count = -1;
    }

    private static int VersionOf(in DrawCommand step) =>
        step.Texture?.Version ?? step.Font?.AtlasVersion ?? 0;
}
