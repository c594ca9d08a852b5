using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Runtime;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Texture = Platform.Resources.Texture;

namespace Platform.Rendering;

/// <summary>
/// Draws the frame's list into the raylib window; textures and glyph atlases are uploaded on first use. A frame
/// that would draw the picture already on screen is not drawn: input is read and the frame paced as
/// <c>EndDrawing</c> would, and the window keeps what it shows. The picture is drawn again at least every
/// <see cref="RefreshSeconds"/> (a window uncovered by another shows it whole again) and on the frame after
/// <see cref="Invalidate"/>.
/// </summary>
public sealed class RaylibRenderer(double frameSeconds) : IRenderer
{
    /// <summary>The longest a picture stays on screen without being drawn again.</summary>
    public const double RefreshSeconds = 0.5;

    /// <summary>
    /// The GPU copy of a texture. When the texture is collected, so is this, and its finaliser hands the handle to
    /// the renderer, which frees it on the main thread (the graphics context lives there).
    /// </summary>
    private sealed class GpuTexture
    {
        public Texture2D Handle;
        public int Version;
        public ReleaseQueue? Owner;

        ~GpuTexture()
        {
            var owner = Owner;
            if (owner != null && !owner.Closed) owner.Orphans.Enqueue(Handle);
        }
    }

    private sealed class ReleaseQueue
    {
        public readonly System.Collections.Concurrent.ConcurrentQueue<Texture2D> Orphans = new();
        public volatile bool Closed;
    }

    private readonly ReleaseQueue _release = new();

    private readonly List<RectF> _clips = new();
    private readonly List<Texture2D> _uploaded = new();
    private readonly Dictionary<FontFace, (Texture Atlas, Texture2D Handle, int Version)> _fontAtlases = new();
    private readonly ShownFrame _shown = new();
    private double _drawnAt = double.NegativeInfinity;
    private double _frameEnd;
    private string? _screenshot;

    public bool IsHeadless => false;

    public void RequestScreenshot(string path) => _screenshot = path;

    /// <summary>Raised after a screenshot was written (or failed: the message is null on success).</summary>
    public event Action<string, string?>? ScreenshotTaken;

    /// <summary>Frames presented since the window opened (the frames not drawn are not counted).</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Has the next frame drawn whatever it holds (the window was resized, turned or refocused).</summary>
    public void Invalidate() => _shown.Forget();

    public void Render(DrawList list)
    {
        FreeOrphans();
        var now = Raylib.GetTime();
        if (_screenshot == null && now - _drawnAt < RefreshSeconds && !_shown.Differs(list))
        {
            // what EndDrawing does after presenting: wait out the rest of the frame, then read the input
            var rest = frameSeconds - (now - _frameEnd);
            if (rest > 0) Raylib.WaitTime(rest);
            Raylib.PollInputEvents();
            _frameEnd = Raylib.GetTime();
            return;
        }
        _drawnAt = now;
        Draw(list);
        _shown.Remember(list);
        FramesDrawn++;
        _frameEnd = Raylib.GetTime();
    }

