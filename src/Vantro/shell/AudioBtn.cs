/// <summary>A mute toggle that shows the mute state with two sprites.</summary>
public class AudioBtn : Behaviour
{
    /// <summary>
    /// Static, so every toggle shares one pair of sprites and one image, and the reset has to clear
    /// them.
    /// </summary>
    private static Sprite[]? spriteSheet;
    private static Sprite? audioBtnOn;
    private static Sprite? audioBtnOff;
    private static SceneObject? audioBtn;
    private static Image? audioBtnImage;

    static AudioBtn()
    {
        Engine.Resetting += () =>
        {
            spriteSheet = null;
            audioBtnOn = null;
            audioBtnOff = null;
            audioBtn = null;
            audioBtnImage = null;
        };
    }

    protected override void Start() => LoadSprite();

    public static void LoadSprite()
    {
        spriteSheet = Vantro.VantroObject.LoadSheet("Images/Game/transparent1");
        // A sheet too short for these indexes gives null, and Click then leaves the picture as it
        // is.
        audioBtnOn = spriteSheet.Length > 9 ? spriteSheet[9] : null;
        audioBtnOff = spriteSheet.Length > 10 ? spriteSheet[10] : null;
        // The object is looked up by name once and kept while it exists; after it is destroyed the
        // next LoadSprite searches again.
        if (audioBtn.Exists()) return;
        audioBtn = SceneObject.Find("audioBtn");
        audioBtnImage = audioBtn?.GetComponentInChildren<Image>(includeInactive: true);
    }

    public void Click()
    {
        var audio = Vantro.Service.Audio.Instance;
        if (audio == null) return;
        audio.ToggleAudio();
        if (audioBtnImage == null || !audioBtnImage.Exists()) return;
        // Read after the toggle, so the picture follows the new state, not the one before the
        // press.
        var sprite = audio.GetMute() ? audioBtnOn : audioBtnOff;
        if (sprite != null) audioBtnImage.Sprite = sprite;
    }
}
