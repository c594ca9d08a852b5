/*
 * Checks the resource loader: path rules, text and JSON, sprites and sheets, audio, video, and the
 * life of a texture's pixels. Tests write small files under a temporary root and load them by path
 * without extension; bad input is expected to give null, an empty result or blank pixels together
 * with a log line, not an exception. Textures read only their size at load and decode on upload,
 * ahead of it on a worker thread, or when code asks for pixels. Upload stands in for the graphics
 * side by copying what WithPixels hands out.
 */
using Platform.Resources;
using Platform.Runtime;
using Res = Platform.Resources.Resources;

namespace Platform.Tests;

[Collection("runtime")]
public sealed class ResourcesTests : RuntimeTest
{
    private readonly string _root;

    public ResourcesTests()
    {
        _root = Path.Combine(DataDir, "resources");
        Directory.CreateDirectory(_root);
        // The root is static, so it is set again for each test, after the base constructor has
        // made the data folder.
        Res.SetRoot(_root);
        // A file just outside the root that escapes must never reach.
        TestFiles.Write(DataDir, "secret.txt", "secret");
    }

    /// <summary>
    /// Besides paths that climb out or are absolute, the loader refuses "./", doubled slashes and
    /// the empty path, though these would stay inside the root. Backslashes count as separators, so
    /// they cannot hide a "..".
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData("/etc/hostname")]
    [InlineData("Data\\..\\..\\secret")]
    [InlineData("C:/secret")]
    [InlineData("./secret")]
    [InlineData("Data//x")]
    [InlineData("")]
    public void PathsOutsideTheRootAreRejectedWithALogLine(string path)
    {
        Assert.Null(Res.LoadText(path));
        Assert.True(Log.Contains("rejected path", LogLevel.Error));
    }

    [Fact]
    public void TextAndJsonByPathWithoutExtension()
    {
        // Starts with a byte order mark, which must not appear in the loaded text.
        TestFiles.Write(_root, "Data/notes.txt", "\uFEFFhello");
        TestFiles.Write(_root, "Data/config.json", """{"n": 3, "list": [1, "a"]}""");
        TestFiles.Write(_root, "Data/bad.json", "{ nope");
        Assert.Equal("hello", Res.LoadText("Data/notes")!.Text);
        // Paths ignore case, and a repeated load returns the cached object.
        Assert.Same(Res.LoadText("Data/notes"), Res.LoadText("data/NOTES"));
        // JSON numbers come back as double, hence 3.0.
        Assert.Equal(3.0, Res.LoadJsonObject("Data/config")!["n"]);
        Assert.Null(Res.LoadJson("Data/bad"));
        Assert.True(Log.Contains("not valid JSON", LogLevel.Error));
        Assert.Null(Res.LoadText("Data/missing"));
        // A missing file is a warning, while broken content above is an error.
        Assert.True(Log.Contains("no text at 'Data/missing'", LogLevel.Warning));
    }

    [Fact]
    public void SpritesAndSheetsKeepOrderAndNames()
    {
        TestFiles.WritePng(_root, "Images/Logo.png", 4, 3);
        TestFiles.WritePng(_root, "Images/Icons/Sheet.png", 8, 4);
        // Lists "b" before "a" although "a" lies further left, so a loader that sorted by name or
        // position would fail the order check.
        TestFiles.Write(_root, "Images/Icons/Sheet.sheet.json",
            """{"sprites": [{"name": "b", "rect": [4, 0, 4, 4], "border": [1, 1, 1, 1]}, {"name": "a", "rect": [0, 0, 4, 4], "pivot": [0, 1]}]}""");
        TestFiles.WritePng(_root, "Images/Icons/Grid.png", 6, 2);
        TestFiles.Write(_root, "Images/Icons/Grid.sheet.json", """{"grid": {"width": 2, "height": 2, "prefix": "f"}}""");

        var logo = Res.LoadSprite("Images/Logo")!;
        Assert.Equal(new PixelRect(0, 0, 4, 3), logo.Rect);
        Assert.Equal(4 * 3 * 4, logo.Texture.Pixels.Length);
        // The written PNG stores its column in red, its row in green and 7 in blue, so pixel (2,
        // 1) proves that rows and columns are not swapped or flipped.
        Assert.Equal(Color.FromBytes(2, 1, 7), logo.Texture.GetPixel(2, 1));

        var sheet = Res.LoadSpriteSheet("Images/Icons/Sheet")!;
        Assert.Equal(["b", "a"], sheet.Sprites.Select(s => s.Name));
        Assert.Equal(new PixelRect(0, 0, 4, 4), sheet["a"]!.Rect);
        Assert.Same(sheet["a"], Res.LoadSprite("Images/Icons/Sheet#a"));
        // Without "#name" a sheet path yields its first listed sprite, here "b".
        Assert.Same(sheet["b"], Res.LoadSprite("Images/Icons/Sheet"));

        // The 6x2 image holds three 2x2 cells, f0 to f2. Grid comes before Sheet by file name, and
        // sprites keep sheet order within a file.
        Assert.Equal(["f0", "f1", "f2", "b", "a"], Res.LoadAllSprites("Images/Icons").Select(s => s.Name));
        // Subfolders are included: three grid sprites, two from the sheet and the logo.
        Assert.Equal(6, Res.LoadAll<Sprite>("Images").Length);
    }

    /// <summary>
    /// The image is 8x4. The first rect ends at 6 + 4 = 10, beyond the width; the grid of 3x2 cells
    /// fits 2 across and 2 down, so 4 cells cannot supply a count of 9.
    /// </summary>
    [Theory]
    [InlineData("""{"sprites": [{"name": "x", "rect": [6, 0, 4, 4]}]}""", "outside")]
    [InlineData("""{"sprites": [{"name": "x", "rect": [0, 0, 2, 2]}, {"name": "x", "rect": [2, 0, 2, 2]}]}""", "used twice")]
    [InlineData("""{"sprites": [{"rect": [0, 0, 2, 2]}]}""", "needs a 'name'")]
    [InlineData("""{"grid": {"width": 3, "height": 2, "count": 9}}""", "exceeds")]
    public void BrokenSheetsGiveNullAndNameTheProblem(string sheet, string message)
    {
        TestFiles.WritePng(_root, "Images/S.png", 8, 4);
        TestFiles.Write(_root, "Images/S.sheet.json", sheet);
        Assert.Null(Res.LoadSpriteSheet("Images/S"));
        Assert.True(Log.Contains(message, LogLevel.Error));
    }

    [Fact]
    public void CorruptImageGivesNull()
    {
        TestFiles.Write(_root, "Images/Broken.png", "not a png");
        Assert.Null(Res.LoadSprite("Images/Broken"));
        Assert.True(Log.Contains("cannot be decoded", LogLevel.Error));
    }

    [Fact]
    public void AnImageIsDecodedForEachUploadWithoutKeepingItsPixelsUntilCodeReadsThem()
    {
        TestFiles.WritePng(_root, "Images/Wide.png", 5, 3);
        var texture = Res.LoadTexture("Images/Wide")!;
        Assert.Equal((5, 3), (texture.Width, texture.Height));
        Assert.False(texture.HoldsPixels);

        var uploaded = Upload(texture);
        // The upload decoded the file for itself and let the pixels go, so memory is not held
        // twice.
        Assert.False(texture.HoldsPixels);
        Assert.Equal(Color.FromBytes(4, 2, 7), texture.GetPixel(4, 2));
        // Reading Pixels makes the texture keep them, which the change below depends on.
        Assert.Equal(uploaded, texture.Pixels);

        // pixels that code has read (and may change) stay, so what it changed is what the next upload sends
        texture.Pixels[0] = 99;
        texture.MarkChanged();
        Assert.True(texture.HoldsPixels);
        // If the upload decoded the file again, the edit would be lost and this byte would not be
        // 99.
        Assert.Equal(99, Upload(texture)[0]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(70_000)]
    public void AMappedFileIsTheFilesBytes(int length)
    {
        var path = Path.Combine(_root, "mapped.bin");
        // The cast wraps at 256, giving a varied pattern. Length 0 matters because an empty file
        // cannot be memory-mapped and needs its own path; 70,000 spans many pages.
        var bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 31)).ToArray();
        File.WriteAllBytes(path, bytes);
        Assert.Equal(bytes, MappedFile.Map(path).ToArray());
        Assert.Throws<FileNotFoundException>(() => MappedFile.Map(Path.Combine(_root, "none.bin")));
    }

    [Fact]
    public void AnImageWhoseFileIsGoneByItsUploadIsBlankAndLogged()
    {
        // the file is read again for the upload: one removed meanwhile is a broken image, never a crash
        TestFiles.WritePng(_root, "Images/Gone.png", 5, 3);
        var texture = Res.LoadTexture("Images/Gone")!;
        // Loading has already read the size, so the upload still knows how many blank bytes to
        // give.
        File.Delete(Path.Combine(_root, "Images/Gone.png"));
        Assert.All(Upload(texture), b => Assert.Equal(0, b));
        Assert.True(Log.Contains("'" + texture.SourcePath + "' cannot be decoded: its file cannot be read", LogLevel.Error));
    }

    [Fact]
    public void PixelsDecodedAheadAreTheUploadsAndAreFreedByIt()
    {
        TestFiles.WritePng(_root, "Images/Ahead.png", 5, 3);
        TestFiles.WritePng(_root, "Images/Plain.png", 5, 3);
        var ahead = Res.LoadTexture("Images/Ahead")!;
        var plain = Res.LoadTexture("Images/Plain")!;
        ahead.DecodeAhead();
        Assert.True(ahead.HoldsPixelsDecodedAhead);
        // Pixels decoded ahead are tracked apart from those kept for code, since the upload frees
        // the former but must not free the latter.
        Assert.False(ahead.HoldsPixels);

        Assert.Equal(Upload(plain), Upload(ahead));
        Assert.False(ahead.HoldsPixelsDecodedAhead);
        // once used, a late decode ahead would only hold memory: it does nothing
        ahead.DecodeAhead();
        Assert.False(ahead.HoldsPixelsDecodedAhead);
        Assert.Equal(Color.FromBytes(4, 2, 7), ahead.GetPixel(4, 2));

        // pixels read by code, and a texture made of pixels, are never decoded ahead
        var read = Res.LoadTexture("Images/Plain")!;
        // The read alone makes the texture keep its pixels, so decoding ahead would add a second
        // copy.
        _ = read.Pixels;
        read.DecodeAhead();
        var made = new Texture(2, 2);
        made.DecodeAhead();
        Assert.False(read.HoldsPixelsDecodedAhead || made.HoldsPixelsDecodedAhead);
    }

    [Fact]
    public void AnImageThatCannotBeDecodedAheadIsLeftToItsUploadWhichLogsIt()
    {
        TestFiles.WritePng(_root, "Images/Whole.png", 4, 4);
        var whole = File.ReadAllBytes(Path.Combine(_root, "Images/Whole.png"));
        // A PNG ends with a 12-byte IEND chunk, so dropping 20 bytes also cuts into what precedes
        // it while the header with the size stays whole.
        File.WriteAllBytes(Path.Combine(_root, "Images/Cut.png"), whole[..^20]);
        var texture = Res.LoadTexture("Images/Cut")!;
        texture.DecodeAhead();
        Assert.False(texture.HoldsPixelsDecodedAhead);
        // Failing ahead of time is silent, so the problem is logged by the upload and not reported
        // twice.
        Assert.False(Log.Contains("cannot be decoded", LogLevel.Error));
        Assert.All(Upload(texture), b => Assert.Equal(0, b));
        Assert.True(Log.Contains("cannot be decoded", LogLevel.Error));
    }

    [Fact]
    public async Task AnUploadDuringADecodeAheadDrawsThePixels()
    {
        TestFiles.WritePng(_root, "Images/Big.png", 256, 256);
        var expected = Upload(Res.LoadTexture("Images/Big")!);
        for (var round = 0; round < 20; round++)
        {
            // Drops the last round's texture so the next load can make a fresh one; a texture
            // already uploaded would ignore DecodeAhead and there would be no race to test.
            Res.UnloadUnused();
            GC.Collect();
            var texture = Res.LoadTexture("Images/Big")!;
            var worker = Task.Run(texture.DecodeAhead);
            // The upload may come before, during or after the worker's decode, and the bytes must
            // be the same in all three cases. Repeated rounds vary the timing.
            Assert.Equal(expected, Upload(texture));
            // Ends the worker before the next round and surfaces an exception it threw.
            await worker;
        }
    }

    [Fact]
    public void ThreadsLoadingOneImageAtOnceGetOneTexture()
    {
        TestFiles.WritePng(_root, "Images/Shared.png", 64, 64);
        var loaded = new Texture[16];
        Parallel.For(0, loaded.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            i => loaded[i] = Res.LoadSprite("Images/Shared")!.Texture);
        // Sixteen loads on up to eight threads must share one cached texture, not keep one per
        // thread.
        Assert.Single(loaded.Distinct());
    }

    /// <summary>
    /// Copies inside the callback, because the pointer is lent for that call. Four bytes per pixel,
    /// so a 5x3 image gives 60.
    /// </summary>
    private static byte[] Upload(Texture texture) => texture.WithPixels(p =>
    {
        var copy = new byte[texture.Width * texture.Height * 4];
        System.Runtime.InteropServices.Marshal.Copy(p, copy, 0, copy.Length);
        return copy;
    });

    [Fact]
    public void AnImageBrokenAfterItsHeaderStaysBlankWithALogLine()
    {
        TestFiles.WritePng(_root, "Images/Whole.png", 4, 4);
        var whole = File.ReadAllBytes(Path.Combine(_root, "Images/Whole.png"));
        File.WriteAllBytes(Path.Combine(_root, "Images/Cut.png"), whole[..^20]); // the pixel data cut short
        var texture = Res.LoadTexture("Images/Cut")!;
        Assert.Equal((4, 4), (texture.Width, texture.Height));
        // Reads through Pixels instead of an upload; both ways must give zeroes and a log line for
        // a broken image.
        Assert.All(texture.Pixels, b => Assert.Equal(0, b));
        Assert.True(Log.Contains("cannot be decoded", LogLevel.Error));
    }

    [Fact]
    public void AudioClipsSinglyAndByFolderAndVideoPaths()
    {
        // Empty files are enough, as loading a clip finds its path and name without decoding the
        // content.
        TestFiles.Write(_root, "Audio/Sfx/b.wav", "");
        TestFiles.Write(_root, "Audio/Sfx/a.ogg", "");
        TestFiles.Write(_root, "Audio/Sfx/readme.txt", "");
        TestFiles.Write(_root, "Videos/intro.mp4", "");
        Assert.Equal(Path.Combine(_root, "Audio/Sfx/b.wav"), Res.LoadAudioClip("Audio/Sfx/b")!.Path);
        // Clips come in name order, whatever their extension, and the text file is passed over.
        Assert.Equal(["a", "b"], Res.LoadAllAudioClips("Audio/Sfx").Select(c => c.Name));
        Assert.Equal("intro", Res.LoadVideo("Videos/intro")!.Name);
        Assert.Empty(Res.LoadAllAudioClips("../"));
    }

    [Fact]
    public void UnloadForgetsOnlyWhatNothingHolds()
    {
        TestFiles.WritePng(_root, "Images/Logo.png", 2, 2);
        var held = Res.LoadTexture("Images/Logo");
        Res.UnloadUnused();
        // Using the variable here also keeps the texture reachable through the unload, so the
        // cache must return the same object.
        Assert.Same(held, Res.LoadTexture("Images/Logo"));
    }
}
