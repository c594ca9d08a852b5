using Platform.Runtime;
using Vantro.Controller.Overlay;

namespace Vantro.Service;

/// <summary>
/// Says so on screen while a backend that was reached is out of reach and the client reconnects by itself (a
/// server restarting, a network gone): the menu's blocking notice "CONNECTION_RECONNECTING" shows until the
/// availability notices report the backend back, and then closes again. A component of the persistent root
/// object; it applies the last notice each frame, so a menu loaded meanwhile shows it too.
/// </summary>
public class ReconnectingNotice : Behaviour
{
    public const string TextKey = "CONNECTION_RECONNECTING";

    private Action? _stopWatching;
    private bool _reached;
    private bool _waiting;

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
        var popups = PopupSystem.Instance;
        if (popups == null) return;
        var text = Utility.Lang(TextKey);
        var shown = popups.IsBlockerOpen && popups.lastBlockText == text;
        if (_waiting && !shown) popups.PopupBlock(text);
        else if (!_waiting && shown) popups.DismissPopup();
    }

    protected override void OnDestroy()
    {
        _stopWatching?.Invoke();
        _stopWatching = null;
    }
}
