using Platform.Device;

namespace Vantro.Controller;

/// <summary>
/// Plays the intro video full screen in landscape when the sign-up road begins, then goes on to the introduction
/// or the registration form. The back key ends the video early; a missing clip ends at once.
/// </summary>
public class VideoIntroScreen : Screen
{
    public override void Open()
    {
        if (string.IsNullOrEmpty(VantroSDK.introVid)) return;
        var player = MoviePlayer.Instance;
        if (player == null)
        {
            EndVideo();
            return;
        }
        player.PlayVideo(VantroSDK.introVid, VantroSDK.introVidLength, EndVideo, DeviceOrientation.LandscapeLeft);
    }

    public void EndVideo() =>
        Service.Screen.Instance.GoTo(Config.introBeforeRegistration ? ScreenNames.INTRODUCTION_SCREEN : ScreenNames.CREATE_ACCOUNT, true);
}
