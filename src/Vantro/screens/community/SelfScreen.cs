namespace Vantro.Controller.Profile;

/// <summary>
/// The own-profile screen. Asked by the back key and the title bar's back button whether the avatar has unsaved
/// changes; with nothing to keep it goes back.
/// </summary>
public class SelfScreen : PlaceholderScreen
{
    public virtual void CheckAvatarChanged() => Service.Screen.Instance.Back(true);
}
