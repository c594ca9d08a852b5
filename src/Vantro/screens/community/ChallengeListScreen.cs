/*
 * Loads the signed-in player's challenges and sorts each into one of two panels: requests, whose
 * accepted list lacks the player, and active challenges. Opening and the refresh trigger both run
 * StartScreen, which empties the screen, stops at the offline notice, and otherwise asks the
 * challenge service; its callback has CreateList build the cards. The two private lists hold only
 * challenges whose card took its data, and ClearLists empties them together with the panels, so
 * lists and panels must be changed together.
 */
using Vantro.Service;
using Vantro.ValueObject;
using User = Vantro.ValueObject.User;
using Challenge = Vantro.Service.Challenge;
using ChallengeVO = Vantro.ValueObject.Challenge;

namespace Vantro.Controller.Challenges;

/// <summary>
/// The player's challenges ("challenge"): requests still to accept, and accepted challenges with every player's
/// score. Built afresh on every opening, which also clears the challenge push count.
/// </summary>
public class ChallengeListScreen : ListScreen
{
    public SceneObject? listPanel;
    public SceneObject? requestList;
    public SceneObject? activeList;
    public Template? requestPrefab;
    public Template? activePrefab;
    public Template? activeSimplePrefab;

    private readonly List<ChallengeVO> _requests = [];
    private readonly List<ChallengeVO> _actives = [];
    private Challenge? _challenge;

    public IReadOnlyList<ChallengeVO> Requests => _requests;

    public IReadOnlyList<ChallengeVO> Actives => _actives;

    protected override void Awake()
    {
        _challenge = Challenge.Instance;
        base.Awake();
        SetUpMessages("SCR_CHL_GETLIST_PENDING", "SCR_CHL_EMPTY_LIST", "SCR_CHL_GETLIST_FAILED");
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
    }

    public override void Initialize()
    {
        initialized = true;
        var challenges = Child<Text>("NewsChallengesTab/ChallengesButton/Text");
        var activities = Child<Text>("NewsChallengesTab/ActivitiesButton/Text");
        if (challenges != null) challenges.Color = Config.fontColorNewsChallengesTab;
        if (activities != null) activities.Color = Config.fontColorPrimary;
    }

    public override void Open() => StartScreen(true);

    public override void Close() => ClearLists();

    public void OnRefreshTrigger() => StartScreen(true);

    public void StartScreen(bool refresh)
    {
        // Runs before the offline check, so an offline opening shows the notice alone and no cards
        // from an earlier load.
        Reset();
        MessageListener.Instance?.ClearChallengeNotifications();
        if (ShowOfflineNotice()) return;
        ShowMessage(InlineMessagePanel.LOADING);
        (_challenge ?? Challenge.Instance).GetChallengeList(refresh, (success, _, challenges) =>
        {
            // The answer comes later, and by then the screen and its panels may have been
            // destroyed.
            if (IsDestroyed) return;
            if (!success)
            {
                ShowMessage(InlineMessagePanel.FAILED);
                return;
            }
            if (challenges == null || challenges.Length == 0)
            {
                ShowMessage(InlineMessagePanel.EMPTY);
                return;
            }
            HideMessages();
            // Needed although Reset has cleared already: when an opening and a refresh are both
            // waiting for answers, the second answer would otherwise add its cards below those of
            // the first.
            ClearLists();
            // Switched on before the cards are made, because CreateList afterwards hides whichever
            // panel got none; the other order would bring an empty panel back.
            listPanel?.SetActive(true);
            requestList?.SetActive(true);
            activeList?.SetActive(true);
            if (!CreateList(challenges)) ShowMessage(InlineMessagePanel.EMPTY);
        });
    }

    public void Reset()
    {
        HideMessages();
        listPanel?.SetActive(false);
        requestList?.SetActive(false);
        activeList?.SetActive(false);
        ClearLists();
    }

    public void ClearLists()
    {
        if (requestList != null) ClearPanel(requestList);
        if (activeList != null) ClearPanel(activeList);
        _requests.Clear();
        _actives.Clear();
    }

    /// <summary>Builds a card per challenge in the service's order; true when at least one card is valid.</summary>
    public bool CreateList(ChallengeVO[] challenges)
    {
        foreach (var challenge in challenges)
        {
            if (!CheckIfChallengeAccepted(challenge.Accepted))
            {
                var card = Place<RequestItem>(requestPrefab, requestList);
                if (card != null && card.SetData(challenge)) _requests.Add(challenge);
                continue;
            }
            // No challenged list counts as 0. With 0 or 1 challenged players the simple card is
            // used; with 2 or more, the full one.
            AcceptedCard? accepted = (challenge.Challenged?.Length ?? 0) > 1
                ? Place<ActiveItem>(activePrefab, activeList)
                : Place<ActiveItemSimple>(activeSimplePrefab, activeList);
            if (accepted != null && accepted.SetData(challenge)) _actives.Add(challenge);
        }
        if (_actives.Count == 0) activeList?.SetActive(false);
        if (_requests.Count == 0) requestList?.SetActive(false);
        return _requests.Count + _actives.Count > 0;
    }

    private static T? Place<T>(Template? template, SceneObject? panel) where T : class =>
        PlaceTemplate<T>("ChallengeListScreen.CreateList()", template, panel);

    /// <summary>
    /// Without a signed-in id the result is false even for a filled list, so the challenge is then
    /// shown as a request; a missing accepted list gives the same.
    /// </summary>
    public bool CheckIfChallengeAccepted(User[]? accepted)
    {
        var me = SignedIn.PlayerId;
        return me.Length > 0 && accepted != null && accepted.Any(u => u.Id == me);
    }
}
