using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// The community list screens' one inline message panel: its loading, empty and failed texts, and the offline
/// notice that takes the place of a request while the app is offline.
/// </summary>
public abstract class ListScreen : Screen
{
    public SceneObject? messagesPanel;
    public Template? messagesPrefab;

    protected InlineMessagePanel? _messages;
    private (string Loading, string Empty, string Failed) _texts;

    /// <summary>Creates the message panel with the screen's three texts.</summary>
    protected void SetUpMessages(string loading, string empty, string failed)
    {
        _texts = (loading, empty, failed);
        if (_messages != null || messagesPrefab == null || messagesPanel == null) return;
        _messages = CreateMessagePanel(loading, empty, failed, messagesPrefab, messagesPanel);
    }

    /// <summary>
    /// Offline: the offline notice in the message area, and true (the caller sends nothing). Online: the screen's
    /// own texts again, and false.
    /// </summary>
    protected bool ShowOfflineNotice()
    {
        if (State.Instance.OfflineMode)
        {
            _messages?.SetData("", "SCR_OFFLINE_NOTICE", "SCR_OFFLINE_NOTICE");
            ShowMessage(InlineMessagePanel.EMPTY);
            return true;
        }
        _messages?.SetData(_texts.Loading, _texts.Empty, _texts.Failed);
        return false;
    }

    /// <summary>Shows the message area with one of its messages (or none).</summary>
    protected void ShowMessage(string? message)
    {
        messagesPanel?.SetActive(true);
        if (message == null) _messages?.HideMessages();
        else _messages?.ShowMessage(message);
    }

    protected void HideMessages()
    {
        _messages?.HideMessages();
        messagesPanel?.SetActive(false);
    }

    /// <summary>A menu row whose icon takes the primary colour (the icons are drawn white).</summary>
    protected MenuButton? CreateMenuRow(Template? template, SceneObject? panel, MenuButton.GenericDelegate handler,
        Platform.Resources.Sprite? icon, string key)
    {
        var row = CreateMenuButton(template, panel, handler, icon, key, true);
        if (row?.iconImage != null) row.iconImage.Color = Config.colorPrimary;
        return row;
    }

    /// <summary>A failed friend or team operation: the error's title and message, its {0} filled with a name.</summary>
    protected void ShowError(string code, string? name = null) =>
        PopupMessage(Utility.Format(GetError(code, true), name ?? ""));
}
