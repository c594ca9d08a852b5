using System.Collections;
using Platform.Device;
using Platform.Media;

/// <summary>
/// The full-screen video player of a scene: plays a video of "Videos/" on the platform's full-screen playback (black
/// bars, the back key stops it) in the orientation asked for, and leaves the screen in portrait before it calls
/// back. The callback runs once for every video, also for a missing or broken file.
/// </summary>
public class MoviePlayer : Behaviour
{
    /// <summary>Called when a video has finished.</summary>
    public delegate void AfterVideo();

    /// <summary>The resource folder of the videos.</summary>
    public const string VIDEO_FOLDER = "Videos/";

    private static MoviePlayer? instance;

    public CanvasGroup? movieScreen;
    public SceneObject? movieClip;

    static MoviePlayer() => Engine.Resetting += () => instance = null;

    /// <summary>The player of the loaded scene, looked up on first use and again after a scene change.</summary>
    public static MoviePlayer? Instance => SceneLookup.Cached(ref instance);

    protected override void Awake()
    {
        movieClip = Transform.Find("Movie")?.SceneObject;
        movieScreen = GetComponent<CanvasGroup>();
        movieClip?.SetActive(false);
        DisplayScreen(movieScreen, false);
    }

    /// <summary>Plays "Videos/<paramref name="moviePath"/>.mp4"; <paramref name="length"/> is not used.</summary>
    public void PlayVideo(string moviePath, float length, AfterVideo callback, DeviceOrientation rotation)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var landscape = rotation == DeviceOrientation.LandscapeLeft;
        DeviceScreen.AutorotateToLandscapeLeft = landscape;
        DeviceScreen.AutorotateToLandscapeRight = landscape;
        DeviceScreen.AutorotateToPortrait = !landscape;
        DeviceScreen.AutorotateToPortraitUpsideDown = !landscape;
        DeviceScreen.Orientation = landscape ? DeviceOrientation.AutoRotation : DeviceOrientation.Portrait;
        StartTask(Play(moviePath + ".mp4", callback));
    }

    private IEnumerator Play(string fileName, AfterVideo callback)
    {
        var clip = Platform.Resources.Resources.LoadVideo(VIDEO_FOLDER + Path.GetFileNameWithoutExtension(fileName));
        var done = false;
        FullScreenVideo.Play(clip, Color.Black, VideoControls.Minimal, VideoScaling.AspectFit, () => done = true);
        while (!done) yield return null;
        yield return null;
        yield return Wait.EndOfFrame;
        DeviceScreen.AutorotateToPortrait = false;
        DeviceScreen.AutorotateToPortraitUpsideDown = false;
        DeviceScreen.AutorotateToLandscapeLeft = false;
        DeviceScreen.AutorotateToLandscapeRight = false;
        DeviceScreen.Orientation = DeviceOrientation.Portrait;
        callback();
    }

    /// <summary>Shows (alpha 1, taking input) or hides (alpha 0, no input) a canvas group.</summary>
    public void DisplayScreen(CanvasGroup? canvas, bool display) => CanvasDisplay.Show(canvas, display);
}
