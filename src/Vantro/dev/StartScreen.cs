using Platform.Runtime;

namespace Vantro.Dev;

/// <summary>
/// "--screen KEY" on the command line: the menu screen of that key is shown right after "loading" at the first
/// start, for looking at one screen in the window or in a screenshot. With "--community-demo" the demo first fills
/// the backend and signs a learner in, and the screen shows once it is done.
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
        CommunityDemo.Run(() =>
        {
            PostGamePreview.Prepare(key);
            Service.Screen.Instance.GoTo(key, true);
        });
    }
}
