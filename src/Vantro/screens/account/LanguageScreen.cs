namespace Vantro.Controller;

/// <summary>
/// The language screen ("languageSelection"): nothing leads here. It offers the configured languages as the
/// settings popup does, and its continue button goes on to the voucher question; with language choice switched off
/// it goes there by itself when it first runs.
/// </summary>
public class LanguageScreen : Screen
{
    private Service.Screen? _screen;
    private List<LanguageButton> _languageButtons = new();

    protected override void Awake()
    {
        base.Awake();
        _screen = Service.Screen.Instance;
    }

    protected override void Start()
    {
        if (!VantroSDK.isLanguageSelect)
        {
            (_screen ?? Service.Screen.Instance).GoTo(ScreenNames.CODE_CONFIRM, true);
            return;
        }
        _languageButtons = LanguageButtons.Create(ChildObject("LanguagesPanel/LanButtonsPanel"), UpdateLanguage);
        UpdateLanguage();
    }

    public void UpdateLanguage() => LanguageButtons.Update(_languageButtons);

    public void OnClickContinue() => (_screen ?? Service.Screen.Instance).GoTo(ScreenNames.CODE_CONFIRM, true);

    protected override void OnDestroy() => LanguageButtons.Unsubscribe(_languageButtons, UpdateLanguage);
}
