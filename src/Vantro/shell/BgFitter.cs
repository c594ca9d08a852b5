using Platform.Device;

namespace Vantro.Controller;

/// <summary>Keeps a background image covering its parent at the sprite's aspect ratio.</summary>
public class BgFitter : Behaviour
{
    public Image? bgImage;
    public AspectRatioFitter? fitter;
    public bool initialized;

    protected override void Awake() => Initialize();

    public void Initialize()
    {
        if (initialized) return;
        bgImage = GetComponent<Image>();
        fitter = GetComponent<AspectRatioFitter>() ?? SceneObject.AddComponent<AspectRatioFitter>();
        if (fitter != null) fitter.AspectMode = AspectMode.EnvelopeParent;
        initialized = true;
    }

    public void ScaleBgToFit()
    {
        if (!initialized) Initialize();
        var sprite = bgImage?.Sprite;
        if (bgImage == null || sprite == null || fitter == null) return;
        var spriteRatio = sprite.Rect.Width / (float)sprite.Rect.Height;
        // the screen ratio in whole numbers, as the fitter has always been given it
        var screenRatio = (float)(DeviceScreen.Width / Math.Max(1, DeviceScreen.Height));
        fitter.AspectRatio = spriteRatio > screenRatio ? spriteRatio : screenRatio;
    }
}
