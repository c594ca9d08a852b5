using Vantro.Controller.Overlay;
using Vantro.Service;
using Vantro.ValueObject;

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

    // ---- widget factories: each places its template under the panel and binds the new widget ----------------------

    /// <summary>An inline message panel with its three text keys (template and panel are not checked).</summary>
    public InlineMessagePanel? CreateMessagePanel(string loading, string empty, string failed, Template template,
        SceneObject panel)
    {
        var messages = template.Instantiate(panel.Transform).GetComponent<InlineMessagePanel>();
        messages?.SetData(loading, empty, failed);
        return messages;
    }

    public MenuButton? CreateMenuButton(Template? template, SceneObject? panel, MenuButton.GenericDelegate? onClickFunction,
        Sprite? iconSprite, string idText, bool showArrow)
    {
        var button = PlaceTemplate<MenuButton>("Screen.CreateMenuButton()", template, panel);
        button?.SetData(onClickFunction, iconSprite, idText, showArrow);
        return button;
    }

    public SocialButton? CreateSocialButton(Template? template, SceneObject? panel,
        SocialButton.ContactDelegate? onClickFunction, SocialContact? contact, SocialButton.BtnType type)
    {
        var button = _CreateSocialButton(template, panel);
        button?.SetData(onClickFunction, contact, type);
        return button;
    }

    public SocialButton? CreateSocialButton(Template? template, SceneObject? panel,
        SocialButton.RequestDelegate? onClickFunction, SocialRequest? request, SocialButton.BtnType type)
    {
        var button = _CreateSocialButton(template, panel);
        button?.SetData(onClickFunction, request, type);
        return button;
    }

    private SocialButton? _CreateSocialButton(Template? template, SceneObject? panel) =>
        PlaceTemplate<SocialButton>("Screen.CreateSocialButton()", template, panel);

    /// <summary>A game tile; null when the tile rejects the game (the placed instance stays in the panel).</summary>
    public GameButton? CreateGameButton(Template? template, SceneObject? panel, GameButton.OnClickHandler? onClickFunction,
        Game? gameInfo)
    {
        var button = PlaceTemplate<GameButton>("Screen.CreateGameButton()", template, panel);
        return button != null && button.SetData(gameInfo, onClickFunction) ? button : null;
    }

    public FormInput? CreateFormInput(Template? template, SceneObject? panel, string placeholderCode,
        bool localisePlaceholder, int inputType)
    {
        var input = PlaceTemplate<FormInput>("Screen.CreateFormInput()", template, panel);
        input?.SetData(placeholderCode, localisePlaceholder, inputType);
        return input;
    }

    public InlineInput? CreateInlineInput(Template? template, SceneObject? panel, string textCode, string placeholderCode,
        int inputType)
    {
        var input = PlaceTemplate<InlineInput>("Screen.CreateInlineInput()", template, panel);
        input?.SetData(textCode, placeholderCode, inputType);
        return input;
    }

    /// <summary>A pull-to-refresh header for a scroll view; the panel's rectangle is the content it pulls.</summary>
    public Refresher? CreateRefresher(Template? template, SceneObject? panel, ScrollRect? scrollerPanel,
        Refresher.RefreshDelegate? callback)
    {
        var refresher = PlaceTemplate<Refresher>("Screen.CreateRefresher()", template, panel);
        if (refresher == null) return null;
        if (panel!.Transform is not RectTransform content)
        {
            Utility.Print("Screen.CreateRefresher()\nCouldn't get RectTransform from panel.", true);
            return null;
        }
        refresher.Init(scrollerPanel, content, callback);
        return refresher;
    }

    /// <summary>
    /// Places a template under a panel and returns its widget component of type T; null, with the factory's
    /// messages ("Screen.CreateX()"), when template or panel is missing. The widget factories bind what it returns.
    /// </summary>
    protected static T? PlaceTemplate<T>(string factory, Template? template, SceneObject? panel) where T : class =>
        Placement.Place<T>(factory, template, panel);
}
