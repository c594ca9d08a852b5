using Vantro.Controller;

namespace Vantro.Service;

/// <summary>
/// What happens after a player has signed in, until "home": an incomplete record leaves for the form that completes
/// it; otherwise the record is published again, the question, activity and topic progress load one after the
/// other, the brand of the stored voucher comes back, and the player becomes available on "home".
///
/// One routine for every screen that signs a player in; the <see cref="Variant"/> says where the screens differ.
/// Each step starts from the answer of the one before, on the main thread, so at most one request of the chain is
/// out at a time. Where the chain waits for the queued vouchers, it answers the brand service's event once, and
/// only while the screen that started it is still shown.
/// </summary>
public sealed class SignInChain
{
    public enum Variant
    {
        /// <summary>A returning player at start-up; the sign-in notice is up.</summary>
        Loading,

        /// <summary>The sign-in screen, after its sign-in succeeded.</summary>
        SignIn,

        /// <summary>Grade selection of an existing player, after the grade was saved.</summary>
        GradeSelection,

        /// <summary>Profile completion, after the details were saved.</summary>
        ProfileCompletion,

        /// <summary>Avatar creation of a new account, once its vouchers were processed.</summary>
        AvatarCreation,
    }

    private readonly Controller.Screen _screen;
    private readonly Variant _variant;

    private SignInChain(Controller.Screen screen, Variant variant)
    {
        _screen = screen;
        _variant = variant;
    }

    /// <summary>Runs the chain for the screen that signed the player in.</summary>
    public static void Run(Controller.Screen screen, Variant variant) => new SignInChain(screen, variant).Start();

    private void Start()
    {
        switch (_variant)
        {
            case Variant.Loading:
            case Variant.SignIn:
                if (LeaveForCompletion()) return;
                Service.Profile.Instance.ReloadPlayerContent();
                UserDataProcess();
                break;
            case Variant.GradeSelection:
                Service.Profile.Instance.ReloadPlayerContent();
                UserDataProcess();
                break;
            case Variant.ProfileCompletion:
                // the saved details come back from the backend first; the chain goes on whatever the answer
                Service.Profile.Instance.RefreshCurrentUser((_, _) =>
                {
                    Service.Profile.Instance.ReloadPlayerContent();
                    RestoreBrand(UserDataProcess);
                });
                break;
            case Variant.AvatarCreation:
                _screen.PopupHide();
                RestoreBrand(CompleteSignIn);
                break;
        }
    }

    /// <summary>An incomplete record goes to the form that completes it, with the history cleared; true then.</summary>
    private static bool LeaveForCompletion()
    {
        var profile = Service.Profile.Instance;
        string? destination = null;
        if (!profile.VerifyProfileDataStructure()) destination = ScreenNames.UPDATE_PROFILE;
        else if (VantroSDK.useGrade && profile.GetGrade() == -1) destination = ScreenNames.GRADE_SELECT;
        if (destination == null) return false;
        var screen = Service.Screen.Instance;
        screen.ClearHistory();
        screen.GoTo(destination, false);
        return true;
    }

    /// <summary>Questions, then activities, then topics; a failed step skips the ones after it.</summary>
    private void UserDataProcess()
    {
        var data = Data.Instance;
        data.UpdateUserQuestions((success, message) =>
        {
            if (_variant is Variant.SignIn or Variant.ProfileCompletion) ForgetLoginDetails(success);
            if (!success)
            {
                Failed(message, "LoadingScreen: Failed to receive user questions.");
                return;
            }
            data.GetUserGamesFromGS((gamesLoaded, gamesMessage) =>
            {
                if (!gamesLoaded)
                {
                    Failed(gamesMessage, "LoadingScreen: Failed to receive user activities (games).");
                    return;
                }
                data.GetUserTopicsFromGameSparks((topicsLoaded, topicsMessage) =>
                {
                    if (topicsLoaded) Service.Screen.Instance.ClearHistory();
                    else if (_variant == Variant.Loading)
                    {
                        _screen.PopupMessage(topicsMessage);
                        Log.Warning("LoadingScreen: Failed to receive user topics.");
                    }
                    else if (_variant != Variant.ProfileCompletion) _screen.PopupMessage(topicsMessage);
                    // the sign-in screens close their messages at once; their last step waits for the vouchers
                    if (_variant is Variant.SignIn or Variant.GradeSelection) _screen.PopupHide();
                    AfterProgress();
                });
            });
        });
    }

