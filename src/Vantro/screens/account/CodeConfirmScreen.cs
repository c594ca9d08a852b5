/*
 * Prepares fonts, colours and motion once in Initialize, while Start decides whether the question
 * is asked at all and the two click handlers leave the screen.
 */
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>The voucher question of a new device: yes goes to voucher entry, no to the welcome screen.</summary>
public class CodeConfirmScreen : Screen
{
    private Service.Screen? _screen;

    public override void Initialize()
    {
        if (initialized) return;
        _screen = Service.Screen.Instance;
        foreach (var path in new[] { "Text", "ButtonsPanel/YesButton/Text", "ButtonsPanel/NoButton/Text" })
            SetFont(Child<Text>(path));
        SetSecondaryButtonColors(Child<Button>("ButtonsPanel/YesButton"));
        SetSecondaryButtonColors(Child<Button>("ButtonsPanel/NoButton"));
        foreach (var path in new[] { "Text", "ButtonsPanel/YesButton", "ButtonsPanel/NoButton" })
        {
            // A path without a tween is passed over, so a layout may leave out the motion of any
            // of the three.
            var tween = Child<PanelTween>(path);
            if (tween != null) AddEasyTween(tween);
        }
        initialized = true;
    }

    protected override void Start()
    {
        // Without redeeming there is nothing to ask, so the screen moves on at once; the fallback
        // to Instance covers a Start before Initialize.
        if (!VantroSDK.isRedeem) (_screen ?? Service.Screen.Instance).GoTo(ScreenNames.SPLASH, true);
    }

    public void OnClickYes() => AccountButtons.Go(ScreenNames.REDEEM_VOUCHER);

    public void OnClickNo() => AccountButtons.Go(ScreenNames.SPLASH);

}
