using Vantro.Controller.Overlay;
using Vantro.Service;

namespace Vantro.Controller.Login;

/// <summary>
/// The first screen: waits until the backend is available (a retry box after 60 seconds), clears the offline flag,
/// then signs a returning player in behind a notice and runs the sign-in chain, or sends a new device to the
/// voucher question or the welcome screen.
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
    private Action? _unsubscribe;
    /// <summary>The time-out box of the current wait is up (raised once per time-out, not every frame).</summary>
    private bool _timedOut;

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
        if (BackendLink.HasPlayerSession)
        {
            HandleGameSparksAvailable(true);
            return;
        }
        startTime = Time.TimeSinceStart;
        _unsubscribe = BackendLink.WatchAvailability(HandleGameSparksAvailable);
        // a client that is already connected reports nothing more
        if (BackendLink.IsAvailable()) HandleGameSparksAvailable(true);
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
        _user ??= Service.User.Instance;
        if (BackendLink.HasPlayerSession && _user != null)
        {
            _user.GetReturningUser(SignInCallback);
            PopupBlocker(Lang("SCR_SPLASH_SIGNIN_PENDING"));
            return;
        }
        GoToNewDeviceRoad();
    }

    private void GoToNewDeviceRoad() =>
        (_screen ?? Service.Screen.Instance).GoTo(VantroSDK.isRedeem ? ScreenNames.CODE_CONFIRM : ScreenNames.SPLASH, true);

    protected override void Update()
    {
        if (madeConnection) return;
        // compared on the engine clock's own scale, so the box comes exactly at the time-out
        if (Time.TimeSinceStart < startTime + VantroSDK.loadingTimeOut) return;
        var popups = PopupSystem.Instance;
        if (!_timedOut)
        {
            _timedOut = true;
            BackendLink.Disconnect();
        }
        // the box is raised once per time-out, and again only when it was closed without a retry
        else if (popups == null || popups.IsMessageOpen) return;
        popups?.PopupMessageBox(Lang("SCR_LOADING_GS_TIMEOUT"), Lang("SCR_LOADING_GS_RETRY"), Restart);
    }

    public void Restart()
    {
        startTime = Time.TimeSinceStart;
        _timedOut = false;
        PopupHide();
        BackendLink.Reconnect();
    }

    /// <summary>The returning player's sign-in: the chain on success, else the failure box whose button logs off.</summary>
    public void SignInCallback(bool succ, string msg)
    {
        if (succ)
        {
            SignInChain.Run(this, SignInChain.Variant.Loading);
            return;
        }
        if (!BackendLink.HasPlayerSession)
        {
            // the backend no longer knew the stored session: this device starts as a new one
            PopupHide();
            GoToNewDeviceRoad();
            return;
        }
        PopupMessage(msg, LogOff, Lang("POPUP_DISMISS"));
    }

    public void LogOff()
    {
        VantroSDK.IsPlayerAvailable = false;
        Service.Profile.Instance.LogOutUser();
    }

    private void Unsubscribe()
    {
        _unsubscribe?.Invoke();
        _unsubscribe = null;
    }
}
