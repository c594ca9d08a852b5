/*
 * Follows QR codes both ways: QrEncoder turns text into a texture and PNG bytes, and QrDecoder
 * reads them back. The scanner test joins GalleryPicker, CameraController and QrDecoder: a picked
 * file becomes the camera's frame, the decoder reads it and raises ScanFinished. Decoding takes an
 * unknown number of frames, so the test steps the engine until an answer comes. A last test checks
 * the arithmetic that crops a picture to the view.
 */
using System.Diagnostics;
using Platform.Media;
using Platform.Qr;
using Platform.Resources;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Tests.Media;

[Collection("runtime")]
public sealed class QrTests : RuntimeTest
{
    private static QrEncoder Encoder(int size = 300)
    {
        var encoder = new SceneObject("Code").AddComponent<QrEncoder>();
        encoder.width = size;
        encoder.height = size;
        return encoder;
    }

    /// <summary>
    /// Steps frames until the condition holds. The limit is ten seconds of real time, not a number
    /// of frames, so a scan that never answers fails the test instead of hanging it.
    /// </summary>
    private static void Pump(Func<bool> until)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            if (clock.ElapsedMilliseconds > 10_000) throw new TimeoutException();
            Engine.Step(1);
            Thread.Yield();
        }
    }

    [Theory]
    [InlineData("vantro_6f1c2e")]
    [InlineData("HALVORA-1001")]
    [InlineData("Grüße, 你好")]
    public void An_encoded_text_is_read_back_from_its_picture_and_from_its_png(string text)
    {
        var encoder = Encoder();
        var answers = new List<Texture?>();
        encoder.EncodeFinished += answers.Add;
        encoder.Encode(text);

        // Exactly one answer, and already there when Encode returns, as no frame has been stepped.
        var picture = Assert.Single(answers)!;
        Assert.InRange(picture.Width, 150, 300);
        Assert.Equal(text, QrDecoder.Decode(picture));
        Assert.Equal(text, QrDecoder.Decode(Texture.Decode(encoder.Png!)!));
    }

    [Fact]
    public void A_picture_without_a_code_reads_as_empty_and_a_text_too_long_for_a_code_fails_to_encode()
    {
        Assert.Equal("", QrDecoder.Decode(new Texture(64, 64)));
        var encoder = Encoder();
        // Starts as a texture so that null afterwards proves the event was raised with null, not
        // merely that it never came.
        Texture? answer = new Texture(1, 1);
        encoder.EncodeFinished += t => answer = t;
        // Even the largest QR code holds fewer than 8000 characters of any kind.
        encoder.Encode(new string('x', 8000));
        Assert.Null(answer);
        Assert.Null(encoder.Png);
    }

    [Fact]
    public void The_camera_hands_a_picked_picture_to_the_decoder_once_per_pick_and_a_stopped_scan_reports_nothing()
    {
        var file = Path.Combine(DataDir, "code.png");
        var encoder = Encoder();
        encoder.Encode("HALVORA-1002");
        File.WriteAllBytes(file, encoder.Png!);

        var holder = new SceneObject("Scanner");
        var camera = holder.AddComponent<CameraController>();
        camera.view = holder.AddComponent<RawImage>();
        var decoder = holder.AddComponent<QrDecoder>();
        decoder.SetCamera(camera);
        var scans = new List<string>();
        decoder.ScanFinished += scans.Add;

        string? chosen = file;
        // The lambda reads the variable at each pick, so assigning chosen below changes what the
        // next pick returns.
        GalleryPicker.ChooserOverride = () => chosen;
        camera.PickPicture(); // not playing: nothing is asked for
        Engine.Step(2);
        Assert.Null(camera.Frame);

        chosen = null;
        camera.Play();
        camera.PickPicture();
        Engine.Step(2);
        Assert.Empty(scans); // a cancelled pick: no frame, nothing to read
        Assert.True(camera.IsPlaying);

        chosen = file;
        camera.PickPicture();
        Pump(() => scans.Count > 0);
        Assert.Equal(["HALVORA-1002"], scans);
        Assert.Same(camera.Frame, camera.view.Texture);
        Assert.True(camera.view.Enabled);

        // a decode under way when the scan stops reports nothing
        camera.PickPicture();
        // One frame lets the picked picture come in before the scan is stopped.
        Engine.Step(1);
        decoder.StopDecoding();
        // Leaves a decode already running the time to finish, and the frames after it the chance
        // to deliver. Without the wait a late report could slip past the check.
        Thread.Sleep(200);
        Engine.Step(3);
        Assert.Single(scans);

        // a stopped camera takes no picture in; clearing blanks the view
        camera.Stop();
        camera.Clear();
        decoder.Reset();
        // Goes straight to the picker, with chosen still naming the file, so a picture really is
        // offered and the stopped camera has to ignore it.
        GalleryPicker.PickImage();
        Engine.Step(3);
        Assert.Null(camera.view.Texture);
        Assert.False(camera.view.Enabled);
        Assert.Single(scans);
    }

    [Theory]
    [InlineData(400, 200, 100, 100, 0.25f, 0f, 0.5f, 1f)]   // a wide picture loses its sides
    [InlineData(200, 400, 100, 100, 0f, 0.25f, 1f, 0.5f)]   // a tall one its top and bottom
    [InlineData(300, 300, 100, 100, 0f, 0f, 1f, 1f)]
    [InlineData(300, 300, 0, 0, 0f, 0f, 1f, 1f)]            // a view not laid out yet shows it whole
    public void The_camera_view_shows_the_middle_of_the_picture_in_its_own_shape(float pw, float ph, float vw, float vh,
        float x, float y, float w, float h)
    {
        // The result is a part of the picture in fractions of its size. For 400 by 200 in a square
        // view, 200 of the 400 columns fit, so the width is 0.5 and the offset (1 - 0.5) / 2 =
        // 0.25.
        Assert.Equal(new RectF(x, y, w, h), CameraController.Fill(pw, ph, vw, vh));
    }
}
