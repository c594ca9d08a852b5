/*
 * Lets the learner edit the own profile on top of the avatar editing of the base class. Awake
 * finds the fields and ties the end of an edit to OnChangeNameEnd and OnChangeStatusEnd, which
 * send a changed text at once behind a blocking popup and restore the field if the service refuses
 * it. Open refills the fields and the goods from the profile service each time. Avatar pieces are
 * different: they stay in the preview until submitted, so CheckAvatarChanged compares the preview
 * with the profile before it lets the learner leave.
 */
using Vantro.Service;
using ShopService = Vantro.Service.Shop;

namespace Vantro.Controller.Profile;

/// <summary>
/// The own profile ("profileSelf"): display name and status, the avatar restyled from the owned goods, a wallpaper
/// picked at once, or a photo as the avatar. Leaving with an unsaved avatar asks first.
/// </summary>
public class SelfScreen : AvatarEditorScreen
{
    /// <summary>
    /// NameTooShort spells out this number, so the two constants have to be changed together.
    /// </summary>
    public const int MinNameLength = 4;
    public const string NameTooShort = "Display name has to be at least 4 characters long.";
    private const string Content = "ScreenScroller/ViewportPanel/ContentPanel/";

    public InputField? nameField;
    public InputField? statusField;
    public SceneObject? uploadAvatarButton;

    protected override bool PhotoSubmits => false;

    protected override bool NoticeOnStandardUpload => false;

    protected override void Awake()
    {
        base.Awake();
        FindPanels(Content);
        nameField = Child<InputField>(Content + "Details/NameField");
        statusField = Child<InputField>(Content + "Details/StatusField");
        // The listeners ignore the text passed to them; the handlers read the field themselves.
        // They are added in Awake and not in Open, which would add one more on every visit.
        nameField?.OnEndEdit.AddListener(_ => OnChangeNameEnd());
        statusField?.OnEndEdit.AddListener(_ => OnChangeStatusEnd());
        Subscribe();
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
    }

    public override void Initialize()
    {
        initialized = true;
        SetFont(Child<Text>(Content + "SubmitButton/Text"));
        SetButtonColors(Child<Button>(Content + "SubmitButton"));
        // The status button follows the configuration, and a layout without that object is
        // accepted.
        ChildObject(Content + "Details/StatusButton")?.SetActive(Config.hasStatus);
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        // Cleared on each opening, so a submission left over from an earlier visit does not carry
        // on into this one.
        submittingAvatar = false;
        UpdateDetails();
        UpdateVirtualGoods();
        (_profile ?? Service.Profile.Instance).ReloadPlayerContent();
        CheckProfileImageIdExists();
    }

    private void UpdateDetails()
    {
        var profile = _profile ?? Service.Profile.Instance;
        // A missing name is shown as an empty text, and OnChangeNameEnd treats null the same way,
        // so an untouched empty field sends nothing.
        if (nameField != null) nameField.Value = profile.GetName() ?? "";
        if (statusField != null) statusField.Value = profile.GetStatus() ?? "";
    }

    public override void UpdateVirtualGoods()
    {
        // This runs again on every refresh of the goods; the Exists check keeps a second upload
        // button from being added.
        if (VantroSDK.allowCustomAvatar && !uploadAvatarButton.Exists()) AddUploadAvatarButton();
        base.UpdateVirtualGoods();
    }

    public void AddUploadAvatarButton()
    {
        // Without the characters panel no button is made and the field stays unset, so the next
        // refresh tries again.
        if (characters == null) return;
        uploadAvatarButton = Platform.Templates.Template.Load("Prefabs/Menu/Profile/UploadAvatarButton")
            ?.Instantiate(characters.Transform);
        // Index 0 puts the button in front of the other children of the panel.
        uploadAvatarButton?.Transform.SetSiblingIndex(0);
    }

    /// <summary>The preview shows the saved record again.</summary>
    public void UpdatePlayerIcon() => Icon?.SetData(Service.Profile.Instance.GetPlayerId(), null);

    public override void HandleEventUpdateSelectedVG(ShopService.VirtualGoodTypes type, string shortCode)
    {
        base.HandleEventUpdateSelectedVG(type, shortCode);
        // Choosing a character sets the preview back to the player's record, but hair, costume and
        // other types do not. A hidden screen leaves its preview alone.
        if (SceneObject.ActiveInHierarchy && type == ShopService.VirtualGoodTypes.character) UpdatePlayerIcon();
    }

