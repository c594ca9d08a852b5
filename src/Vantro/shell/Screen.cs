using Platform.Runtime;
using Platform.Templates;
using Vantro.Controller.Overlay;
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// The base of every screen. The menu driver calls <see cref="Close"/> on the screen it leaves and
/// <see cref="Open"/> on the screen it shows; a screen reads the current selection from the state when it opens.
/// </summary>
public abstract class Screen : VantroObject
{
    public virtual void Open()
    {
    }

    public virtual void Close()
    {
    }

    public void Print(string message, bool isError = false) =>
        Utility.Print("[" + GetType().Name + "]\n" + message, isError);

    public string Lang(string code) => Utility.Lang(code);

    public string GetError(string code, bool showCode) => ErrorCode.Instance.GetError(code, showCode);

    /// <summary>Closes every popup of the overlay.</summary>
    public void PopupHide() => PopupSystem.Instance?.Reset();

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

    /// <summary>A yes/no question; note the order: text, yes callback, yes label, no label, no callback.</summary>
    public void PopupQuestion(string? text, PopupSystem.GenericCallback? cbYes, string? strYes, string? strNo,
        PopupSystem.GenericCallback? cbNo)
    {
        PopupHide();
        PopupSystem.Instance?.PopupConfirmBox(text, strYes, strNo, cbYes, cbNo);
    }

    public void ClearPanel(SceneObject? panel)
    {
        if (panel == null)
        {
            Utility.Print("Screen.ClearPanel()\nTried to clear a [null] panel.", true);
            return;
        }
        Placement.ClearChildren(panel);
    }

    /// <summary>
    /// Places a template under a panel and returns its widget component of type T; null, with the factory's
    /// messages ("Screen.CreateX()"), when template or panel is missing. The widget factories bind what it returns.
    /// </summary>
    protected static T? PlaceTemplate<T>(string factory, Template? template, SceneObject? panel) where T : class =>
        Placement.Place<T>(factory, template, panel);
}
