using Platform.Media;
using Platform.Qr;
using Vantro.Service;

namespace Vantro.Controller.Profile;

/// <summary>
/// The own profile code ("profileQRCode"): "vantro_" and the player id as a QR code, made afresh each time the screen
/// is shown, and a button to the friend scanner.
/// </summary>
public class QRCodeScreen : Screen
{
    private const int MinCodeSize = 256;

    private Service.Screen? _screen;

    public RawImage? qrHolder;
    public SceneObject? buttonPanel;
    public Sprite? qrSprite;

    /// <summary>The menu-button template, set on the screen's template.</summary>
    public Template? buttonPrefab;

    public QrEncoder? qrCodeEncodeController;

    public override void Initialize()
    {
        if (!Config.ready) return;
        initialized = true;
        _screen = Service.Screen.Instance;
        qrSprite = GetSprite("scanner", GetSprites("Images/Menu/Common/Common"));
        if (qrSprite == null) Log.Warning("QRCodeScreen: qrSprite image not found.");
        qrHolder = Child<RawImage>("ImagePanel/QRCodeImage");
        buttonPanel = ChildObject("ViewportPanel/ContentPanel");
        if (buttonPrefab == null) Log.Warning("QRCodeScreen: Missing reference to buttonPrefab");
        else CreateMenuButton(buttonPrefab, buttonPanel, OnClickButton, qrSprite, "SCR_SOCIAL_MAIN_QRSCANNER", true);
        SetFont(Child<Text>("DescText"));
        AddEasyTween(Child<PanelTween>("ImagePanel"));
    }

    public override void HandleEnabled()
    {
        if (!initialized) Initialize();
        qrCodeEncodeController = SceneObject.AddComponent<QrEncoder>();
        qrCodeEncodeController.EncodeFinished += QREncodeFinished;
        // a holder that has not been laid out yet has no size: the code is made at least this large
        var size = qrHolder?.RectTransform.Rect.Size ?? default;
        qrCodeEncodeController.width = Math.Max(MinCodeSize, (int)size.X);
        qrCodeEncodeController.height = Math.Max(MinCodeSize, (int)size.Y);
        qrCodeEncodeController.InitTexture();
        qrCodeEncodeController.Encode(ScannedText.ProfilePrefix + Service.Profile.Instance.GetPlayerId());
        Animate();
    }

    public override void HandleDisabled()
    {
        if (!initialized) Initialize();
        if (qrCodeEncodeController != null)
        {
            qrCodeEncodeController.EncodeFinished -= QREncodeFinished;
            SceneObject.Destroy(qrCodeEncodeController);
            qrCodeEncodeController = null;
        }
        if (qrHolder != null) qrHolder.Texture = null;
        Deanimate();
    }

    public void QREncodeFinished(Texture? texture)
    {
        if (texture != null)
        {
            if (qrHolder != null) qrHolder.Texture = texture;
            return;
        }
        PopupMessage(Lang("SCR_QR_SCAN_ERROR"));
        (_screen ?? Service.Screen.Instance).Back(false);
    }

    public void OnClickButton()
    {
        if (CameraController.HasCamera) (_screen ?? Service.Screen.Instance).GoTo(ScreenNames.SOCIAL_QRCODE, true);
        else PopupMessage(Lang("SCR_QR_SCAN_NO_CAMERA"));
    }
}