    protected override bool PutsHeadOn(ShopService.VirtualGoodTypes type) =>
        type is ShopService.VirtualGoodTypes.hair or ShopService.VirtualGoodTypes.costume;

    /// <summary>
    /// Leaves without the question about unsaved changes.
    /// </summary>
    protected override void SubmitWithoutHead() => Back(true);

    protected override void Saved()
    {
        // the standard upload started by the profile event ends the road
    }

    protected override void Submitted()
    {
        // The popup is closed before the navigation, so it does not stay over the next screen.
        PopupHide();
        Back(false);
    }

    public override void RemoveAvatarPiecesCallback(bool success, string message)
    {
        if (success) Log.Info("Successfully removed avatar pieces!");
        base.RemoveAvatarPiecesCallback(success, message);
    }

    // ---- leaving ---------------------------------------------------------------------------------------------------

    /// <summary>Asked when back is pressed: with an unsaved avatar the learner chooses to stay or leave.</summary>
    public virtual void CheckAvatarChanged()
    {
        var icon = Icon;
        var profile = _profile ?? Service.Profile.Instance;
        // Leaves at once when there is no preview or when character, costume and hair all match
        // the profile. With a costume of null in one and an empty text in the other, and the rest
        // equal, nothing has changed; with hair "h1" against "h2" the question is asked.
        if (icon == null || (Same(icon.GetCharacterId(), profile.GetCharacter()) &&
                             Same(icon.GetCostumeId(), profile.GetCostume()) && Same(icon.GetHairId(), profile.GetHair())))
        {
            Back(true);
            return;
        }
        // The first callback and label belong to staying, the last ones to leaving.
        PopupQuestion(Lang("POPUP_LOSE_CHANGES"), StayOnScreen, Lang("SCR_REDEEM_VOUCHER_CANCEL_BTN"), Lang("POPUP_EXIT"),
            ConfirmLoseChanges);
    }

    /// <summary>A piece not worn is stored as absent or as an empty text; both mean the same.</summary>
    public static bool Same(string? a, string? b) => (a ?? "") == (b ?? "");

    public void Back(bool skipCheck)
    {
        var nav = Service.Screen.Instance;
        // With no earlier screen to return to, the learner is sent to the home screen instead of
        // being stuck here.
        if (nav.HasBack()) nav.Back(skipCheck);
        else nav.GoTo(ScreenNames.HOME, true);
    }

    public void ConfirmLoseChanges()
    {
        PopupHide();
        Back(true);
    }

    public void StayOnScreen() => PopupHide();

    // ---- name and status -------------------------------------------------------------------------------------------

    public void OnChangeNameEnd()
    {
        // An edit can also end because the screen is being hidden; nothing is sent then.
        if (nameField == null || !SceneObject.ActiveInHierarchy) return;
        var text = nameField.Value;
        var profile = _profile ?? Service.Profile.Instance;
        if (text == (profile.GetName() ?? "")) return;
        // "Ann" has 3 characters and is refused, "Anna" has 4 and is sent. A refused text stays in
        // the field to be corrected.
        if (text.Length < MinNameLength)
        {
            PopupMessage(NameTooShort);
            return;
        }
        PopupBlocker(Lang("SCR_PROFILE_SELF_CHANGE_NAME_PENDING"));
        profile.ChangeUserDisplayName(text, (success, _) =>
        {
            PopupHide();
            if (success) return;
            // The name is read from the profile again at this point, so the field shows what the
            // record holds after the failure.
            nameField.Value = profile.GetName() ?? "";
            PopupMessage(Lang("SCR_PROFILE_SELF_CHANGE_NAME_FAILED"));
        });
    }

    /// <summary>The status is shown at once; a refused change puts the old one back in the field and the record.</summary>
    public void OnChangeStatusEnd()
    {
        if (statusField == null || !SceneObject.ActiveInHierarchy) return;
        var profile = _profile ?? Service.Profile.Instance;
        // Kept before the request, because after a refusal it is needed for both the record and
        // the field.
        var old = profile.GetStatus() ?? "";
        var text = statusField.Value;
        // There is no minimum length as there is for the name: clearing a status of "Hello" is a
        // change and is sent.
        if (text == old) return;
        PopupBlocker(Lang("SCR_PROFILE_SELF_CHANGE_STATUS_PENDING"));
        profile.ChangeUserStatus(text, (success, _) =>
        {
            PopupHide();
            if (success) return;
            profile.UpdateStatus(old);
            statusField.Value = old;
            PopupMessage(Lang("SCR_PROFILE_SELF_CHANGE_STATUS_FAILED"));
        });
    }
}
