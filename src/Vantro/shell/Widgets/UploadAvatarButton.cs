/*
 * Answers the avatar button: it closes the open popup, puts up a blocking notice, then opens the
 * image picker from a task.
 */
using System.Collections;
using Platform.Media;
using Platform.Net;
using Vantro.Controller.Overlay;
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>The button that starts picking a picture for the avatar.</summary>
public class UploadAvatarButton : Behaviour
{
    public void SelectAvatar()
    {
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        PopupSystem.Instance?.DismissPopup();
        PopupSystem.Instance?.PopupBlock(Utility.Lang("SCR_PROFILE_ITEM_SELECT_PENDING"));
        StartTask(PickLater());
    }

    private IEnumerator PickLater()
    {
        // The notice is already up during this half second, and the picker opens after it.
        yield return Wait.Seconds(0.5f);
        ImagePicker.Instance().PickImage();
    }
}
