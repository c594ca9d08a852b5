using Platform.Animation;
using Platform.Backend;
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller.Overlay;
using Vantro.Service;

namespace Vantro.Controller.Login;

/// <summary>
/// The first screen: waits until the backend is available (a retry box after 60 seconds), clears the offline flag,
/// then sends a new device to the voucher question or the welcome screen.
/// </summary>
public class LoadingScreen : Screen
{
    public bool madeConnection;
    /// <summary>Engine time at which the current wait began.</summary>
    public double startTime;

    private Data? _data;
    private Service.Screen? _screen;
    private Service.User? _user;
    private State? _state;
    private BackendClient? _subscribedClient;

    protected override void Awake()
    {
        _data = Data.Instance;
        _screen = Service.Screen.Instance;
        _user = Service.User.Instance;
        _state = State.Instance;
        Initialize();
    }

    public override void Initialize()
    {
        var label = Child<Text>("LoadingText");
        if (label == null) return;
        SetFont(label);
        label.Color = Config.fontColorPrimary;
        var spinner = Child<Image>("Spinner");
        if (spinner != null) spinner.Color = Config.fontColorPrimary;
        AddEasyTween(GetComponent<PanelTween>());
        AddEasyTween(Child<PanelTween>("Logo"));
        initialized = true;
    }

    protected override void Start()
    {
        var client = BackendClient.Instance;
        if (client is { Authenticated: true })
        {
            HandleGameSparksAvailable(true);
            return;
        }
        startTime = Time.TimeSinceStart;
        if (client == null) return;
        _subscribedClient = client;
        client.AvailabilityChanged += HandleGameSparksAvailable;
        // a client that is already connected reports nothing more
        if (client.Available) HandleGameSparksAvailable(true);
    }

    protected override void OnDestroy() => Unsubscribe();

    public void HandleGameSparksAvailable(bool isAvailable)
    {
        madeConnection = isAvailable;
        if (!isAvailable) return;
        Unsubscribe();
        (_state ?? State.Instance).OfflineMode = false;
        _screen ??= Service.Screen.Instance;
        if (_screen.GetScreen() != ScreenNames.LOADING) return;
        // the returning player's sign-in comes with the sign-in screens; until then every device starts fresh
        _screen.GoTo(VantroSDK.isRedeem ? ScreenNames.CODE_CONFIRM : ScreenNames.SPLASH, true);
    }

    protected override void Update()
    {
        if (madeConnection) return;
        // compared on the engine clock's own scale, so the box comes exactly at the time-out
        if (Time.TimeSinceStart < startTime + VantroSDK.loadingTimeOut) return;
        BackendClient.Instance?.Disconnect();
        PopupSystem.Instance?.PopupMessageBox(Lang("SCR_LOADING_GS_TIMEOUT"), Lang("SCR_LOADING_GS_RETRY"), Restart);
    }

    public void Restart()
    {
        startTime = Time.TimeSinceStart;
        PopupHide();
        BackendClient.Instance?.Reconnect();
    }

    private void Unsubscribe()
    {
        if (_subscribedClient != null) _subscribedClient.AvailabilityChanged -= HandleGameSparksAvailable;
        _subscribedClient = null;
    }
}
