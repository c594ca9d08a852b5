using Vantro.Controller.Overlay;
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>The base of widgets and overlays: text lookup and the popup operations.</summary>
public abstract class Element : VantroObject
{
    public void Print(string message, bool isError = false) =>
        Utility.Print("[" + GetType().Name + "]\n" + message, isError);

    public string Lang(string code) => Utility.Lang(code);

    public string GetError(string code, bool showCode) => ErrorCode.Instance.GetError(code, showCode);

    /// <summary>Closes every popup of the overlay.</summary>
    public void PopupHide() => PopupSystem.Instance?.DismissPopup();

    public void PopupMessage(string? text, PopupSystem.GenericCallback? cbYes = null, string? strYes = null)
    {
        PopupHide();
        PopupSystem.Instance?.PopupMessageBox(text, strYes, cbYes);
    }

    public void PopupBlocker(string? text)
    {
        PopupHide();
        PopupSystem.Instance?.PopupBlock(text);
    }

    public void PopupQuestion(string? text, string? strYes, string? strNo, PopupSystem.GenericCallback? cbYes,
        PopupSystem.GenericCallback? cbNo)
    {
        PopupHide();
        PopupSystem.Instance?.PopupConfirmBox(text, strYes, strNo, cbYes, cbNo);
    }

    public void ClearPanel(SceneObject? panel)
    {
        if (panel == null)
        {
            Utility.Print("Element.ClearPanel()\nTried to clear a [null] panel.", true);
            return;
        }
        Placement.ClearChildren(panel);
    }

    /// <summary>A player icon under the panel, loading that player's avatar.</summary>
    public PlayerIcon? CreatePlayerIcon(Template? template, SceneObject? panel, string? playerId,
        PlayerIcon.DetailsDelegate? callback)
    {
        var icon = PlaceTemplate<PlayerIcon>("Element.CreatePlayerIcon()", template, panel);
        icon?.SetData(playerId, callback);
        return icon;
    }

    /// <summary>
    /// Places a template under a panel and returns the widget component of type T of the new object; null, with the
    /// factory's message, when the template or the panel is missing.
    /// </summary>
    protected static T? PlaceTemplate<T>(string factory, Template? template, SceneObject? panel) where T : class =>
        Placement.Place<T>(factory, template, panel);
}
