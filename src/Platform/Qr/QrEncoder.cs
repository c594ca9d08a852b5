using Platform.Resources;
using Platform.Runtime;
using QRCoder;

namespace Platform.Qr;

/// <summary>
/// Turns a text into a QR code picture of about <see cref="width"/> by <see cref="height"/> pixels (whole pixels per
/// module, so the code stays sharp), dark on light, error correction level M. <see cref="Encode"/> answers
/// <see cref="EncodeFinished"/> once, at once, with the picture or with null when the text cannot be encoded.
/// </summary>
public class QrEncoder : Behaviour
{
    public int width = 256;
    public int height = 256;
    public Color dark = Color.Black;
    public Color light = Color.White;

    /// <summary>The picture, or null when encoding failed.</summary>
    public event Action<Texture?>? EncodeFinished;

    /// <summary>The picture last made, or null.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>The picture last made as a PNG file's bytes, or null.</summary>
    public byte[]? Png { get; private set; }

    /// <summary>Forgets the last picture.</summary>
    public void InitTexture()
    {
        Texture = null;
        Png = null;
    }

    public void Encode(string text)
    {
        InitTexture();
        try
        {
            using var generator = new QRCodeGenerator();
            using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
            var modules = data.ModuleMatrix.Count;
            var pixelsPerModule = Math.Max(1, Math.Min(width, height) / modules);
            Png = new PngByteQRCode(data).GetGraphic(pixelsPerModule, Bytes(dark), Bytes(light));
            Texture = Texture.Decode(Png, "qrcode");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or QRCoder.Exceptions.DataTooLongException)
        {
            Log.Warning("QrEncoder: cannot encode the text: " + e.Message);
            InitTexture();
        }
        EncodeFinished?.Invoke(Texture);
    }

    private static byte[] Bytes(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return [r, g, b, a];
    }
}
