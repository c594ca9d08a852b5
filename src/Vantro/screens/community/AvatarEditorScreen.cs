using Vantro.Service;
using ShopService = Vantro.Service.Shop;

namespace Vantro.Controller.Profile;

/// <summary>
/// What the avatar builder and the own profile share: the owned goods filed into four tile panels by their
/// catalogue type, editing the preview by tapping tiles, the selection marks, and the photo and standard uploads.
/// The two screens differ only in the few steps they override. Everything runs on the main thread; the handlers of
/// app-wide events (a picked photo, profile events) act only while the screen is shown.
/// </summary>
public abstract class AvatarEditorScreen : Screen
{
    public const string TilePrefab = "Prefabs/Menu/Profile/ProfileVirtualGood";

    public SceneObject? currPortrait;
    public SceneObject? characters;
    public SceneObject? hair;
    public SceneObject? costumes;
    public SceneObject? wallpapers;
    public AvatarUploader? avatarUploader;
    public bool submittingAvatar;
    public string defaultCharacterShortcode = "";
    public readonly Dictionary<string, SceneObject> virtualGoodsDict = new(StringComparer.Ordinal);
    public string filepath = "Images/Menu/Shop/";

    protected Service.Profile? _profile;
    private bool _photoUpload;
    private bool _subscribed;

    /// <summary>The tile panels by type, in the order the types are searched.</summary>
    private SceneObject? PanelOf(ShopService.VirtualGoodTypes type) => type switch
    {
        ShopService.VirtualGoodTypes.character => characters,
        ShopService.VirtualGoodTypes.hair => hair,
        ShopService.VirtualGoodTypes.wallpaper => wallpapers,
        ShopService.VirtualGoodTypes.costume => costumes,
        _ => null,
    };

    /// <summary>Finds the preview and the four tile panels below the content root.</summary>
    protected void FindPanels(string content)
    {
        currPortrait = ChildObject(content + "Portrait/PlayerIcon");
        characters = ChildObject(content + "Characters/ViewportPanel/CharactersPanel");
        hair = ChildObject(content + "Hair/ViewportPanel/HairPanel");
        costumes = ChildObject(content + "Costumes/ViewportPanel/CostumesPanel");
        wallpapers = ChildObject(content + "Wallpapers/ViewportPanel/WallpapersPanel");
    }

    protected PlayerIcon? Icon => currPortrait?.GetComponent<PlayerIcon>();

    private bool Shown => SceneObject.ActiveInHierarchy;

