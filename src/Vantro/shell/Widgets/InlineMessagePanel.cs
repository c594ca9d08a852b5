/*
 * Shows one of three status panels, or none. SetData sets the wording and ShowMessage picks the
 * panel by one of the three string constants; both clear the strip through HideMessages, which is
 * Reset under another name. Call SetData first, since it hides whatever is showing.
 */
namespace Vantro.Controller;

/// <summary>The strip a list screen shows in place of its list while loading, when empty or when loading failed.</summary>
public class InlineMessagePanel : Element
{
    public const string LOADING = "loading";
    public const string EMPTY = "empty";
    public const string FAILED = "failed";

    public SceneObject? loadingPanel;
    public SceneObject? emptyPanel;
    public SceneObject? failedPanel;
    public Text? loadingText;
    public Text? emptyText;
    public Text? failedText;
    public LocalisationGetterTMP? loadingGetter;
    public LocalisationGetterTMP? emptyGetter;
    public LocalisationGetterTMP? failedGetter;

    public override void Initialize()
    {
        initialized = true;
        loadingPanel = ChildObject("LoadingPanel");
        emptyPanel = ChildObject("EmptyPanel");
        failedPanel = ChildObject("FailedPanel");
        loadingText = Child<Text>("LoadingPanel/PositionPanel/LoadingText");
        emptyText = Child<Text>("EmptyPanel/EmptyText");
        failedText = Child<Text>("FailedPanel/FailedText");
        loadingGetter = Child<LocalisationGetterTMP>("LoadingPanel/PositionPanel/LoadingText");
        emptyGetter = Child<LocalisationGetterTMP>("EmptyPanel/EmptyText");
        failedGetter = Child<LocalisationGetterTMP>("FailedPanel/FailedText");
        foreach (var label in new[] { loadingText, emptyText, failedText })
        {
            SetFont(label);
            if (label != null) label.Color = Config.fontColorPrimary;
        }
        // Panels left active in the template are switched off here, so the strip starts empty.
        HideMessages();
    }

    public void SetData(string newLoadingText, string newEmptyText, string newFailedText)
    {
        // Runs the lookups on first use; without them the getters would be null and the new texts
        // silently dropped.
        if (!initialized) Initialize();
        loadingGetter?.ChangeText(newLoadingText);
        emptyGetter?.ChangeText(newEmptyText);
        failedGetter?.ChangeText(newFailedText);
        HideMessages();
    }

    public void ShowMessage(string? message)
    {
        HideMessages();
        // An unknown or null message gives no panel, so after the clearing above the strip stays
        // empty.
        var panel = message switch
        {
            LOADING => loadingPanel,
            EMPTY => emptyPanel,
            FAILED => failedPanel,
            _ => null,
        };
        panel?.SetActive(true);
    }

    public void Reset()
    {
        loadingPanel?.SetActive(false);
        emptyPanel?.SetActive(false);
        failedPanel?.SetActive(false);
    }

    public void HideMessages() => Reset();
}