    private void Draw(DrawList list)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(list.ClearColor));
        _clips.Clear();
        foreach (ref readonly var c in list.Items)
        {
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(c);
                    break;
                case DrawKind.Text:
                    DrawText(c);
                    break;
                case DrawKind.PushClip:
                    var r = _clips.Count > 0 ? _clips[^1].Intersect(c.Dest) : c.Dest;
                    _clips.Add(r);
                    ApplyClip();
                    break;
                case DrawKind.PopClip:
                    if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
                    ApplyClip();
                    break;
            }
        }
        if (_clips.Count > 0) Raylib.EndScissorMode();
        if (_screenshot != null) SaveScreenshot(list);
        Raylib.EndDrawing();
    }

    private void ApplyClip()
    {
        Raylib.EndScissorMode();
        if (_clips.Count == 0) return;
        var r = _clips[^1];
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width),
            (int)MathF.Ceiling(r.Height));
    }

    private void SaveScreenshot(DrawList list)
    {
        var path = _screenshot!;
        _screenshot = null;
        string? error = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!ok) error = "the image could not be written";
            else
                File.WriteAllText(ScreenshotLayout.PathFor(path),
                    ScreenshotLayout.Describe(list, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        if (error == null) Log.Info($"Screenshot saved to {path}.");
        else Log.Error($"Screenshot '{path}' failed: {error}");
        ScreenshotTaken?.Invoke(path, error);
    }

    private void DrawQuad(in DrawCommand c)
    {
        var dest = new Rectangle(c.Dest.X, c.Dest.Y, c.Dest.Width, c.Dest.Height);
        var origin = Vector2.Zero;
        if (c.Rotation != 0)
        {
            origin = new Vector2(c.Dest.Width / 2, c.Dest.Height / 2);
            dest = new Rectangle(c.Dest.X + origin.X, c.Dest.Y + origin.Y, c.Dest.Width, c.Dest.Height);
        }
        if (c.Texture == null)
        {
            if (c.Rotation == 0) Raylib.DrawRectangleRec(dest, ToRl(c.Color));
            else Raylib.DrawRectanglePro(dest, origin, -c.Rotation, ToRl(c.Color));
            return;
        }
        var tex = Upload(c.Texture);
        var src = c.Source;
        if (src.Width == 0 && src.Height == 0) src = new RectF(0, 0, c.Texture.Width, c.Texture.Height);
        Raylib.DrawTexturePro(tex, new Rectangle(src.X, src.Y, src.Width, src.Height), dest, origin, -c.Rotation,
            ToRl(c.Color));
    }

    private void DrawText(in DrawCommand c)
    {
        if (c.Glyphs == null) return;
        FontFace? face = null;
        Texture2D handle = default;
        foreach (var g in c.Glyphs)
        {
            var gl = g.Glyph;
            if (gl.Width == 0 || gl.Height == 0) continue;
            if (gl.Face != face)
            {
                face = gl.Face;
                handle = AtlasOf(face);
            }
            if (!gl.InAtlas) continue;
            var src = new Rectangle(gl.AtlasX, gl.AtlasY, gl.Width, gl.Height);
            var dst = new Rectangle(MathF.Round(g.X), MathF.Round(g.Y), gl.Width * g.Scale, gl.Height * g.Scale);
            Raylib.DrawTexturePro(handle, src, dst, Vector2.Zero, 0, ToRl(g.Color));
        }
    }

    /// <summary>
    /// Atlases up to this many pixels (512x512) are uploaded whole, with mipmap levels made here, whenever glyphs
    /// join them: a millisecond or two, where the driver's mipmap generation costs tens of milliseconds the first
    /// time on a software renderer. Larger ones (Chinese text) get only the changed region, and the driver's levels.
    /// </summary>
    private const int WholeAtlasUploadLimit = 512 * 512;

    /// <summary>
    /// The GPU copy of a face's atlas: uploaded whole with its mipmap levels when the atlas is new (first use, or it
    /// grew) or small, else only the region where glyphs were added since the last upload, the levels then made
    /// again by the driver.
    /// </summary>
    private Texture2D AtlasOf(FontFace face)
    {
        var atlas = face.Atlas;
        if (_fontAtlases.TryGetValue(face, out var entry) && entry.Atlas == atlas)
        {
            if (entry.Version == face.AtlasVersion) return entry.Handle;
            if (atlas.Width * atlas.Height <= WholeAtlasUploadLimit) return UploadAtlas(face, atlas, entry.Handle);
            var handle = entry.Handle;
            if (face.TakeChangedRegion() is { } region) UpdateRegion(handle, atlas, region);
            Raylib.GenTextureMipmaps(ref handle);
            _fontAtlases[face] = (atlas, handle, face.AtlasVersion);
            return handle;
        }
        return UploadAtlas(face, atlas, entry.Atlas != null ? entry.Handle : null);
    }

    /// <summary>rlgl's texture parameter for the level-of-detail bias, in hundredths of a level.</summary>
    private const int MipmapBiasRatio = 0x4000;

    /// <summary>
    /// Glyphs are sampled this many hundredths of a level sharper than the filter would choose: a level blends the
    /// two nearest, so a stem a pixel or two wide drawn from 64 px glyphs would otherwise come from a level where it
    /// has been averaged away to a faint smear.
    /// </summary>
    private const int GlyphMipmapBias = -50;

    private Texture2D UploadAtlas(FontFace face, Texture atlas, Texture2D? previous)
    {
        if (previous is { } old)
        {
            Raylib.UnloadTexture(old);
            _uploaded.Remove(old);
        }
        face.TakeChangedRegion();
        var fresh = UploadWithMipmaps(atlas);
        Raylib.SetTextureFilter(fresh, TextureFilter.Trilinear);
        Rlgl.TextureParameters(fresh.Id, MipmapBiasRatio, GlyphMipmapBias);
        _fontAtlases[face] = (atlas, fresh, face.AtlasVersion);
        return fresh;
    }

    private static unsafe void UpdateRegion(Texture2D handle, Texture atlas, Resources.PixelRect region)
    {
        var rows = new byte[region.Width * region.Height * 4];
        var pixels = atlas.Pixels;
        for (var y = 0; y < region.Height; y++)
            Buffer.BlockCopy(pixels, ((region.Y + y) * atlas.Width + region.X) * 4, rows, y * region.Width * 4, region.Width * 4);
        fixed (byte* p = rows)
            Raylib.UpdateTextureRec(handle, new Rectangle(region.X, region.Y, region.Width, region.Height), p);
    }

    private Texture2D Upload(Texture texture)
    {
        if (texture.RendererHandle is GpuTexture gpu)
        {
            if (gpu.Version == texture.Version) return gpu.Handle;
            UpdatePixels(gpu.Handle, texture);
            gpu.Version = texture.Version;
            return gpu.Handle;
        }
        var handle = UploadRaw(texture);
        Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
        texture.RendererHandle = new GpuTexture { Handle = handle, Version = texture.Version, Owner = _release };
        return handle;
    }

    private unsafe Texture2D UploadRaw(Texture texture) => texture.WithPixels(pixels =>
    {
        var image = new Image
        {
            Data = (void*)pixels,
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var handle = Raylib.LoadTextureFromImage(image);
        _uploaded.Add(handle);
        return handle;
    });

    /// <summary>Uploads a texture with its mipmap levels made here (see <see cref="MipChain"/>).</summary>
    private unsafe Texture2D UploadWithMipmaps(Texture texture)
    {
        // The levels (a third more than the image) are made in the C heap and freed after the upload: as an array
        // each upload of a grown atlas would leave a third of a megabyte of garbage on the large object heap.
        var (length, count) = MipChain.Size(texture.Width, texture.Height);
        var data = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            MipChain.Build(texture.Pixels, texture.Width, texture.Height, new Span<byte>(data, length));
            var handle = Raylib.LoadTextureFromImage(new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = count,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
            _uploaded.Add(handle);
            return handle;
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    private static unsafe void UpdatePixels(Texture2D handle, Texture texture) =>
        texture.WithPixels(pixels =>
        {
            Raylib.UpdateTexture(handle, (void*)pixels);
            return true;
        });

    /// <summary>Frees the GPU copies of textures that were collected since the last frame.</summary>
    private void FreeOrphans()
    {
        while (_release.Orphans.TryDequeue(out var handle))
        {
            if (!_uploaded.Remove(handle)) continue;
            Raylib.UnloadTexture(handle);
        }
    }

    /// <summary>Frees every uploaded texture (before the window closes).</summary>
    public void Release()
    {
        _release.Closed = true;
        foreach (var t in _uploaded) Raylib.UnloadTexture(t);
        _uploaded.Clear();
        _fontAtlases.Clear();
    }

    private static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
