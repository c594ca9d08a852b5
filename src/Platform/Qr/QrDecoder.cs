using Platform.Media;
using Platform.Resources;
using Platform.Runtime;
using ZXing;
using ZXing.Common;

namespace Platform.Qr;

/// <summary>
/// Reads QR codes from the frames of a camera. Each frame is decoded on a worker thread; the text (empty when the
/// frame holds no code) comes back to <see cref="ScanFinished"/> on the main thread, once per frame, and only while
/// the decoder is still running the scan that frame belongs to: a stop or reset drops what is under way.
/// </summary>
public class QrDecoder : Behaviour
{
    /// <summary>The longest text a scan hands on; a longer one counts as no code.</summary>
    public const int MaxText = 512;

    private CameraController? _camera;
    private int _scan;

    /// <summary>The text read from a frame, or empty when none could be read.</summary>
    public event Action<string>? ScanFinished;

    public bool IsRunning { get; private set; }

    /// <summary>Takes its frames from this camera from now on.</summary>
    public void SetCamera(CameraController? camera)
    {
        if (_camera == camera) return;
        if (_camera != null) _camera.FrameReady -= OnFrame;
        _camera = camera;
        if (_camera != null) _camera.FrameReady += OnFrame;
    }

    /// <summary>Starts a new scan; frames from now on are decoded.</summary>
    public void Reset()
    {
        _scan++;
        IsRunning = true;
    }

    /// <summary>Stops the scan: frames are ignored and a decode under way reports nothing.</summary>
    public void StopDecoding()
    {
        _scan++;
        IsRunning = false;
    }

    protected internal override void Awake() => Reset();

    protected internal override void OnDestroy() => SetCamera(null);

    private void OnFrame(Texture frame)
    {
        if (!IsRunning) return;
        var scan = _scan;
        // Copied so the worker never reads pixels that the frame's owner changes meanwhile.
        var (pixels, width, height) = ((byte[])frame.Pixels.Clone(), frame.Width, frame.Height);
        BackgroundWork.Run(() => Decode(pixels, width, height), "", text => MainThread.Post(() =>
        {
            if (scan != _scan || IsDestroyed) return;
            ScanFinished?.Invoke(text);
        }));
    }

    /// <summary>The text of the first QR code in RGBA pixels (top row first), or empty when there is none.</summary>
    public static string Decode(byte[] rgba, int width, int height)
    {
        var reader = new BarcodeReaderGeneric
        {
            AutoRotate = true,
            Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.QR_CODE], TryHarder = true },
        };
        var result = reader.Decode(new RGBLuminanceSource(rgba, width, height, RGBLuminanceSource.BitmapFormat.RGBA32));
        var text = result?.Text ?? "";
        return text.Length > MaxText ? "" : text;
    }

    /// <summary>The text of the first QR code of a picture, or empty.</summary>
    public static string Decode(Texture picture) => Decode(picture.Pixels, picture.Width, picture.Height);
}
