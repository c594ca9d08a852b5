using Platform.Device;
using Vantro.Controller.Overlay;

namespace Vantro.Service;

/// <summary>
/// The plain-text share of the app. A desktop has no share sheet: the title and the text are copied to the
/// clipboard together, and the learner is told so in a message popup (and the log), so they can paste them
/// wherever they like.
/// </summary>
public class NativeAPI : Behaviour
{
    /// <summary>Key of the text telling the learner that the share was copied; an English fallback when the table lacks it.</summary>
    public const string SHARE_COPIED_KEY = "SCR_SHARE_COPIED";

    private const string ShareCopiedFallback = "Copied! Paste it anywhere to share it.";

    private static NativeAPI? _me;

    static NativeAPI()
    {
        Engine.Resetting += () => _me = null;
    }

    /// <summary>The share object: a plain instance of its own (the root object's component is not looked up).</summary>
    public static NativeAPI Instance => _me ??= new NativeAPI();

    /// <summary>What was last shared (title and text as copied).</summary>
    internal string? lastShared;

    public void PostText(string shareTitle, string shareText)
    {
        var title = shareTitle ?? "";
        var text = shareText ?? "";
        var shared = title.Length == 0 ? text : text.Length == 0 ? title : title + "\n\n" + text;
        lastShared = shared;
        Clipboard.Text = shared;
        Log.Info("Share: copied to the clipboard: " + shared);
        var table = Localisation.Instance;
        var message = table != null && table.HasText(SHARE_COPIED_KEY) ? table.GetText(SHARE_COPIED_KEY) : ShareCopiedFallback;
        PopupSystem.Instance?.PopupMessageBox(message, Utility.Lang("POPUP_DISMISS"), null);
    }
}
