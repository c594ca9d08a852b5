/*
 * Runs a backdrop and a confirmation panel of its own, apart from the menu's PopupSystem. Awake
 * finds both objects and their animators, then ends in Reset, which closes them. PopupConfirmBox
 * sets the animators' open flag, fills the ConfirmPopup and enables clicks; either answer ends in
 * DismissPopup, which resets again.
 */
namespace Vantro.Controller.Overlay;

/// <summary>The separate overlay for the reminder programme's in-app questions.</summary>
public class VSKCompliancePopup : Element
{
    private static PopupSystem? _me;

    public SceneObject? overlayBackdrop;
    public Animator? backdropAnimator;
    public SceneObject? confirmPanel;
    public Animator? confirmAnimator;

    static VSKCompliancePopup()
    {
        Engine.Resetting += () => _me = null;
    }

    /// <summary>The menu scene's popup overlay (not this component), used to close its popups first.</summary>
    public static PopupSystem? Instance
    {
        get
        {
            // The search runs again once the cached overlay no longer exists, and it includes
            // inactive objects so that a switched-off overlay is found too.
            if (!_me.Exists()) _me = SceneObject.FindComponent<PopupSystem>(includeInactive: true);
            return _me;
        }
    }

    protected override void Awake()
    {
        Initialize();
        backdropAnimator = overlayBackdrop?.GetComponent<Animator>();
        confirmAnimator = confirmPanel?.GetComponent<Animator>();
        Reset();
    }

    public override void Initialize()
    {
        overlayBackdrop = ChildObject("ComplianceBackdrop");
        confirmPanel = ChildObject("ComplianceConfirmation");
        initialized = true;
    }

    public void Reset()
    {
        if (!initialized) Initialize();
        StopAllTasks();
        SceneObject.SetActive(true);
        // Both objects stay active even when closed; the animator flag and the canvas groups
        // decide whether they show and take clicks.
        overlayBackdrop?.SetActive(true);
        confirmPanel?.SetActive(true);
        backdropAnimator?.SetBool(PopupSystem.OPEN_STATE, false);
        confirmAnimator?.SetBool(PopupSystem.OPEN_STATE, false);
        SetBlocks(false);
    }

    public void PopupConfirmBox(string? messageText, string? yesText, string? noText, PopupSystem.GenericCallback? cbYes,
        PopupSystem.GenericCallback? cbNo)
    {
        // Nothing is reset first: a call made while a question is open replaces its texts and
        // callbacks, and the earlier callbacks are not invoked.
        backdropAnimator?.SetBool(PopupSystem.OPEN_STATE, true);
        confirmAnimator?.SetBool(PopupSystem.OPEN_STATE, true);
        confirmPanel?.GetComponent<ConfirmPopup>()?.SetData(messageText, yesText, noText, cbYes, cbNo, DismissPopup);
        SetBlocks(true);
    }

    public void DismissPopup() => Reset();

    private void SetBlocks(bool blocks)
    {
        foreach (var panel in new[] { overlayBackdrop, confirmPanel })
        {
            if (panel == null) continue;
            // The group is added on first use, so a panel built without one can still be hidden
            // and made to ignore clicks.
            var group = panel.GetComponent<Platform.UI.CanvasGroup>() ?? panel.AddComponent<Platform.UI.CanvasGroup>();
            group.BlocksRaycasts = blocks;
            group.Interactable = blocks;
            group.Alpha = blocks ? 1f : 0f;
        }
    }
}
