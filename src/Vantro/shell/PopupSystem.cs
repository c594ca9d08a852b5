using Platform.Runtime;

namespace Vantro.Controller.Overlay;

/// <summary>The popup overlay of the menu scene (filled in with the interface shell).</summary>
public class PopupSystem : Behaviour
{
    /// <summary>The callback of every popup button.</summary>
    public delegate void GenericCallback();

    private static PopupSystem? _me;

    static PopupSystem()
    {
        Engine.Resetting += () => _me = null;
    }

    public static PopupSystem? Instance
    {
        get
        {
            if (!_me.Exists()) _me = SceneObject.FindComponent<PopupSystem>();
            return _me;
        }
    }

    internal string? lastMessage;
    internal string? lastCloseText;
    internal GenericCallback? lastCallback;
    internal int messageCount;

    public void DismissPopup()
    {
        lastMessage = null;
        lastCloseText = null;
        lastCallback = null;
        lastBlockText = null;
    }

    internal string? lastBlockText;

    /// <summary>Shows the blocking notice (it has no button).</summary>
    public void PopupBlock(string? message)
    {
        lastBlockText = message;
    }

    public void PopupMessageBox(string message, string closeText, GenericCallback? cbYes)
    {
        lastMessage = message;
        lastCloseText = closeText;
        lastCallback = cbYes;
        messageCount++;
    }
}
