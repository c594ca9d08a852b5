using UserVO = Vantro.ValueObject.User;

namespace Vantro.Controller.Profile;

/// <summary>
/// The friend scanner ("socialQRCode"): a scanned profile code ("vantro_" and a player id) finds that player and
/// offers a friend request; every other outcome shows its notice and scans again 3 seconds later.
/// </summary>
public class QRScannerScreen : QRScreen
{
    public override void Initialize()
    {
        initialized = true;
        FindCamera();
    }

    public override void CheckQRCode(string dataText)
    {
        var id = ScannedText.ProfileId(dataText);
        if (id == null)
        {
            Notice("POPUP_QR_INVALID_CODE");
            return;
        }
        PopupBlocker(Lang("POPUP_QR_REQUEST_PROCESS"));
        (_social ?? Service.Social.Instance).FindPlayerByID(new UserVO { Id = id }, CheckForFriend);
    }

    public void CheckForFriend(bool successful, string message, UserVO? player)
    {
        if (!successful)
        {
            Notice("POPUP_ERROR_TIMEOUT");
            return;
        }
        if (player == null || string.IsNullOrEmpty(player.UserName))
        {
            Notice("POPUP_QR_INVALID_USER");
            return;
        }
        var social = _social ?? Service.Social.Instance;
        if (player.Id == (_profile ?? Service.Profile.Instance).GetPlayerId()) Notice("POPUP_QR_SELF_ADD");
        else if (social.CheckIfFriend(player)) Notice("POPUP_QR_ALREADY_FRIEND");
        else PopupQuestion(Lang("POPUP_QR_QUESTION_ADD_FRIEND"), () => social.CreateFriendRequest(player, AddFriendAccept),
            null, null, AddFriendDeny);
    }

    public void AddFriendAccept(bool successful, string message)
    {
        PopupHide();
        PopupMessage(successful ? Lang("SCR_SCL_SRCH_ADD_SUCCESS") : GetError(message, true));
        (_screen ?? Service.Screen.Instance).Back(false);
    }

    public void AddFriendDeny()
    {
        PopupHide();
        (_screen ?? Service.Screen.Instance).Back(false);
    }

    /// <summary>A notice that stays 3 seconds, then the camera scans again.</summary>
    private void Notice(string key)
    {
        PopupBlocker(Lang(key));
        Invoke(nameof(RestartCamera), RestartDelay);
    }
}
