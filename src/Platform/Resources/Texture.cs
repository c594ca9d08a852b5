using Platform.Runtime;
using StbImageSharp;

namespace Platform.Resources;

/// <summary>
/// An image in memory: RGBA8 pixels, row after row from the top, straight (not premultiplied) alpha. The renderer
/// uploads it to the GPU lazily and keeps its handle in <see cref="RendererHandle"/>.
/// <para>
/// An image file of the resources (<see cref="FromFile"/>) keeps only its file's name and its size, read from the
/// file's header: an upload reads and decodes the file for itself and keeps no copy (the app's templates name a few
/// dozen images, most of them not shown for a while, and their encoded bytes held meanwhile only took memory).
/// Code that reads <see cref="Pixels"/> gets them decoded and they then stay, so what it reads or changes is what
/// is drawn. <see cref="DecodeAhead"/> decodes them on a worker before the frame that
/// draws them; the first upload then takes those pixels and frees them.
/// </para>
/// <para>
/// Thread safety: the pixels and the pixels decoded ahead are read and changed under one lock,
/// so an upload that comes while a worker is still decoding waits for that decode and draws its pixels.
/// </para>
/// </summary>
public sealed class Texture
{
    private readonly object _gate = new();
    private byte[]? _pixels;
    // The image file decoded on use (an image of the resources), else null.
    private readonly string? _file;
    // Decoded by DecodeAhead and not used yet; the first use takes them (and frees them).
    private NativePixels? _ahead;
    // True once the encoded bytes were decoded for a use: a decode ahead after that would only hold memory.
    private bool _used;

