using Platform.Input;
using Platform.Runtime;
using Platform.Templates;
using Platform.UI;
using Vantro.Controller;
using Vantro.Controller.Overlay;
using Vantro.Service;

namespace Vantro.Tests.Shell;

/// <summary>
/// The menu scene built from the shipped resources on the headless host, with the real embedded backend: the
/// loading screen has passed (the backend is available) and the app waits on the voucher question.
/// </summary>
public abstract class MenuTest : BackendAppTest
{
    protected MenuTest()
    {
        Assert.True(SceneTable.Install());
        SceneManager.LoadNow(SceneManager.EntryByName("menu")!);
        Pump(() => Nav.GetScreen() == "codeConfirm");
        Engine.Step(2);
    }

    protected static Vantro.Service.Screen Nav => Vantro.Service.Screen.Instance;

    protected static MenuDriver Driver => SceneObject.FindComponent<MenuDriver>()!;

    protected static PopupSystem Popups => PopupSystem.Instance!;

    protected static TitleBar Bar => SceneObject.FindComponent<TitleBar>(includeInactive: true)!;

    protected static Footer Foot => SceneObject.FindComponent<Footer>(includeInactive: true)!;

    protected static SceneObject HeaderObject => Driver.header!;

    /// <summary>The one screen instance that is active, by key.</summary>
    protected static string ShownScreen => Assert.Single(Driver.Screens, s => s.Value.ActiveSelf).Key;

    protected static void Go(string key, bool record = true)
    {
        Nav.GoTo(key, record);
        Engine.Step(1);
    }

    /// <summary>Reloads the menu scene, as a return from a game does, and waits until it has shown its screen.</summary>
    protected static void ReloadMenu()
    {
        SceneManager.LoadScene("menu");
        Engine.Step(3);
    }

    /// <summary>Signs a new learner in and loads the content; every stage's build index gets an empty game scene (in place of the shipped one).</summary>
    protected void SignInWithContent()
    {
        RegisterLearner();
        LoadContentAndGameScenes();
    }

    /// <summary>Loads the content for the signed-in learner; every stage's build index gets an empty game scene.</summary>
    protected static void LoadContentAndGameScenes()
    {
        Assert.True(Await(Data.Instance.InitialiseData).Success);
        var indexes = Data.Instance.GetStages().Select(s => s.Index).Distinct().ToList();
        var games = indexes.Select(i => new SceneEntry("game" + i, i, null));
        SceneManager.SetTable(SceneManager.Entries.Where(e => !indexes.Contains(e.BuildIndex)).Concat(games).ToList());
    }

    /// <summary>Ends the running game with the result and returns to the menu, as the game manager does.</summary>
    protected void ReturnWith(int correct, int total, int score)
    {
        var engine = MentaraEngine.Instance;
        engine.pointsCorrect = correct;
        engine.pointsTotal = total;
        engine.score = score;
        State.isBackFromGame = true;
        SceneManager.LoadScene("menu");
        Engine.Step(3);
    }

    protected static string TextOf(string path) => TestInput.Find(path).GetComponent<Text>()!.Value;
}
