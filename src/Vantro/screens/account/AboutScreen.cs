namespace Vantro.Controller;

/// <summary>The about text after the introduction; it leads to the registration form.</summary>
public class AboutScreen : IntroductionScreen
{
    protected override void FirstRun()
    {
        introHeadingText?.ChangeText("ABOUT_TEXT_HEADING");
        introText?.ChangeText("ABOUT_TEXT");
    }

    public override void OnClickContinue() => AccountButtons.Go(ScreenNames.CREATE_ACCOUNT);
}
