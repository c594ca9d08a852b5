using Platform.Media;

namespace Vantro.Controller;

/// <summary>
/// Plays the intro video full screen in landscape when the sign-up road begins, then goes on to the introduction
/// or the registration form. The back key ends the video early.
/// </summary>
public class VideoIntroScreen : Screen
{
    public const string VIDEO_FOLDER = "Videos/";

    public override void Open()
    {
        if (string.IsNullOrEmpty(VantroSDK.introVid)) return;
        FullScreenVideo.Play(VIDEO_FOLDER + VantroSDK.introVid, VantroSDK.introVidLength, landscape: true, EndVideo);
    }

    public void EndVideo() =>
        Service.Screen.Instance.GoTo(Config.introBeforeRegistration ? ScreenNames.INTRODUCTION_SCREEN : ScreenNames.CREATE_ACCOUNT, true);
}
