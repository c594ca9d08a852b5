using Vantro.Controller.Login;
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// Grade selection at sign-up ("gradeselect", used only where the tenant uses grades): the chosen grade (1 or 2) goes
/// into the player record, then a new account goes on to its introduction or avatar, and a returning player through
/// the sign-in completion chain to "home". A grade that could not be saved says so and the learner can choose again.
/// </summary>
public class GradeSelectScreen : Screen
{
    private Service.Profile? _profile;

    protected override void Awake()
    {
        base.Awake();
        _profile = Service.Profile.Instance;
    }

    /// <summary>Closes the popups left by the road that led here (such as the chain's blocking notice).</summary>
    public override void Open() => PopupHide();

    public void SelectYearOne() => SendData(1);

    public void SelectYearTwo() => SendData(2);

    private void SendData(int grade)
    {
        PopupBlocker(Lang("SCR_SPLASH_SIGNIN_PENDING"));
        var profile = _profile ?? Service.Profile.Instance;
        profile.UpdateGrade(grade);
        Tile.Instance.Reset();
        var tenant = profile.GetTenantDetails();
        tenant["tenant"] = VantroSDK.tenantShortCode;
        tenant["wallpaper"] = profile.GetWallpaper();
        tenant["xp"] = profile.GetExpBalance();
        tenant["coins"] = profile.GetCoinsBalance();
        tenant["brand"] = profile.GetBrand();
        var newAccount = profile.isNewAccount;
        profile.UpdateServerDetails(new Dictionary<string, object?> { ["grade"] = grade }, (saved, _) =>
        {
            if (!saved)
            {
                PopupMessage(Lang("SVC_USR_UPDATE_USERDETAILS_FAILED"), null, Lang("POPUP_DISMISS"));
                return;
            }
            if (newAccount) ContinueNewUser(saved, "");
            else ContinueExistingUser(saved, "");
        });
    }

    /// <summary>A new account: its introduction, else the avatar screen.</summary>
    public void ContinueNewUser(bool succ, string message)
    {
        PopupHide();
        Service.Profile.Instance.isNewAccount = false;
        Service.Screen.Instance.GoTo(VantroSDK.isIntroduction ? ScreenNames.INTRODUCTION_SCREEN : ScreenNames.PROFILE_SELF, true);
    }

    /// <summary>A returning player: progress reloads and the queued vouchers are consumed on the way "home".</summary>
    public void ContinueExistingUser(bool succ, string message) => SignInChain.Run(this, SignInChain.Variant.GradeSelection);
}
