using Platform.Input;

namespace Vantro.Controller.Overlay;

/// <summary>
/// The one overlay of the menu scene for messages, yes/no questions, blocking notices and the settings popup: a
/// dimming backdrop and four panels, each opened and closed through its animator's "OpenState". It also owns the
/// device back key.
/// </summary>
public class PopupSystem : Element
{
    /// <summary>The callback of every popup button.</summary>
    public delegate void GenericCallback();

    public delegate void PopupCancelled();

    public const string OPEN_STATE = "OpenState";

    private static PopupSystem? _me;

    private Service.Screen? _screen;
    private Service.Audio? _audio;

    public SceneObject? overlayBackdrop;
    public Animator? backdropAnimator;
    public SceneObject? blockerPopup;
    public Animator? blockerAnimator;
    public SceneObject? confirmPanel;
    public Animator? confirmAnimator;
    public SceneObject? messagePanel;
    public Animator? messageAnimator;
    public SceneObject? settingsPanel;
    public Animator? settingsAnimator;

    // the last message box opened since the last reset (read by tests of the callers)
    internal string? lastMessage;
    internal string? lastCloseText;
    internal GenericCallback? lastCallback;
    internal int messageCount;
    internal string? lastBlockText;

    /// <summary>A popup-cancelled notice that subscribers may register for; nothing raises it.</summary>
#pragma warning disable CS0414 // subscribers may register; no operation of the overlay raises it
    public static event PopupCancelled? OnPopupCancel;
#pragma warning restore CS0414

    static PopupSystem()
    {
        Engine.Resetting += () =>
        {
            _me = null;
            OnPopupCancel = null;
        };
    }

    /// <summary>The overlay of the loaded menu scene, looked up on first use and after every load; null elsewhere.</summary>
    public static PopupSystem? Instance
    {
        get
        {
            if (!_me.Exists()) _me = SceneObject.FindComponent<PopupSystem>(includeInactive: true);
            return _me;
        }
    }

    public static void AddPopupCancelListener(PopupCancelled handler) => OnPopupCancel += handler;

    public static void RemovePopupCancelListener(PopupCancelled handler) => OnPopupCancel -= handler;

    protected override void Awake()
    {
        Initialize();
        _screen = Service.Screen.Instance;
        _audio = Service.Audio.Instance;
        backdropAnimator = overlayBackdrop?.GetComponent<Animator>();
        blockerAnimator = blockerPopup?.GetComponent<Animator>();
        confirmAnimator = confirmPanel?.GetComponent<Animator>();
        messageAnimator = messagePanel?.GetComponent<Animator>();
        settingsAnimator = settingsPanel?.GetComponent<Animator>();
        Reset();
    }

    public override void Initialize()
    {
        overlayBackdrop = ChildObject("OverlayBackdrop");
        blockerPopup = ChildObject("BlockerPopup");
        confirmPanel = ChildObject("ConfirmPopup");
        messagePanel = ChildObject("MessagePopup");
        settingsPanel = ChildObject("SettingsPopup");
        initialized = true;
    }

    /// <summary>Closes every panel and the backdrop.</summary>
    public void Reset()
    {
        if (!initialized) Initialize();
        StopAllTasks();
        CancelInvoke();
        SceneObject.SetActive(true);
        foreach (var panel in Panels) panel?.SetActive(true);
        foreach (var animator in Animators) SetOpen(animator, false);
        lastMessage = null;
        lastCloseText = null;
        lastCallback = null;
        lastBlockText = null;
        UpdateRaycasts();
    }

    /// <summary>The close callback given to every panel.</summary>
    public void DismissPopup() => Reset();

    public void PopupBlock(string? message)
    {
        SetOpen(backdropAnimator, true);
        SetOpen(blockerAnimator, true);
        lastBlockText = message;
        blockerPopup?.GetComponent<BlockerPopup>()?.SetData(message);
        UpdateRaycasts();
    }

    public void PopupMessageBox(string? message, string? closeText, GenericCallback? cbYes)
    {
        SetOpen(backdropAnimator, true);
        SetOpen(messageAnimator, true);
        lastMessage = message;
        lastCloseText = closeText;
        lastCallback = cbYes;
        messageCount++;
        messagePanel?.GetComponent<MessagePopup>()?.SetData(message, closeText, cbYes, DismissPopup);
        UpdateRaycasts();
    }

    public void PopupConfirmBox(string? messageText, string? yesText, string? noText, GenericCallback? cbYes,
        GenericCallback? cbNo)
    {
        SetOpen(backdropAnimator, true);
        SetOpen(confirmAnimator, true);
        confirmPanel?.GetComponent<ConfirmPopup>()?.SetData(messageText, yesText, noText, cbYes, cbNo, DismissPopup);
        UpdateRaycasts();
    }

    public void PopupSettingsBox()
    {
        SetOpen(backdropAnimator, true);
        SetOpen(settingsAnimator, true);
        var settings = settingsPanel?.GetComponent<SettingsPopup>();
        if (settings != null)
        {
            settings.callbackClose = DismissPopup;
            settings.UpdateLanguage();
        }
        UpdateRaycasts();
    }

    /// <summary>The more menu's settings row.</summary>
    public void OnClickSettings()
    {
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        PopupSettingsBox();
    }

    /// <summary>True while the panel's animator has "OpenState" set.</summary>
    public static bool IsOpen(Animator? animator) => animator != null && animator.GetBool(OPEN_STATE);

    public bool IsBackdropOpen => IsOpen(backdropAnimator);

    public bool IsBlockerOpen => IsOpen(blockerAnimator);

    public bool IsMessageOpen => IsOpen(messageAnimator);

    public bool IsConfirmOpen => IsOpen(confirmAnimator);

    public bool IsSettingsOpen => IsOpen(settingsAnimator);

    protected override void Update()
    {
        if (!InputState.BackPressed) return;
        if (IsOpen(backdropAnimator))
        {
            // a blocking notice alone stays; a message, question or settings popup closes everything
            if (IsOpen(confirmAnimator) || IsOpen(messageAnimator) || IsOpen(settingsAnimator)) Reset();
            return;
        }
        _screen ??= Service.Screen.Instance;
        if (_screen.HasBack()) _screen.Back(false);
    }

    private IEnumerable<SceneObject?> Panels => [overlayBackdrop, blockerPopup, confirmPanel, messagePanel, settingsPanel];

    private IEnumerable<Animator?> Animators =>
        [backdropAnimator, blockerAnimator, confirmAnimator, messageAnimator, settingsAnimator];

    private static void SetOpen(Animator? animator, bool open) => animator?.SetBool(OPEN_STATE, open);

    /// <summary>Closed panels stay in the scene for their closing motion but take no clicks.</summary>
    private void UpdateRaycasts()
    {
        SetBlocks(overlayBackdrop, IsOpen(backdropAnimator));
        SetBlocks(blockerPopup, IsOpen(blockerAnimator));
        SetBlocks(confirmPanel, IsOpen(confirmAnimator));
        SetBlocks(messagePanel, IsOpen(messageAnimator));
        SetBlocks(settingsPanel, IsOpen(settingsAnimator));
    }

    private static void SetBlocks(SceneObject? panel, bool blocks)
    {
        if (panel == null) return;
        var group = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        group.Interactable = blocks;
        // the animator plays the fade over this; without one the panel still shows and hides
        group.Alpha = blocks ? 1f : 0f;
    }
}
