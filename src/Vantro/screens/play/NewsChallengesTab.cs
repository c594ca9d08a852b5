using Vantro.Service;

namespace Vantro.Controller.Main;

/// <summary>
/// The news/challenges tab pair of the news wall and the challenge list: two buttons that switch between the two
/// screens, and a dot on the challenges button while challenge messages wait. It listens to the push-message
/// counter from the moment it wakes until it is destroyed.
/// </summary>
public class NewsChallengesTab : Element
{
    /// <summary>The dot on the challenges button (set on the template).</summary>
    public SceneObject? challengesNoti;

    private Audio? _audio;
    private MessageListener? _messages;

    protected override void Awake()
    {
        base.Awake();
        _audio = Audio.Instance;
        _messages = MessageListener.Instance;
        if (_messages != null) _messages.EventChallengeNotifications += UpdateChallengesNoti;
        UpdateChallengesNoti(0);
    }

    protected override void OnDestroy()
    {
        if (_messages.Exists()) _messages!.EventChallengeNotifications -= UpdateChallengesNoti;
        _messages = null;
    }

    /// <summary>Shows the dot while challenge messages wait; the count comes from the listener, not the argument.</summary>
    public void UpdateChallengesNoti(int count)
    {
        _messages ??= MessageListener.Instance;
        challengesNoti?.SetActive(_messages != null && _messages.GetChallengeNotifications() > 0);
    }

    public void ClickActivitiesButton() => Go(ScreenNames.NEWSFEED);

    public void ClickChallengesButton() => Go(ScreenNames.CHALLENGE);

    private void Go(string key)
    {
        (_audio ?? Audio.Instance)?.PlaySfx(Sfxs.CLICK_BUTTON);
        Service.Screen.Instance.GoTo(key, true);
    }
}
