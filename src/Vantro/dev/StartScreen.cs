using Platform.Runtime;

namespace Vantro.Dev;

/// <summary>
/// "--screen KEY" on the command line: the menu screen of that key is shown right after "loading" at the first
/// start, for looking at one screen in the window or in a screenshot. With "--community-demo" the demo fills the
/// backend and signs a learner in once "loading" has taken its own step (a new device's road), and the screen
/// shows when it is done, as a signed-in learner who came to it from home sees it.
/// </summary>
public static class StartScreen
{
    /// <summary>Set by the command line; null when no screen was asked for.</summary>
    public static string? Key;

    static StartScreen() => Engine.Resetting += () => Key = null;

    /// <summary>Hands the asked-for screen to the menu's first start; nothing when none was asked for.</summary>
    public static void Plug()
    {
        if (Key is not { } key) return;
        MenuDriver.FirstStart = () => Show(key);
    }

    private static void Show(string key)
    {
        if (!CommunityDemo.Requested)
        {
            Service.Screen.Instance.GoTo(key, true);
            return;
        }
        // "loading" decides on its first frames, or when the backend comes: the demo starts after that, so the
        // decision never lands on top of the screen, nor takes the demo's learners for a returning one.
        AfterLoading(() => CommunityDemo.Run(() =>
        {
            PostGamePreview.Prepare(key);
            ShowAsFromHome(key);
        }));
    }

    private static void AfterLoading(Action then)
    {
        var screen = Service.Screen.Instance;
        if (screen.GetScreen() != ScreenNames.LOADING)
        {
            then();
            return;
        }
        void Moved(string key)
        {
            if (key == ScreenNames.LOADING) return;
            screen.EventUpdateScreen -= Moved;
            then();
        }
        screen.EventUpdateScreen += Moved;
    }

    /// <summary>
    /// A signed-in learner's history starts afresh at home, and the screens are reached from there: home lies under
    /// the screen, so the title bar's back button is shown and leads home.
    /// </summary>
    private static void ShowAsFromHome(string key)
    {
        var screen = Service.Screen.Instance;
        screen.ClearHistory();
        screen.ImportHistory(key == ScreenNames.HOME ? [key] : [ScreenNames.HOME, key]);
    }
}
