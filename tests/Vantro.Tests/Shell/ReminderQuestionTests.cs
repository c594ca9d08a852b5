/*
 * Checks that the reminder question appears on the menu by itself once a learner, a brand and a
 * used voucher are in place, and that a tap on yes closes it and sets notificationsFree. The
 * constructor stops the clock first, so the voucher's time is counted from a fixed morning.
 */
using Platform.Input;
using Platform.Notifications;
using Platform.Runtime;
using Vantro.Controller.Overlay;
using Vantro.Service;
using Vantro.ValueObject;
using BrandVO = Vantro.ValueObject.Brand;
using Platform.UI;

namespace Vantro.Tests.Shell;

/// <summary>The daily reminder question on the shipped menu scene, answered through the pointer.</summary>
[Collection("app")]
public sealed class ReminderQuestionTests : MenuTest
{
    private const string Question = "MenuCanvas/ComplianceOverlay/ComplianceConfirmation";

    public ReminderQuestionTests()
    {
        TestClock.StopAt(new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Local));
        LocalNotifications.UseDesktop = false;
    }

    /// <summary>
    /// Looks the component up on each read, and throws if the scene has none.
    /// </summary>
    private static bool QuestionOpen => PopupSystem.IsOpen(SceneObject.FindComponent<VSKCompliancePopup>()!.confirmAnimator);

    [Fact]
    public void The_daily_question_shows_on_the_menu_and_a_yes_closes_it()
    {
        RegisterLearner();
        Assert.True(Await(Data.Instance.UpdateUserQuestions).Success);
        Vantro.Service.Brand.Instance.GetBrand = new BrandVO { Name = "Halvora" };
        Vantro.Service.Brand.Instance.GetVoucher = new Voucher
        {
            Brand = "Halvora", ConsumedDate = WallClock.Now.AddHours(-1), Duration = 11,
        };
        // Set last, when the data is ready; the steps then let the menu raise the question.
        VantroSDK.IsPlayerAvailable = true;
        Engine.Step(30);

        Assert.Equal(Utility.Lang("POPUP_NATIVE_POPUP_MESSAGE2_HALVORA"), TextOf(Question + "/TextArea/Text"));
        Assert.True(QuestionOpen);

        TestInput.Click(Question + "/ButtonArea/YesBtn");
        Engine.Step(30);
        Assert.False(QuestionOpen);
        Assert.True(VantroSDK.notifications!.notificationsFree);
    }
}
