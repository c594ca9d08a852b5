using Vantro.Service;

namespace Vantro.Controller;

/// <summary>What every button of the account screens does first, and the plain "go to that screen" press.</summary>
public static class AccountButtons
{
    /// <summary>The button sound.</summary>
    public static void Click() => Service.Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);

    /// <summary>The button sound, then the screen of the key, recorded in the history.</summary>
    public static void Go(string key)
    {
        Click();
        Service.Screen.Instance.GoTo(key, true);
    }
}