    /// <summary>Adds the uploader and subscribes to the picker and the player record service (once).</summary>
    protected void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        avatarUploader = GetComponent<AvatarUploader>() ?? SceneObject.AddComponent<AvatarUploader>();
        avatarUploader.OnEventUploadedAvatar += HandleEventUploadedAvatar;
        ImagePicker.Instance().OnImagePicked += HandleImagePicked;
        _profile = Service.Profile.Instance;
        _profile.EventUpdateProfile += HandleEventUpdateProfile;
        _profile.EventUpdateSelectedVG += HandleEventUpdateSelectedVG;
        _profile.EventReset += Reset;
    }

    protected override void OnDestroy()
    {
        Reset();
        if (_subscribed)
        {
            if (avatarUploader != null) avatarUploader.OnEventUploadedAvatar -= HandleEventUploadedAvatar;
            ImagePicker.Instance().OnImagePicked -= HandleImagePicked;
            if (_profile != null)
            {
                _profile.EventUpdateProfile -= HandleEventUpdateProfile;
                _profile.EventUpdateSelectedVG -= HandleEventUpdateSelectedVG;
                _profile.EventReset -= Reset;
            }
        }
        base.OnDestroy();
    }

    // ---- the owned goods -------------------------------------------------------------------------------------------

    /// <summary>
    /// The catalogue type of a code: the first type, in value order, whose goods hold it; invalid when none does.
    /// </summary>
    public static ShopService.VirtualGoodTypes TypeOf(string shortCode)
    {
        foreach (var type in Enum.GetValues<ShopService.VirtualGoodTypes>())
        {
            if (type == ShopService.VirtualGoodTypes.VANTRO_INVALID_TYPE) continue;
            if (ShopService.Instance.GetVirtualGoodsFromCategory(type).Any(g => g.ShortCode == shortCode)) return type;
        }
        return ShopService.VirtualGoodTypes.VANTRO_INVALID_TYPE;
    }

    /// <summary>Lists the owned goods not shown yet; the catalogue is loaded first when it is not there.</summary>
    public virtual void UpdateVirtualGoods()
    {
        if (!ShopService.Instance.GetItemDataExists())
        {
            ShopService.Instance.GetVirtualGoodData((ok, _) =>
            {
                if (ok && ShopService.Instance.GetItemDataExists()) UpdateVirtualGoods();
            });
            return;
        }
        var unplaced = new List<VirtualGood>();
        foreach (var (code, count) in Service.User.GetRawUser()?.VirtualGoods ?? [])
        {
            if (virtualGoodsDict.ContainsKey(code)) continue;
            var tile = LoadVirtualGoodPrefab(code, count);
            if (tile == null) continue;
            var type = TypeOf(code);
            if (type == ShopService.VirtualGoodTypes.character && defaultCharacterShortcode.Length == 0)
                defaultCharacterShortcode = code;
            if (PanelOf(type) is { } panel) Place(tile, panel, type, code);
            else unplaced.Add(tile);
        }
        // stickers, inventory items, badges and codes of no category get no tile
        foreach (var tile in unplaced)
        {
            tile.Unsubscribe(HandleUpdateVirtualGood);
            SceneObject.Destroy(tile.SceneObject);
        }
    }

    public VirtualGood? LoadVirtualGoodPrefab(string shortCode, long count)
    {
        var template = Template.Load(TilePrefab);
        var panel = characters?.Transform.Parent?.SceneObject ?? SceneObject;
        var tile = template?.Instantiate(panel.Transform).GetComponent<VirtualGood>();
        if (tile == null)
        {
            Print("The owned-good tile template is missing.", true);
            return null;
        }
        tile.InitVirtualGood(shortCode);
        tile.OnUpdateVirtualGood += HandleUpdateVirtualGood;
        return tile;
    }

    private void Place(VirtualGood tile, SceneObject panel, ShopService.VirtualGoodTypes type, string code)
    {
        var profile = _profile ?? Service.Profile.Instance;
        tile.Transform.SetParent(panel.Transform, false);
        tile.SetCategory(type);
        var path = filepath + profile.GetIconAsset(code);
        tile.SetIcon(Resources.CheckPath(path) != null && Resources.Exists(path, Resources.ImageExtensions)
            ? Resources.LoadSprite(path)
            : null);
        tile.SetSelected(profile.IsVGSelected(type, code));
        virtualGoodsDict[code] = tile.SceneObject;
    }

    /// <summary>Destroys every tile shown and forgets the default head (the account's goods are gone with it).</summary>
    public void Reset()
    {
        defaultCharacterShortcode = "";
        foreach (var tile in virtualGoodsDict.Values)
        {
            if (tile.IsDestroyed) continue;
            tile.GetComponent<VirtualGood>()?.Unsubscribe(HandleUpdateVirtualGood);
            SceneObject.Destroy(tile);
        }
        virtualGoodsDict.Clear();
    }

    // ---- editing the preview ---------------------------------------------------------------------------------------

    /// <summary>Whether a tap on a tile of this type also puts the default head on a headless preview.</summary>
    protected abstract bool PutsHeadOn(ShopService.VirtualGoodTypes type);

    public void HandleUpdateVirtualGood(ShopService.VirtualGoodTypes type, string shortCode)
    {
        var icon = Icon;
        if (icon == null || icon.GetSpinnerVisible()) return;
        if ((type == ShopService.VirtualGoodTypes.hair && shortCode == icon.GetHairId()) ||
            (type == ShopService.VirtualGoodTypes.costume && shortCode == icon.GetCostumeId()))
            shortCode = "";
        icon.SetAvatarPiece(shortCode, type);
        if (PutsHeadOn(type) && !icon.GetHeadVisible())
            icon.SetAvatarPiece(defaultCharacterShortcode, ShopService.VirtualGoodTypes.character);
    }

    public virtual void HandleEventUpdateSelectedVG(ShopService.VirtualGoodTypes type, string shortCode)
    {
        if (!Shown) return;
        foreach (var (code, tile) in virtualGoodsDict)
        {
            var good = tile.IsDestroyed ? null : tile.GetComponent<VirtualGood>();
            if (good != null && good.GetCategory() == type) good.SetSelected(code == shortCode);
        }
    }

    // ---- saving and uploading --------------------------------------------------------------------------------------

    /// <summary>What a submit with no head on the preview does.</summary>
    protected abstract void SubmitWithoutHead();

    /// <summary>What a save answered with success does.</summary>
    protected abstract void Saved();

    /// <summary>What a successful upload with a save or photo pending does.</summary>
    protected abstract void Submitted();

    public void SubmitAvatar()
    {
        submittingAvatar = true;
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        var icon = Icon;
        if (icon == null) return;
        if (!icon.GetHeadVisible())
        {
            SubmitWithoutHead();
            return;
        }
        PopupBlocker(Lang("SAVING_DATA"));
        (_profile ?? Service.Profile.Instance).UpdateAvatar(icon.GetCharacterId(), icon.GetCostumeId(), icon.GetHairId(),
            (success, _) =>
            {
                if (success)
                {
                    Saved();
                    return;
                }
                submittingAvatar = false;
                PopupMessage(Lang("AVATAR_UPDATE_ERROR"));
            });
    }

    /// <summary>Whether a picked photo's upload ends the screen's road as a save does.</summary>
    protected abstract bool PhotoSubmits { get; }

    public void HandleImagePicked(Platform.Resources.Texture tex, string imgPath)
    {
        if (!Shown) return;
        if (PhotoSubmits) submittingAvatar = true;
        _photoUpload = true;
        PopupBlocker(Lang("SCR_PROFILE_ITEM_SELECT_PENDING"));
        avatarUploader?.UploadCustomAvatar(tex, imgPath);
    }

    /// <summary>Whether the standard upload of a profile event shows the loading notice.</summary>
    protected abstract bool NoticeOnStandardUpload { get; }

    public void HandleEventUpdateProfile()
    {
        if (!Shown) return;
        if (string.IsNullOrEmpty((_profile ?? Service.Profile.Instance).GetCharacter())) return;
        if (NoticeOnStandardUpload) PopupBlocker(Lang("SCR_SPLASH_LOADING_PENDING"));
        _photoUpload = false;
        avatarUploader?.UploadStandardAvatar();
    }

    public void CheckProfileImageIdExists()
    {
        if ((_profile ?? Service.Profile.Instance).GetProfileImageId().Length == 0) HandleEventUpdateProfile();
    }

    /// <summary>
    /// An upload ended. With a save or photo pending the screen's road goes on; otherwise only a photo clears the
    /// record's pieces, so that the photo is the avatar: a standard picture is drawn from the pieces and keeps them.
    /// </summary>
    public void HandleEventUploadedAvatar(bool success)
    {
        var photo = _photoUpload;
        _photoUpload = false;
        if (!success)
        {
            PopupMessage(Lang(Service.Profile.ItemSelectFailed));
            return;
        }
        if (submittingAvatar)
        {
            submittingAvatar = false;
            Submitted();
            return;
        }
        if (!photo)
        {
            PopupHide();
            return;
        }
        Icon?.RemovePieces();
        (_profile ?? Service.Profile.Instance).RemoveAvatarPieces(RemoveAvatarPiecesCallback);
    }

    public virtual void RemoveAvatarPiecesCallback(bool success, string message)
    {
        PopupHide();
        if (!success) PopupMessage(Lang(message));
    }
}
