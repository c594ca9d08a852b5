using Vantro.Service;

namespace Vantro.Controller.Overlay;

/// <summary>
/// The settings panel of the overlay: one button per configured language (the current one inactive), the account
/// changes (e-mail, password, and the grade where grades are used) and log-off after a question. The overlay opens
/// it, gives it its close callback and asks it to show the current language each time.
/// </summary>
public class SettingsPopup : Element
{
    private const string Buttons = "ContentArea/UserServicesPanel/UserServicesButtonsPanel/";

    /// <summary>The overlay's dismissal, set when it opens the panel.</summary>
    public PopupSystem.GenericCallback? callbackClose;

    public List<LanguageButton> languageButtons = new();

    protected override void Start() => Initialize();

    public override void Initialize()
    {
        if (!Config.ready || initialized) return;
        initialized = true;
        ChildObject(Buttons + "ChangeGradeButton")?.SetActive(VantroSDK.useGrade);
        SetFont(Child<Text>("ContentArea/LanguagesPanel/Text"));
        SetFont(Child<Text>("ContentArea/UserServicesPanel/Text"));
        foreach (var name in new[] { "ChangeEmailButton", "ChangePasswordButton", "ChangeGradeButton", "LogOffButton" })
        {
            SetFont(Child<Text>(Buttons + name + "/Text"));
            var image = Child<Image>(Buttons + name);
            if (image != null) image.Color = Config.colorSettings;
        }
        var dismiss = Child<Text>("ButtonArea/DismissButton/Text");
        SetFont(dismiss);
        if (dismiss != null) dismiss.Color = Config.fontColorButtons;
        SetButtonColors(Child<Button>("ButtonArea/DismissButton"));
        CreateLanguageButtons();
        UpdateLanguage();
    }

    public void CreateLanguageButtons() =>
        languageButtons = LanguageButtons.Create(ChildObject("ContentArea/LanguagesPanel/LanButtonsPanel"), UpdateLanguage);

    /// <summary>Every language button is live except the current language's (and one without a language).</summary>
    public void UpdateLanguage()
    {
        if (!initialized) Initialize();
        LanguageButtons.Update(languageButtons);
    }

    public void OnClickChangeEmail() => GoFromPanel(ScreenNames.CHANGE_EMAIL);

    public void OnClickChangePassword() => GoFromPanel(ScreenNames.CHANGE_PASSWORD);

    public void OnClickChangeGrade() => GoFromPanel(ScreenNames.GRADE_SELECT);

    private void GoFromPanel(string key)
    {
        AccountButtons.Click();
        PopupHide();
        Service.Screen.Instance.GoTo(key, true);
    }

    /// <summary>
    /// Asks before logging off. The labels are the other way round on purpose: the left button, labelled with the
    /// "no" text, only closes the question; the right one, labelled "yes", logs off.
    /// </summary>
    public void OnClickLogOff()
    {
        AccountButtons.Click();
        PopupQuestion(Lang("SCR_PROFILE_MAIN_LOGOFF_QUESTION"), Lang("SCR_PROFILE_MAIN_LOGOFF_NO"),
            Lang("SCR_PROFILE_MAIN_LOGOFF_YES"), PopupHide, ConfirmLogOff);
    }

    public void ConfirmLogOff()
    {
        AccountButtons.Click();
        VantroSDK.IsPlayerAvailable = false;
        Service.Profile.Instance.LogOutUser();
    }

    public void OnClickClose()
    {
        if (callbackClose == null) return;
        AccountButtons.Click();
        callbackClose();
    }

    public void SetData(PopupSystem.GenericCallback? callback)
    {
        callbackClose = callback;
        UpdateLanguage();
    }

    protected override void OnDestroy() => LanguageButtons.Unsubscribe(languageButtons, UpdateLanguage);
}
