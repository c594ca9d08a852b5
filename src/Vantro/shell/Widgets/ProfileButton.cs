/*
 * A click plays a sound and opens the screen whose key is in destination, while an empty key just
 * logs a warning.
 */
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>A button that leads to a fixed screen key.</summary>
public class ProfileButton : Behaviour
{
    public string destination = "";

    public void SetDestination(string value) => destination = value ?? "";

    public void OnClick()
    {
        if (string.IsNullOrEmpty(destination))
        {
            Log.Warning("ProfileButton: No destination set for this profile button.");
            return;
        }
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        // Set before GoTo, so the badge category is in place when navigation starts.
        if (destination == "profileAchiv") Service.Shop.Instance.contentCategory = Service.Shop.VirtualGoodTypes.badge;
        Service.Screen.Instance.GoTo(destination, true);
    }
}
