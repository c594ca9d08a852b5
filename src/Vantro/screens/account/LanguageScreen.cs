namespace Vantro.Controller;

/// <summary>
/// The language screen ("languageSelection"): nothing leads here. With language choice switched off it moves on to
/// the voucher question when it first runs; its continue button goes there too.
/// </summary>
public class LanguageScreen : Screen
{
    private Service.Screen? _screen;

    protected override void Awake()
    {
        base.Awake();
        _screen = Service.Screen.Instance;
    }

    protected override void Start()
    {
        if (!VantroSDK.isLanguageSelect) (_screen ?? Service.Screen.Instance).GoTo(ScreenNames.CODE_CONFIRM, true);
    }

    public void OnClickContinue() => (_screen ?? Service.Screen.Instance).GoTo(ScreenNames.CODE_CONFIRM, true);
}
