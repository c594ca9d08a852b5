using Platform.Media;
using Platform.Qr;
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// The camera handling shared by the two QR scanners: a QR decoder on the screen's object reads the frames of the
/// camera view ("DeviceCamera", which carries the camera controller and the raw image of its picture) under the
/// scan frame ("ScanFrameImage"). A finished scan stops the camera and hands the text on to <see cref="CheckQRCode"/>;
/// <see cref="RestartCamera"/> brings the camera back. On a desktop the camera's frame is a picked picture: a tap
/// on the camera view picks one.
/// </summary>
public abstract class QRScreen : Screen
{
    public const float RestartDelay = 3f;

    protected Service.Social? _social;
    protected Service.Screen? _screen;
    protected Service.Profile? _profile;

    public QrDecoder? e_qre_qrController;
    public bool camInitiated;
    public SceneObject? scanFrame;
    public SceneObject? cameraPrefab;

    protected override void Awake()
    {
        base.Awake();
        _profile = Service.Profile.Instance;
        _social = Service.Social.Instance;
        _screen = Service.Screen.Instance;
    }

    /// <summary>Finds the scan frame and the camera view.</summary>
    protected void FindCamera()
    {
        scanFrame = ChildObject("ScanFrameImage");
        cameraPrefab = ChildObject("DeviceCamera");
        var camera = Camera;
        if (camera != null) camera.view = cameraPrefab?.Transform.Find("Picture")?.SceneObject.GetComponent<RawImage>();
    }

    private CameraController? Camera => cameraPrefab?.GetComponent<CameraController>();

    public override void Open()
    {
        if (camInitiated) RestartCamera();
        else ActivateCamera();
    }

    public void ActivateCamera()
    {
        cameraPrefab?.SetActive(true);
        scanFrame?.SetActive(true);
        e_qre_qrController ??= GetComponent<QrDecoder>() ?? SceneObject.AddComponent<QrDecoder>();
        e_qre_qrController.SetCamera(Camera);
        e_qre_qrController.ScanFinished -= qrScanFinished;
        e_qre_qrController.ScanFinished += qrScanFinished;
        e_qre_qrController.Reset();
        camInitiated = true;
        StartCamera();
    }

    public void RestartCamera()
    {
        PopupHide();
        cameraPrefab?.SetActive(true);
        if (e_qre_qrController != null)
        {
            e_qre_qrController.Reset();
            e_qre_qrController.ScanFinished -= qrScanFinished;
            e_qre_qrController.ScanFinished += qrScanFinished;
        }
        Camera?.Stop();
        StartCamera();
        scanFrame?.SetActive(true);
    }

    /// <summary>The camera view's tap: takes a picture.</summary>
    public void OnClickCamera()
    {
        if (e_qre_qrController is { IsRunning: true }) Camera?.PickPicture();
    }

    private void StartCamera()
    {
        Camera?.Clear();
        Camera?.Play(PicturePickerList.Pick);
    }

    public override void HandleDisabled()
    {
        StopScan();
        base.HandleDisabled();
    }

    /// <summary>Stops the camera and the decoder, blanks the picture, drops a pending restart.</summary>
    private void StopScan()
    {
        if (e_qre_qrController != null)
        {
            e_qre_qrController.StopDecoding();
            e_qre_qrController.ScanFinished -= qrScanFinished;
            Camera?.Stop();
            Camera?.Clear();
        }
        scanFrame?.SetActive(false);
        cameraPrefab?.SetActive(false);
        CancelInvoke();
    }

    /// <summary>The decoder's answer: nothing read shows the scan error and scans again 3 seconds later.</summary>
    public void qrScanFinished(string dataText)
    {
        StopScan();
        if (string.IsNullOrEmpty(dataText))
        {
            PopupBlocker(Lang("POPUP_QR_SCAN_ERROR"));
            Invoke(nameof(RestartCamera), RestartDelay);
            return;
        }
        PopupBlocker("Processing...");
        var account = Service.User.Instance;
        if (account == null)
        {
            CheckQRCode("");
            return;
        }
        account.DeviceAuthorization((authorised, _) => CheckQRCode(authorised ? dataText : ""));
    }

    /// <summary>What a scanner does with the text; the base ends an anonymous sign-in.</summary>
    public virtual void CheckQRCode(string dataText)
    {
        if (!VantroSDK.IsPlayerAvailable) _profile?.Deauthorize();
    }
}
