using Vantro.Controller.Login;
using Vantro.Service;
using ShopService = Vantro.Service.Shop;

namespace Vantro.Controller.Profile;

/// <summary>
/// The avatar builder at the end of registration ("createNewAvatarScreen"): the learner builds an avatar from the
/// owned goods or uploads a photo; then the queued vouchers are consumed, a stored voucher's brand is restored and
/// the app goes home.
/// </summary>
public class CreateNewAvatarScreen : AvatarEditorScreen
{
    private const string Content = "AvatarBuilder/ViewportPanel/ContentPanel/";

    public SceneObject? selectionScreen;
    public SceneObject? avatarBuilder;

    protected override bool PhotoSubmits => true;

    protected override bool NoticeOnStandardUpload => true;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        Subscribe();
        selectionScreen = ChildObject("SelectionScreen");
        avatarBuilder = ChildObject("AvatarBuilder");
        FindPanels(Content);
        SetFont(Child<Text>("SelectionScreen/MessagePanel/CreateAccountMessage"));
        foreach (var path in new[] { "SelectionScreen/Panel/UploadAvatarButton", "SelectionScreen/Panel/BuildAvatarButton", "AvatarBuilder/SubmitButton" })
        {
            SetFont(Child<Text>(path + "/Text"));
            SetSecondaryButtonColors(Child<Button>(path));
        }
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
    }

    public override void HandleEnabled()
    {
        Brand.Instance.EventVouchersProcessed += GoHome;
        base.HandleEnabled();
    }

    public override void HandleDisabled()
    {
        Brand.Instance.EventVouchersProcessed -= GoHome;
        base.HandleDisabled();
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        selectionScreen?.SetActive(true);
        avatarBuilder?.SetActive(false);
        // the preview is built from pieces here, never loaded
        if (Icon is { } icon)
        {
            if (!icon.initialized) icon.Initialize();
            icon.spinner?.SceneObject.SetActive(false);
        }
        UpdateVirtualGoods();
        CheckProfileImageIdExists();
    }

    public void BuildAvatar()
    {
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        selectionScreen?.SetActive(false);
        avatarBuilder?.SetActive(true);
        Icon?.SetAvatarPiece(defaultCharacterShortcode, ShopService.VirtualGoodTypes.character);
    }

    protected override bool PutsHeadOn(ShopService.VirtualGoodTypes type) => type != ShopService.VirtualGoodTypes.character;

    protected override void SubmitWithoutHead() => CompleteCreation();

    protected override void Saved() => CompleteCreation();

    protected override void Submitted() => CompleteCreation();

    /// <summary>Consumes the queued vouchers; <see cref="GoHome"/> follows when they are processed.</summary>
    public void CompleteCreation() => Brand.Instance.ProcessVouchers();

    public void GoHome(bool success) => SignInChain.Run(this, SignInChain.Variant.AvatarCreation);

    public void UpdatePlayerIcon()
    {
    }
}
