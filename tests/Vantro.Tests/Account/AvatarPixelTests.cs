/*
 * Checks the avatar pixel arithmetic on small made-up textures, and the reading of a photo's
 * orientation on temporary files. Pixels are four bytes in the order red, green, blue, alpha,
 * stored from the top row down, while the tests count y from the bottom. Numbered writes a pixel's
 * position into its colour, so Origin can tell from a result's lower left pixel where it was cut
 * from. Filled gives flat colours for the blending and placement checks.
 */
using Platform.Resources;
using Vantro.Controller;

namespace Vantro.Tests.Account;

public class AvatarPixelTests
{
    /// <summary>A picture whose every pixel carries its own position (x in red, y from the bottom in green).</summary>
    private static Texture Numbered(int w, int h)
    {
        var t = new Texture(w, h);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // Turns a y counted from the bottom into a stored row: in a 4 by 4 picture (0, 0) lies
            // at byte 48. The byte casts below wrap at 256, so on a 320 pixel side positions
            // repeat; the corners checked here are at 40 or less.
            var o = ((h - 1 - y) * w + x) * 4;
            (t.Pixels[o], t.Pixels[o + 1], t.Pixels[o + 3]) = ((byte)x, (byte)y, 255);
        }
        return t;
    }

    /// <summary>
    /// For a piece cut from a Numbered picture this is the source position of its lower left
    /// corner.
    /// </summary>
    private static (int X, int Y) Origin(Texture t)
    {
        var o = (t.Height - 1) * t.Width * 4; // the lower left pixel
        return (t.Pixels[o], t.Pixels[o + 1]);
    }

    private static Texture Filled(int w, int h, byte r, byte g, byte b, byte a)
    {
        var t = new Texture(w, h);
        for (var i = 0; i < t.Pixels.Length; i += 4) (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]) = (r, g, b, a);
        return t;
    }

    /// <summary>
    /// In the first row 480 by 640 is halved to 240 by 320, and the middle square starts (320 -
    /// 240) / 2 = 40 pixels up. The second row is the same lying down, and the third is already
    /// square, so nothing is cut off.
    /// </summary>
    [Theory]
    // photo size: scaled size, then the square's lower left corner in the scaled picture
    [InlineData(480, 640, 240, 320, 0, 40)]
    [InlineData(640, 480, 320, 240, 40, 0)]
    [InlineData(300, 300, 240, 240, 0, 0)]
    public void A_photo_is_scaled_to_a_short_side_of_240_squared_in_the_middle_and_cropped_to_198_by_208(int w, int h,
        int sw, int sh, int sx, int sy)
    {
        var size = AvatarPixels.GetScaleRatio(w, h, 240);
        Assert.Equal((sw, sh), ((int)size.Width, (int)size.Height));
        var numbered = Numbered(sw, sh);
        var square = AvatarPixels.Square(numbered);
        Assert.Equal((240, 240), (square.Width, square.Height));
        Assert.Equal((sx, sy), Origin(square));
        // The crop is centred as well: (240 - 198) / 2 = 21 and (240 - 208) / 2 = 16.
        var crop = AvatarPixels.Crop(Numbered(240, 240), 198, 208);
        Assert.Equal((198, 208), (crop.Width, crop.Height));
        Assert.Equal((21, 16), Origin(crop));
        Assert.Equal((sw, sh), (AvatarPixels.Scale(Filled(w, h, 1, 2, 3, 255), size).Width, AvatarPixels.Scale(Filled(w, h, 1, 2, 3, 255), size).Height));
    }

    /// <summary>
    /// Turns are counted counter-clockwise, so orientation 6, which needs a quarter turn clockwise,
    /// gives 3. A missing tag and the mirrored orientation 5 give 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(6, 3)]
    [InlineData(8, 1)]
    [InlineData(5, 0)]
    public void The_exif_orientation_gives_quarter_turns(int? orientation, int turns) =>
        Assert.Equal(turns, AvatarPixels.ExifTurns(orientation));

    /// <summary>The smallest JPEG stream with an EXIF block whose only tag is the orientation.</summary>
    private static byte[] JpegWithOrientation(int orientation) =>
    [
        0xFF, 0xD8, 0xFF, 0xE1, 0x00, 0x22, (byte)'E', (byte)'x', (byte)'i', (byte)'f', 0, 0,
        (byte)'M', (byte)'M', 0x00, 0x2A, 0x00, 0x00, 0x00, 0x08,
        0x00, 0x01, 0x01, 0x12, 0x00, 0x03, 0x00, 0x00, 0x00, 0x01, 0x00, (byte)orientation, 0x00, 0x00,
        0x00, 0x00, 0x00, 0x00, 0xFF, 0xD9,
    ];

    [Fact]
    public void The_picked_file_gives_its_turns_and_a_missing_or_broken_file_none()
    {
        // The random name keeps concurrent runs out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "vantro-exif-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var turned = Path.Combine(folder, "turned.jpg");
            File.WriteAllBytes(turned, JpegWithOrientation(6));
            var broken = Path.Combine(folder, "broken.jpg");
            File.WriteAllBytes(broken, [0xFF, 0xD8, 0x01, 0x02]);
            // Orientation 6 read from the file must give the same 3 turns as ExifTurns; the
            // unreadable and the absent file must give 0 without throwing.
            Assert.Equal(3, AvatarUploader.GetExifRotation(turned));
            Assert.Equal(0, AvatarUploader.GetExifRotation(broken));
            Assert.Equal(0, AvatarUploader.GetExifRotation(Path.Combine(folder, "missing.jpg")));
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Three_counter_clockwise_turns_look_like_one_clockwise_turn()
    {
        var square = Numbered(4, 4);
        var turned = AvatarPixels.Rotate(square, 3);
        // turned clockwise once: the old top left corner (0, 3) is now the top right corner (3, 3)
        var o = (0 * 4 + 3) * 4;
        Assert.Equal((0, 3), (turned.Pixels[o], turned.Pixels[o + 1]));
        // Four quarter turns must restore every byte, which also shows that no pixel is lost on
        // the way.
        Assert.Equal(square.Pixels, AvatarPixels.Rotate(square, 4).Pixels);
    }

    [Fact]
    public void An_overlay_pixel_of_half_alpha_keeps_three_quarters_of_the_pixel_below()
    {
        var below = Filled(2, 2, 200, 100, 0, 255);
        var over = Filled(2, 2, 100, 0, 200, 128);
        var p = AvatarPixels.Combine(below, over).Pixels;
        var a = 128 / 255f;
        // The pixel below is weighted by 1 - a², not the usual 1 - a. For red that is 100 · 0.502
        // + 200 · 0.748, about 200, where the usual weight would give 150. The same formula
        // applied to alpha keeps it at 255.
        byte Mix(int s, int d) => (byte)MathF.Round(Math.Clamp(s / 255f * a + d / 255f * (1 - a * a), 0, 1) * 255);
        Assert.Equal([Mix(100, 200), Mix(0, 100), Mix(200, 0), Mix(128, 255)], p[..4]);
        Assert.InRange(p[0], 199, 201); // 0.5 · 100 + 0.75 · 200
    }

    [Fact]
    public void Smaller_pieces_are_centred_larger_ones_clipped_and_the_avatar_is_the_lower_left_block()
    {
        // A fully transparent base, so the alpha of the result shows where a piece has landed.
        var character = Filled(10, 8, 0, 0, 0, 0);
        var small = AvatarPixels.Combine(character, Filled(4, 2, 255, 255, 255, 255));
        // centred: x 3..6, y 3..4 (from the bottom)
        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 10; x++)
        {
            var inside = x is >= 3 and <= 6 && y is >= 3 and <= 4;
            Assert.Equal(inside ? 255 : 0, small.Pixels[((7 - y) * 10 + x) * 4 + 3]);
        }
        // The piece is larger than the base on both sides, so all 10 · 8 = 80 pixels must be
        // covered.
        var large = AvatarPixels.Combine(character, Filled(30, 20, 255, 255, 255, 255));
        Assert.All(Enumerable.Range(0, 80), i => Assert.Equal(255, large.Pixels[i * 4 + 3]));

        // A centred cut would start at (7, 4); the origin (0, 0) shows the block is taken from the
        // corner. The null arguments add no layer.
        var avatar = AvatarPixels.Compose(Numbered(20, 12), null, null, 6, 4);
        Assert.Equal((0, 0), Origin(avatar));
        // a character smaller than the avatar leaves the rest transparent instead of reading past it
        var padded = AvatarPixels.Compose(Filled(4, 4, 9, 9, 9, 255), null, null, 6, 6);
        Assert.Equal(0, padded.Pixels[3]); // top left lies above the character
    }
}
