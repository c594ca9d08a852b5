namespace Vantro.Service;

/// <summary>
/// Says so on screen while a backend that was reached is out of reach and the client reconnects by itself (a
/// server restarting, a network gone): the menu's banner "ReconnectingBanner" ("CONNECTION_RECONNECTING") shows
/// until the availability notices report the backend back. The banner takes no taps, so what needs no server (a
/// game, the screens already loaded) goes on underneath; the player-availability watchdog stays what ends a
/// session whose backend does not come back. A component of the persistent root object; it applies the last
/// notice each frame, so a menu loaded meanwhile shows it too.
/// </summary>
public class ReconnectingNotice : Behaviour
{
    public const string TextKey = "CONNECTION_RECONNECTING";
    public const string BannerName = "ReconnectingBanner";

    private Action? _stopWatching;
    private bool _reached;
    private bool _waiting;
    private SceneObject? _banner;

    /// <summary>Whether the banner is up.</summary>
    public bool Shown => _banner.Exists() && _banner!.ActiveSelf;

    protected override void Awake()
    {
        _stopWatching = BackendLink.WatchAvailability(OnAvailability);
        _reached = BackendLink.IsAvailable();
    }

    private void OnAvailability(bool available)
    {
        // Before the first connection the loading screen speaks for the wait.
        _waiting = _reached && !available;
        _reached |= available;
    }

    protected override void Update()
    {
        // Every load of the menu scene builds a new banner (hidden); a game scene has none.
        if (!_banner.Exists())
        {
            if (!_waiting) return;
            _banner = SceneObject.Find(BannerName, includeInactive: true);
            if (!_banner.Exists()) return;
        }
        if (_banner!.ActiveSelf != _waiting) _banner.SetActive(_waiting);
    }

    protected override void OnDestroy()
    {
        _stopWatching?.Invoke();
        _stopWatching = null;
    }
}
