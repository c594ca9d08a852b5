using System.Collections;
using System.Numerics;
using Platform.Net;
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// A learner's avatar: the pieces the player chose (head, costume, hair) from the shop pictures, or the uploaded
/// profile picture downloaded from the backend. Tapping it opens the own profile or the friend's profile.
/// </summary>
public class PlayerIcon : Element
{
    public delegate void DetailsDelegate(Dictionary<string, object?> configuration);

    public int iconWidth = 234;
    public int iconHeight = 224;
    public RectF rect;
    public Texture? downloadedImage;
    public Image? spinner;
    public Image? avatar;
    public Image? head;
    public Image? hair;
    public Image? costume;
    public string characterId = "";
    public string costumeId = "";
    public string hairId = "";
    public bool isLoggedInPlayer;
    public string playerId = "";
    private string? _avatarUrl;
    private bool _avatarNeedUpdate;
    private Service.Profile? _profile;
    private DetailsDelegate? _callback;
    public PanelTween? PlayerIconTween;

    /// <summary>True while a download is due at the next fixed step.</summary>
    public bool AvatarNeedUpdate => _avatarNeedUpdate;

    public override void Initialize()
    {
        sprites = LoadSheet("Images/Menu/Common/Common");
        rect = new RectF(0, 0, iconWidth, iconHeight);
        _profile = Service.Profile.Instance;
        spinner = Child<Image>("Spinner");
        if (spinner != null) spinner.Color = Config.fontColorPrimary;
        avatar = Child<Image>("Avatar");
        head = Child<Image>("Head");
        hair = Child<Image>("Hair");
        costume = Child<Image>("Costume");
        PlayerIconTween = GetComponent<PanelTween>();
        if (PlayerIconTween != null) AddEasyTween(PlayerIconTween);
        _avatarNeedUpdate = false;
        initialized = true;
    }

    public override void HandleEnabled()
    {
        base.HandleEnabled();
        if (GetSpinnerVisible()) _avatarNeedUpdate = true;
    }

    public void SetData(string? playerIdValue, DetailsDelegate? callback)
    {
        if (!initialized) Initialize();
        spinner?.SceneObject.SetActive(true);
        var clear = GetSprite("clear");
        foreach (var piece in new[] { avatar, head, costume, hair })
        {
            if (piece == null) continue;
            piece.SceneObject.SetActive(false);
            piece.Sprite = clear;
        }
        playerId = playerIdValue ?? "";
        // Only the signed-in player's own icon is built from pieces; every other player shows the picture they
        // uploaded, whether or not an account was registered on this device during this run.
        isLoggedInPlayer = playerId.Length > 0 && playerId == Service.Profile.Instance.CurrentPlayerID;
        _callback = callback;
        Service.Profile.Instance.GetPlayerDetails(playerId, GetPlayerDetailsCallback, false);
    }

    public void GetPlayerDetailsCallback(bool success, Dictionary<string, object?>? details)
    {
        if (IsDestroyed)
        {
            Log.Warning("PlayerIcon: The instance of this script no longer exists. This can happen when our prefab gets removed during an asynchronous call.");
            return;
        }
        if (!success)
        {
            Log.Warning("PlayerIcon: Failed to get player details.");
            return;
        }
        var configuration = details?.GetValueOrDefault("profileConfiguration") as Dictionary<string, object?>;
        _avatarUrl = details?.GetValueOrDefault("profileImage") as string;
        if (configuration == null) Log.Warning("PlayerIcon: Unable to get player's profile configuration.");
        else _callback?.Invoke(configuration);
        if (isLoggedInPlayer && configuration != null)
        {
            var character = configuration.GetValueOrDefault("character") as string;
            if (character != "")
            {
                SetAvatarPiece(character ?? "", Service.Shop.VirtualGoodTypes.character);
                SetAvatarPiece(configuration.GetValueOrDefault("costume") as string ?? "", Service.Shop.VirtualGoodTypes.costume);
                SetAvatarPiece(configuration.GetValueOrDefault("hair") as string ?? "", Service.Shop.VirtualGoodTypes.hair);
                AnimateIcon();
                return;
            }
        }
        // A record with neither pieces nor a picture (made elsewhere, or before the avatar was chosen) shows the
        // standard character rather than waiting for a picture that does not exist.
        if (string.IsNullOrEmpty(_avatarUrl))
        {
            ShowStandardCharacter();
            return;
        }
        _avatarNeedUpdate = true;
    }

    /// <summary>The plain avatar picture with no pieces on it, and the spinner gone.</summary>
    public void ShowStandardCharacter()
    {
        if (!initialized) Initialize();
        RemovePieces();
        var clear = GetSprite("clear");
        foreach (var piece in new[] { head, costume, hair })
        {
            if (piece == null) continue;
            piece.Sprite = clear;
            piece.SceneObject.SetActive(false);
        }
        if (avatar != null)
        {
            avatar.Sprite = GetSprite("avatar_default");
            avatar.SceneObject.SetActive(true);
            avatar.Color = avatar.Color with { A = 1f };
        }
        AnimateIcon();
    }

