using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// Announces the level the learner has reached: the title of the last level of the table at or below the XP, and a
/// news item on the wall when the learner goes on (to the reward screen, or the share screen).
/// </summary>
public class LevelUpScreen : Screen
{
    public LocalisationGetterTMP? titleText;

    public override void Initialize()
    {
        if (initialized) return;
        titleText = Child<LocalisationGetterTMP>("MessagePanel/TitleText");
        SetFont(Child<Text>("MessagePanel/HeadingText"));
        SetFont(Child<Text>("MessagePanel/TitleText"));
        SetFont(Child<Text>("ProceedButton/Text"));
        SetSecondaryButtonColors(Child<Button>("ProceedButton"));
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
        AddEasyTween(Child<Platform.Animation.PanelTween>("MessagePanel"));
        initialized = true;
    }

    protected override void Start()
    {
        if (!initialized) Initialize();
        var xp = Service.Profile.Instance.GetExpBalance();
        foreach (var level in Data.Instance.GetLeveling())
        {
            if (xp < level.value) break;
            titleText?.ChangeText(level.name);
        }
    }

    public void Proceed()
    {
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        PostToWall();
        var state = State.Instance;
        var topic = state.CurrentTopic == null ? null : Data.Instance.GetTopic(state.CurrentTopic.Id);
        Service.Screen.Instance.GoTo(Main.RewardCodes.Unowned(topic).Count > 0 ? ScreenNames.REWARD_SCREEN : ScreenNames.GAMEOVER_SHARE, true);
    }

    public void PostToWall()
    {
        var title = Lang(titleText?.stringName ?? "");
        var article = title.StartsWith('a') || title.StartsWith('A') ? "LEVEL_UP_AN" : "LEVEL_UP_A";
        Service.Newsfeed.Instance.CreateNews("", Lang(article) + " " + title + "'.", (success, _) =>
        {
            if (!success) Log.Warning("Failed to post level up message to wall.");
        });
    }
}
