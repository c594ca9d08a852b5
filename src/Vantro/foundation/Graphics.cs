/*
 * Keeps two graphics choices, a resolution factor and a refresh wait, in memory and in the
 * preference store, and passes them to the device through DeviceSettings. The first use of
 * Instance runs Init, which reads the screen size and applies stored choices; the setters then
 * check, store, save and apply a new value.
 */
using Platform.Storage;

namespace Vantro.Service;

/// <summary>A rendering-resolution factor and a frame-pacing level, kept in the preference store.</summary>
public class Graphics
{
    private const string ResKey = "graphics_res_quality";
    private const string FpsKey = "graphics_fps_quality";

    private static Graphics? _me;

    private bool _init;
    /// <summary>
    /// Screen size as read once in Init; every factor is multiplied by this, not by the size last
    /// set.
    /// </summary>
    private int resWidth;
    private int resHeight;
    private float resQuality = 1f;
    private int fpsQuality = 1;

    static Graphics()
    {
        // Dropping the instance makes the next access read the screen size and preferences again.
        Platform.Runtime.Engine.Resetting += () => _me = null;
    }

    public static Graphics Instance
    {
        get
        {
            if (_me != null) return _me;
            _me = new Graphics();
            _me.Init();
            return _me;
        }
    }

    public void Init()
    {
        // Instance has already run this, so a further call does nothing.
        if (_init) return;
        _init = true;
        (resWidth, resHeight) = DeviceSettings.ScreenSize();
        if (PlayerPrefs.HasKey(ResKey))
        {
            resQuality = PlayerPrefs.GetFloat(ResKey, 1f);
            UpdateResolution();
        }
        else
        {
            // A first run only records the default; no resolution is requested from the device.
            PlayerPrefs.SetFloat(ResKey, 1f);
            PlayerPrefs.Save();
        }
        if (PlayerPrefs.HasKey(FpsKey))
        {
            fpsQuality = PlayerPrefs.GetInt(FpsKey, 1);
            UpdateFrameRate();
        }
        else
        {
            PlayerPrefs.SetInt(FpsKey, 1);
            PlayerPrefs.Save();
        }
    }

    /// <summary>Sets the resolution to the factor (-1: the stored one) times the remembered screen size.</summary>
    public void UpdateResolution(float factor = -1f)
    {
        if (factor < 0) factor = resQuality;
        // Halves go to the even number: 0.5 of 1365 is 682.5 and becomes 682.
        var w = (int)Math.Round(factor * resWidth, MidpointRounding.ToEven);
        var h = (int)Math.Round(factor * resHeight, MidpointRounding.ToEven);
        DeviceSettings.SetResolution(w, h, true);
    }

    /// <summary>Applies the level (-1: the stored one) as the display-refresh wait.</summary>
    public void UpdateFrameRate(int level = -1)
    {
        if (level < 0) level = fpsQuality;
        DeviceSettings.SetRefreshWait(level);
    }

    public bool SetResQuality(float factor)
    {
        // Written as a negated range so that NaN, which fails both comparisons, is refused too.
        if (!(factor >= 0f && factor <= 1f)) return false;
        resQuality = factor;
        PlayerPrefs.SetFloat(ResKey, factor);
        PlayerPrefs.Save();
        UpdateResolution(factor);
        return true;
    }

    public float GetResQuality() => resQuality;

    public bool SetFpsQuality(int level)
    {
        // Accepts 0, 1 and 2; a refused level leaves the field, the store and the device
        // untouched.
        if (level < 0 || level > 2) return false;
        fpsQuality = level;
        PlayerPrefs.SetInt(FpsKey, level);
        PlayerPrefs.Save();
        UpdateFrameRate(level);
        return true;
    }

    public int GetFpsQuality() => fpsQuality;
}
