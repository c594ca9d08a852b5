using Vantro.ValueObject;
using SocialService = Vantro.Service.Social;

namespace Vantro.Controller.Social;

/// <summary>
/// A list of requests and contacts from the friends and teams service: the friends list and the list of teams.
/// One list request of the screen is out at a time; an opening while it is out shows the loading message and
/// the answer fills the lists. Rows are rebuilt on every load; a change reloads the screen.
/// </summary>
public abstract class ContactListScreen : ListScreen
{
    public const string Linebreak = "Prefabs/Menu/Common/Linebreak";

    public SceneObject? requestPanel;
    public SceneObject? contactPanel;
    public Template? contactPrefab;
    public Template? buttonPrefab;
    public bool gotSocialList;

    protected SocialService? _social;
    protected Service.Screen? _screen;

    /// <summary>The key of this screen, navigated to without history to reload it.</summary>
    protected abstract string Key { get; }

    /// <summary>Makes the rows of an answer; returns the request rows and contact rows made.</summary>
    protected abstract (int Requests, int Contacts) Fill(SocialRequest[] teamInvites, SocialRequest[] friendRequests,
        SocialContact[] teams, SocialContact[] friends);

    public override void Open() => StartScreen(true);

    public override void Close() => ClearLists();

    public void StartScreen(bool refresh)
    {
        Reset();
        if (ShowOfflineNotice()) return;
        ShowMessage(InlineMessagePanel.LOADING);
        if (gotSocialList) return;
        gotSocialList = true;
        (_social ?? SocialService.Instance).GetSocialList(refresh, (success, _, teamInvites, friendRequests, teams, friends) =>
        {
            gotSocialList = false;
            if (IsDestroyed) return;
            if (!success)
            {
                ShowMessage(InlineMessagePanel.FAILED);
                return;
            }
            ClearLists();
            if (Config.buttonLinebreaks)
            {
                var line = TemplateLibrary.Load(Linebreak);
                foreach (var panel in new[] { requestPanel, contactPanel })
                    if (panel != null) line?.Instantiate(panel.Transform);
            }
            var (requests, contacts) = Fill(teamInvites ?? [], friendRequests ?? [], teams ?? [], friends ?? []);
            if (requests + contacts == 0)
            {
                ShowMessage(InlineMessagePanel.EMPTY);
                return;
            }
            HideMessages();
            requestPanel?.SetActive(requests > 0);
            contactPanel?.SetActive(contacts > 0);
        });
    }

    public void Reset()
    {
        HideMessages();
        ClearLists();
    }

    protected void ClearLists()
    {
        if (requestPanel != null) ClearPanel(requestPanel);
        if (contactPanel != null) ClearPanel(contactPanel);
    }

    /// <summary>The answer of a change: the row's spinner ends; success reloads the screen, failure says why.</summary>
    protected SocialService.GenericResponseDelegate Answer(SocialButton.GenericDelegate? done) => (success, message) =>
    {
        PopupHide();
        done?.Invoke(SocialButton.BtnName.None);
        if (success) Service.Screen.Instance.GoTo(Key, false);
        else ShowError(message);
    };

    /// <summary>A menu row: offline it refuses with the offline notice, else it goes to the key with history.</summary>
    protected void MenuTo(string key, bool record)
    {
        Service.Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        if (Service.State.Instance.OfflineMode)
        {
            PopupMessage(Lang("SCR_OFFLINE_NOTICE"));
            return;
        }
        (_screen ?? Service.Screen.Instance).GoTo(key, record);
    }
}
