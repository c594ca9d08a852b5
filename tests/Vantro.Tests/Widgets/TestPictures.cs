namespace Vantro.Tests.Widgets;

/// <summary>Small PNG files written byte by byte, so that a test can also make one whose header lies.</summary>
internal static class TestPictures
{
    /// <summary>A PNG whose header declares the size but whose pixel data is cut short.</summary>
    public static byte[] PngHeader(int w, int h) => Png(w, h, pixels: false);

    /// <summary>A plain PNG of the size, all of one colour.</summary>
    public static byte[] Png(int w, int h, bool pixels = true)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < (pixels ? h : 1); y++)
        {
            raw.WriteByte(0);
            for (var x = 0; x < (pixels ? w : 1); x++) raw.Write([255, 122, 69, 255]);
        }
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        void Chunk(string type, byte[] data)
        {
            var len = BitConverter.GetBytes(data.Length);
            Array.Reverse(len);
            png.Write(len);
            var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            png.Write(body);
            var crc = BitConverter.GetBytes(Crc(body));
            Array.Reverse(crc);
            png.Write(crc);
        }
        var ihdr = new byte[13];
        BitConverter.GetBytes(w).Reverse().ToArray().CopyTo(ihdr, 0);
        BitConverter.GetBytes(h).Reverse().ToArray().CopyTo(ihdr, 4);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, true))
                zs.Write(raw.ToArray());
            Chunk("IDAT", z.ToArray());
        }
        Chunk("IEND", []);
        return png.ToArray();
    }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