    public void SetAvatarPiece(string? code, Service.Shop.VirtualGoodTypes type)
    {
        if (!initialized) Initialize();
        Image? image;
        switch (type)
        {
            case Service.Shop.VirtualGoodTypes.character: characterId = code ?? ""; image = head; break;
            case Service.Shop.VirtualGoodTypes.costume: costumeId = code ?? ""; image = costume; break;
            case Service.Shop.VirtualGoodTypes.hair: hairId = code ?? ""; image = hair; break;
            default: return;
        }
        var name = (_profile ?? Service.Profile.Instance).GetItemAsset(code);
        Sprite? sprite = null;
        if (name.Length > 0 && Resources.CheckPath("Images/Menu/Shop/" + name) != null &&
            Resources.Exists("Images/Menu/Shop/" + name, Resources.ImageExtensions))
            sprite = Resources.LoadSprite("Images/Menu/Shop/" + name);
        avatar?.SceneObject.SetActive(sprite == null);
        if (sprite == null)
        {
            sprite = GetSprite("clear");
            // The plain avatar: the default picture unless a downloaded one is shown.
            if (avatar != null && (avatar.Sprite == null || avatar.Sprite == sprite)) avatar.Sprite = GetSprite("avatar_default");
        }
        if (image == null) return;
        image.Sprite = sprite;
        image.SceneObject.SetActive(true);
        var c = image.Color;
        image.Color = c with { A = 1f };
    }

    public void RemovePieces()
    {
        characterId = "";
        costumeId = "";
        hairId = "";
    }

    public string GetCharacterId() => characterId;

    public string GetCostumeId() => costumeId;

    public string GetHairId() => hairId;

    public bool GetSpinnerVisible() => spinner != null && spinner.SceneObject.ActiveSelf;

    public bool GetHeadVisible() => head != null && head.SceneObject.ActiveSelf;

    public void SetSpinnerColor(Color color)
    {
        if (spinner != null) spinner.Color = color;
    }

    public void AnimateIcon()
    {
        spinner?.SceneObject.SetActive(false);
        Deanimate();
        Animate();
    }

    protected override void FixedUpdate()
    {
        if (!_avatarNeedUpdate || string.IsNullOrEmpty(_avatarUrl) || !SceneObject.ActiveInHierarchy) return;
        _avatarNeedUpdate = false;
        StartTask(SetAvatar(_avatarUrl));
    }

    public void OnClickPlayerIcon()
    {
        VantroSDK.playerStoredId = playerId;
        var own = Service.Profile.Instance.GetPlayerId();
        Service.Screen.Instance.GoTo(playerId == own ? "profileMain" : "friendProfileScreen", true);
    }

    public IEnumerator SetAvatar(string avatarUrl)
    {
        var download = Wait.For(PictureDownload.GetAsync(avatarUrl));
        yield return download;
        var result = download.Succeeded
            ? download.Value
            : new PictureResult(null, "Picture download failed: " + download.Error?.Message);
        if (!result.Ok)
        {
            // A picture that cannot be had shows the standard character rather than a spinner for ever.
            Log.Warning(result.Error ?? "Picture download failed");
            ShowStandardCharacter();
            yield break;
        }
        // A picture larger than the icon is refused from its header, before a small file can unpack to a huge image.
        var declared = PictureDownload.ReadSize(result.Bytes);
        var tooLarge = declared is { } d && (d.Width > iconWidth || d.Height > iconHeight);
        var tex = tooLarge ? null : Texture.Decode(result.Bytes!, "avatar_" + playerId);
        downloadedImage = tex;
        var size = tex != null ? (tex.Width, tex.Height) : tooLarge ? declared : null;
        if (size is { } s && (s.Width != (int)rect.Width || s.Height != (int)rect.Height))
        {
            // A picture of a fixed-size avatar takes the picture's size; a stretched one keeps fitting its icon.
            var rt = avatar?.SceneObject.RectTransform;
            if (rt != null && rt.AnchorMin == rt.AnchorMax) rt.SizeDelta = new Vector2(s.Width, s.Height);
            rect = new RectF(0, 0, s.Width, s.Height);
        }
        if (tex != null && tex.Width <= iconWidth && tex.Height <= iconHeight)
        {
            if (avatar != null)
            {
                avatar.Sprite = new Sprite(tex, new PixelRect(0, 0, tex.Width, tex.Height), tex.Name, Vector2.Zero);
                avatar.SceneObject.SetActive(true);
                avatar.Color = avatar.Color with { A = 1f };
            }
            spinner?.SceneObject.SetActive(false);
            yield break;
        }
        Log.Warning("Download avatar is invalid? Here are some details:");
        if (size is not { } shown)
        {
            Log.Warning("tex appears to be null. Please investigate.");
        }
        else
        {
            Log.Warning("tex.width: " + shown.Width);
            Log.Warning("tex.height: " + shown.Height);
            Log.Warning("iconWidth: " + iconWidth);
            Log.Warning("iconHeight: " + iconHeight);
        }
        // Nor does a picture the icon cannot show keep it spinning.
        ShowStandardCharacter();
    }
}