    /// <summary>
    /// The sign-in variant forgets the typed details once the question step failed; profile completion, whatever
    /// the step's answer.
    /// </summary>
    private void ForgetLoginDetails(bool questionsLoaded)
    {
        if (_variant == Variant.SignIn && questionsLoaded) return;
        var user = Service.User.Instance;
        if (user != null) user.LoginDetails = null;
    }

    /// <summary>
    /// A failed question or activity step: the loading variant shows its message and logs it, the sign-in screens
    /// put the message up and close it again; profile completion ends its progress at once, without a message.
    /// </summary>
    private void Failed(string message, string warning)
    {
        switch (_variant)
        {
            case Variant.Loading:
                _screen.PopupMessage(message);
                Log.Warning(warning);
                AfterProgress();
                break;
            case Variant.ProfileCompletion:
                CheckVoucherProcess();
                break;
            default:
                _screen.PopupMessage(message);
                _screen.PopupHide();
                AfterProgress();
                break;
        }
    }

    private void AfterProgress()
    {
        switch (_variant)
        {
            case Variant.Loading:
                RestoreBrand(CompleteSignIn);
                break;
            case Variant.SignIn:
                RestoreBrand(CheckVoucherProcess);
                break;
            case Variant.GradeSelection:
            case Variant.ProfileCompletion:
                CheckVoucherProcess();
                break;
        }
    }

    /// <summary>
    /// Brings back the brand of the voucher stored in the record: the voucher becomes current and the record's
    /// brand is applied again, so every brand holder refreshes. A failed lookup changes nothing. Then
    /// <paramref name="then"/>.
    /// </summary>
    public static void RestoreBrand(Action then)
    {
        var code = Service.Profile.Instance.GetVoucherCode();
        if (string.IsNullOrEmpty(code))
        {
            then();
            return;
        }
        Brand.Instance.GetVoucherDetails(code, (success, voucher) =>
        {
            if (success)
            {
                Brand.Instance.GetVoucher = voucher;
                Service.Profile.Instance.UpdateCurrentBrand(Service.Profile.Instance.GetBrand());
            }
            then();
        });
    }

    /// <summary>Consumes the vouchers queued before the sign-in; "home" follows when they are reported processed.</summary>
    private void CheckVoucherProcess()
    {
        var brand = Brand.Instance;
        void Processed(bool _)
        {
            brand.EventVouchersProcessed -= Processed;
            // a screen left meanwhile has given up its last step
            if (!_screen.Exists() || !_screen.SceneObject.ActiveInHierarchy) return;
            CompleteSignIn();
        }
        brand.EventVouchersProcessed += Processed;
        brand.ProcessVouchers();
    }

    /// <summary>The player becomes available and "home" is shown.</summary>
    private void CompleteSignIn()
    {
        var screen = Service.Screen.Instance;
        switch (_variant)
        {
            case Variant.Loading:
                _screen.PopupHide();
                break;
            case Variant.ProfileCompletion:
                _screen.PopupHide();
                screen.ClearHistory();
                // the introduction, when it is part of the road, makes the player available itself
                if (VantroSDK.isIntroduction)
                {
                    screen.GoTo(ScreenNames.INTRODUCTION_SCREEN, true);
                    return;
                }
                break;
            case Variant.AvatarCreation:
                screen.ClearHistory();
                break;
        }
        VantroSDK.IsPlayerAvailable = true;
        screen.GoTo(ScreenNames.HOME, true);
    }
}