    public Texture(int width, int height, byte[]? pixels = null, string name = "")
    {
        var size = Size(width, height);
        if (pixels != null && pixels.Length != size)
            throw new ArgumentException($"expected {size} bytes of RGBA pixels, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[size];
        Name = name;
    }

    private Texture(int width, int height, string file, string name)
    {
        Size(width, height);
        Width = width;
        Height = height;
        _file = file;
        Name = name;
        SourcePath = file;
    }

    private static int Size(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        return checked(width * height * 4);
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, <see cref="Width"/> * <see cref="Height"/> * 4 bytes, top row first.</summary>
    public byte[] Pixels
    {
        get
        {
            lock (_gate)
            {
                if (_pixels != null) return _pixels;
                _used = true;
                return _pixels = DecodeEncoded();
            }
        }
    }

    /// <summary>True while the decoded pixels are in memory.</summary>
    internal bool HoldsPixels
    {
        get
        {
            lock (_gate) return _pixels != null;
        }
    }

    /// <summary>
    /// Runs <paramref name="use"/> on the address of the RGBA pixels: the ones in memory, else (an image file no code
    /// has read) pixels decoded for this call only and freed after it, so an upload keeps no copy.
    /// </summary>
    internal unsafe T WithPixels<T>(Func<nint, T> use)
    {
        lock (_gate)
        {
            if (_pixels == null && _file != null)
            {
                _used = true;
                return DecodeEncoded(use);
            }
            fixed (byte* p = _pixels ??= new byte[Width * Height * 4]) return use((nint)p);
        }
    }

    /// <summary>
    /// Decodes an image file's pixels now, on the calling thread (the start's worker, while the window opens), and
    /// keeps them for the first upload, which takes and frees them. Does nothing for a texture made from pixels, one
    /// whose pixels are in memory or were decoded for a use already, or one decoded ahead before. Pixels that cannot
    /// be decoded are left to that use, which logs them.
    /// </summary>
    public unsafe void DecodeAhead()
    {
        lock (_gate)
        {
            if (_file == null || _pixels != null || _used || _ahead != null) return;
            var image = DecodeNative(out var problem);
            if (problem == null) _ahead = new NativePixels((nint)image.Data);
            else Free(image);
        }
    }

    /// <summary>
    /// <see cref="DecodeAhead()"/> of each texture, in order, on the calling thread; then the decoder's working
    /// memory is handed back to the system (<see cref="NativeHeap"/>): the caller is a worker that decodes once.
    /// </summary>
    public static void DecodeAhead(IEnumerable<Texture> textures)
    {
        foreach (var texture in textures) texture.DecodeAhead();
        NativeHeap.GiveBack();
    }

    /// <summary>True while pixels decoded ahead wait for their upload.</summary>
    internal bool HoldsPixelsDecodedAhead
    {
        get
        {
            lock (_gate) return _ahead != null;
        }
    }

    private unsafe byte[] DecodeEncoded() => DecodeEncoded(data =>
    {
        var pixels = new byte[Width * Height * 4];
        if (data != 0) new ReadOnlySpan<byte>((void*)data, pixels.Length).CopyTo(pixels);
        return pixels;
    });

    /// <summary>
    /// Runs <paramref name="use"/> on the pixels decoded ahead, then frees them; else decodes the encoded bytes of an
    /// image file of the resources with raylib's native decoder (the same decoder as StbImageSharp's, compiled:
    /// about three times faster, and the same pixels) and runs it on them, or on blank pixels (with a log line) when
    /// they cannot be decoded. Only the app's own files come this way; images from outside (<see cref="Decode"/>)
    /// keep the managed decoder.
    /// </summary>
    private unsafe T DecodeEncoded<T>(Func<nint, T> use)
    {
        if (_ahead is { } ahead)
        {
            _ahead = null;
            using (ahead) return use(ahead.DangerousGetHandle());
        }
        var image = DecodeNative(out var problem);
        try
        {
            if (problem == null) return use((nint)image.Data);
            Log.Error($"Image '{SourcePath ?? Name}' cannot be decoded: {problem}; it stays blank.");
            fixed (byte* blank = new byte[Width * Height * 4]) return use((nint)blank);
        }
        finally
        {
            Free(image);
        }
    }

    /// <summary>
    /// The encoded bytes decoded by raylib into RGBA8 pixels of this texture's size (free them with <see cref="Free"/>);
    /// <paramref name="problem"/> says why not when they cannot be. raylib's decoder reads only the bytes it is
    /// given (it touches no window or graphics state), so any thread may call this.
    /// </summary>
    private unsafe Raylib_cs.Image DecodeNative(out string? problem)
    {
        Raylib_cs.Image image = default;
        problem = null;
        try
        {
            var extension = System.Text.Encoding.ASCII.GetBytes(System.IO.Path.GetExtension(_file!) + "\0");
            using var encoded = FileBytes.Read(_file!);
            fixed (byte* type = extension)
            fixed (byte* data = encoded.Span)
                image = Raylib_cs.Raylib.LoadImageFromMemory((sbyte*)type, data, encoded.Span.Length);
            if (image.Data == null || image.Width != Width || image.Height != Height)
                problem = $"its pixels do not match its {Width}x{Height} header";
            else if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8)
                Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = $"the image decoder is not available ({e.Message})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"its file cannot be read ({e.Message})";
        }
        return image;
    }

    private static unsafe void Free(Raylib_cs.Image image)
    {
        if (image.Data != null) Raylib_cs.Raylib.UnloadImage(image);
    }

    /// <summary>The file it was read from, when it came from one.</summary>
    public string? SourcePath { get; init; }

    /// <summary>Slot for the renderer's GPU-side object; null until first drawn.</summary>
    public object? RendererHandle { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it differs from what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Tells the renderer that <see cref="Pixels"/> were changed in place.</summary>
    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        var pixels = Pixels;
        var i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Decodes PNG, JPEG, BMP or TGA bytes; null (and a log line) when they are not a readable image.</summary>
    public static Texture? Decode(byte[] encoded, string name = "", string? sourcePath = null)
    {
        try
        {
            var image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
            if (image == null || image.Width <= 0 || image.Height <= 0) throw new InvalidDataException("no image data");
            return new Texture(image.Width, image.Height, image.Data, name) { SourcePath = sourcePath };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Image '{sourcePath ?? name}' cannot be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A PNG, JPEG, BMP or TGA file whose size is read from its header now and whose pixels are read and decoded
    /// when first needed; null (and a log line) when the file cannot be read or its header is not a readable
    /// image's.
    /// </summary>
    public static Texture? FromFile(string file, string name)
    {
        try
        {
            ImageInfo? info;
            using (var stream = File.OpenRead(file)) info = ImageInfo.FromStream(stream);
            if (info is not { Width: > 0, Height: > 0 } header) throw new InvalidDataException("no image data");
            return new Texture(header.Width, header.Height, file, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources: cannot read '{file}': {e.Message}");
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Image '{file}' cannot be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads and decodes an image file (outside the resources too, e.g. the player's avatar).</summary>
    public static Texture? LoadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Image '{path}' cannot be read: {e.Message}");
            return null;
        }
        return Decode(bytes, System.IO.Path.GetFileNameWithoutExtension(path), path);
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
