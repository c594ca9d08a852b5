using SkiaSharp;

namespace ArtGen;

/// <summary>A clip of a <see cref="Canvas"/>: what is drawn while it lasts stays inside it; disposing it ends it.</summary>
internal readonly struct Clip(SKCanvas canvas) : IDisposable
{
    public void Dispose() => canvas.Restore();
}
