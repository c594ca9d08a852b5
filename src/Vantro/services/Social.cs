/*
 * Keeps one player's contact lists in memory and turns friend and team actions into backend
 * events. A read enters at GetSocialList, which either answers from the four list fields or sends
 * one event whose reply OnSocialList parses through TryReadLists and hands to the waiting callers
 * by way of CycleCallbacks. Plain changes share Change; CreateTeam and JoinTeamWithCode send their
 * own request because their callbacks also carry a team. No change edits the cached lists: it only
 * flags them old, so they show the former state until a later read has fetched again. The two
 * player searches build their results from the reply alone.
 */
using Platform.Backend;
using Vantro.ValueObject;
using UserVO = Vantro.ValueObject.User;

namespace Vantro.Service;

/// <summary>
/// The player's friends, teams, pending friend requests and team invites, fetched with one event and cached for
/// <see cref="LOCKOUT_TIME"/> seconds of the frame clock, and every friend and team change sent to the backend.
/// Callers that ask while a fetch is under way are answered by its reply; every change, and a pending friend
/// request or team invite push message, makes the next read fetch again.
/// </summary>
public class Social : CachedList<Social.SocialResponseDelegate>
{
    public delegate void GenericResponseDelegate(bool success, string message);

    /// <summary>
    /// The four arrays are null when success is false, so test success before touching them.
    /// </summary>
    public delegate void SocialResponseDelegate(bool success, string message, SocialRequest[]? teamInvites,
        SocialRequest[]? friendRequests, SocialContact[]? teams, SocialContact[]? friends);

    public delegate void CreateTeamResponseDelegate(bool success, string message, Team? createdTeam);

    public delegate void JoinTeamResponseDelegate(bool success, string message, Team? joinedTeam);

    /// <summary>
    /// On failure players is null; a search that matched nothing is a success with an empty array.
    /// </summary>
    public delegate void FindPlayersResponseDelegate(bool success, string message, UserVO[]? players);

    public delegate void FindPlayerIDResponseDelegate(bool success, string message, UserVO? player);

    /// <summary>
    /// Null until Instance is first read, and again after an engine reset; the event handlers below
    /// therefore reach it with "?.".
    /// </summary>
    private static Social? _me;

    /// <summary>
    /// These four fields are replaced together by a good reply and never filled one at a time. Null
    /// counts as "not loaded" in NeedRefresh, whereas an empty list is a valid answer meaning the
    /// player has none.
    /// </summary>
    public List<SocialRequest>? myTeamInvites;
    public List<SocialRequest>? myFriendRequests;
    public List<SocialContact>? myTeams;
    public List<SocialContact>? myFriends;

    /// <summary>
    /// Runs once per process, before the first use of the class, so the two events are subscribed
    /// to once however many instances follow. The handlers look at _me when they fire and hold no
    /// particular instance.
    /// </summary>
    static Social()
    {
        // An engine reset drops the instance, and the next Instance call builds a new one; the end
        // of a session only empties it, so references held elsewhere stay usable.
        Engine.Resetting += () => _me = null;
        PlayerSession.Ended += () => _me?.Reset();
    }

    public Social() : base("contacts")
    {
        // Starting empty instead of null lets CheckIfFriend and direct readers of the fields work
        // before the first fetch.
        myTeamInvites = [];
        myFriendRequests = [];
        myTeams = [];
        myFriends = [];
    }

    public static Social Instance => _me ??= new Social();

    // ---- the cached lists -------------------------------------------------------------------------------------------

    public bool NeedRefresh()
    {
        // Lists that are still young are not enough: one null field forces a fetch, because a
        // cached answer would hand that null to a caller expecting an array.
        if (CacheOld || myTeamInvites == null || myFriendRequests == null || myTeams == null || myFriends == null) return true;
        // Without a message listener the cache state alone decides. With one, a single pending
        // friend or team notification, say counts of 1 and 0, asks for a fetch even when the lists
        // were loaded a second ago.
        var messages = MessageListener.Instance;
        return messages != null && (messages.GetFriendNotifications() > 0 || messages.GetTeamNotifications() > 0);
    }

    /// <summary>
    /// Read receives two actions, one that sends the event and one that answers from the fields.
    /// ToArray gives callers their own arrays, so sorting one leaves the cache in order, but the
    /// contact objects inside are shared with it.
    /// </summary>
    public void GetSocialList(bool refresh, SocialResponseDelegate? callback) =>
        Read(refresh, callback, NeedRefresh(),
            () => BackendSend.Send(new LogEventRequest("SOCIAL_GET_LIST"), OnSocialList),
            () => CycleCallbacks(true, Utility.Lang("SVC_SCL_GETLIST_SUCCESS"), myTeamInvites?.ToArray(),
                myFriendRequests?.ToArray(), myTeams?.ToArray(), myFriends?.ToArray()));

    /// <summary>
    /// Handles the reply to SOCIAL_GET_LIST. Errors, missing script data and a malformed list all
    /// end the same way: callers get false with the bare code "SF0001", and the lists from the last
    /// good reply stay in place.
    /// </summary>
    private void OnSocialList(LogEventResponse reply)
    {
        // Cleared before any callback runs, so that a callback which asks for the lists again does
        // not find this finished fetch still marked as running.
        currentlyRefreshing = false;
        if (reply.HasErrors || reply.ScriptData == null || !TryReadLists(reply.ScriptData, out var lists))
        {
            CycleCallbacks(false, "SF0001", null, null, null, null);
            return;
        }
        (myTeamInvites, myFriendRequests, myTeams, myFriends) = lists;
        // The fields are assigned before this call, so a callback that uses CheckIfFriend already
        // sees the new friends.
        CycleCallbacks(true, Utility.Lang("SVC_SCL_GETLIST_SUCCESS"), myTeamInvites.ToArray(), myFriendRequests.ToArray(),
            myTeams.ToArray(), myFriends.ToArray());
    }

    /// <summary>The four lists of a reply; false when one is missing or malformed (the cache then stays).</summary>
    private static bool TryReadLists(Dictionary<string, object?> data,
        out (List<SocialRequest>, List<SocialRequest>, List<SocialContact>, List<SocialContact>) lists)
    {
        // An out parameter must be set on every path; on failure it holds four nulls, which
        // OnSocialList does not read because it returns first.
        lists = default;
        try
        {
            // ToList is needed inside the try: Elements and Select run lazily, so without it a
            // FormatException would surface later, outside the catch. Nothing is stored until all
            // four lists are complete, so a bad "friends" entry also discards invites that parsed
            // well.
            var invites = Elements(data, "teamRequests").Select(e => new SocialRequest
            {
                Id = Utility.GetString(e, "challengeId"),
                Team = ExtractTeam(e),
                Requester = ExtractUser(e.GetValueOrDefault("challenger") as Dictionary<string, object?>, "name"),
            }).ToList();
            // The sender's name sits under "name" in a "challenger" object here, but under
            // "displayName" for friends and team members, hence the key passed to ExtractUser.
            var requests = Elements(data, "friendRequests").Select(e => new SocialRequest
            {
                Id = Utility.GetString(e, "challengeId"),
                Requester = ExtractUser(e.GetValueOrDefault("challenger") as Dictionary<string, object?>, "name"),
            }).ToList();
            var teams = Elements(data, "teams").Select(e => new SocialContact { Team = ExtractTeam(e) }).ToList();
            var friends = Elements(data, "friends").Select(e => new SocialContact { Friend = ExtractUser(e, "displayName") }).ToList();
            lists = (invites, requests, teams, friends);
            return true;
        }
        catch (FormatException e)
        {
            // Calls Utility.Print with the same prefix as the Print override, which a static
            // method cannot reach.
            Utility.Print("[SocialService]\nMalformed contact list: " + e.Message, true);
            return false;
        }
    }

    /// <summary>
    /// An iterator, so its checks run only while the result is enumerated, not at the call. In a
    /// list of three whose second item is a text, the first is yielded and the second throws.
    /// </summary>
    private static IEnumerable<Dictionary<string, object?>> Elements(Dictionary<string, object?> data, string key)
    {
        // A missing key, a null and a value of another type all fail here; an empty list passes
        // and yields nothing.
        if (data.GetValueOrDefault(key) is not List<object?> list) throw new FormatException($"\"{key}\" is not a list");
        foreach (var item in list)
            yield return item as Dictionary<string, object?> ?? throw new FormatException($"\"{key}\" holds a non-object");
    }

    /// <summary>Answers every waiting caller once, in the order they asked.</summary>
    public void CycleCallbacks(bool success, string message, SocialRequest[]? teamInvites, SocialRequest[]? friendRequests,
        SocialContact[]? teams, SocialContact[]? friends) =>
        Answer(callback => callback(success, message, teamInvites, friendRequests, teams, friends));

    /// <summary>Empties the cache for a log-off; a fetch still under way is dropped with its callers.</summary>
    public void Reset()
    {
        // New empty lists alone would not cause a fetch, since NeedRefresh tests for null and not
        // for emptiness; the cache state has to be reset too, which ResetCache does.
        myTeamInvites = [];
        myFriendRequests = [];
        myTeams = [];
        myFriends = [];
        ResetCache();
    }

    public override void Print(string message, bool isError = false) => Utility.Print("[SocialService]\n" + message, isError);

    /// <summary>A cached friend has the user's id; false before the first fetch. Never fetches.</summary>
    public bool CheckIfFriend(UserVO? userToCheck)
    {
        // Compares ids only, against the lists as last fetched. A friend just removed through
        // RemoveFriend is still reported as one until the next successful fetch.
        if (myFriends == null || userToCheck == null) return false;
        foreach (var contact in myFriends)
            if (contact.Friend != null && contact.Friend.Id == userToCheck.Id) return true;
        return false;
    }

    // ---- reply objects ----------------------------------------------------------------------------------------------

    /// <summary>A team of a reply; its id falls back to "challengeMessage" (team invites carry it there).</summary>
    public static Team ExtractTeam(Dictionary<string, object?>? data)
    {
        // Shared by the list reply and by the create and join replies. With no "teamId" and a
        // "challengeMessage" of "T7", the team gets the id "T7"; when both are present "teamId"
        // wins.
        var id = Utility.GetString(data, "teamId");
        if (id.Length == 0) id = Utility.GetString(data, "challengeMessage");
        var members = new List<UserVO>();
        // A missing "members" gives an empty array. An entry that is not an object is kept as a
        // user with empty texts, so Members has as many entries as the reply's list.
        if (data?.GetValueOrDefault("members") is List<object?> list)
            foreach (var m in list)
                members.Add(ExtractUser(m as Dictionary<string, object?>, "displayName"));
        return new Team
        {
            Id = id,
            Name = Utility.GetString(data, "teamName"),
            Type = Utility.GetString(data, "teamType"),
            Description = Utility.GetString(data, "teamDescription"),
            Owner = ExtractUser(data?.GetValueOrDefault("owner") as Dictionary<string, object?>, "displayName"),
            Members = members.ToArray(),
        };
    }

    /// <summary>A user of a reply: "id" and the name under <paramref name="nameKey"/>; empty texts when absent.</summary>
    public static UserVO ExtractUser(Dictionary<string, object?>? data, string nameKey) => new()
    {
        Id = Utility.GetString(data, "id"),
        DisplayName = Utility.GetString(data, nameKey),
    };

    /// <summary>
    /// Search results name their fields differently ("playerId", not "id"), and an absent or
    /// non-text value becomes null here, where ExtractUser gives an empty text.
    /// </summary>
    private static UserVO FoundPlayer(Dictionary<string, object?> data) => new()
    {
        Id = data.GetValueOrDefault("playerId") as string,
        DisplayName = data.GetValueOrDefault("displayName") as string,
        UserName = data.GetValueOrDefault("userName") as string,
    };

    // ---- changes ----------------------------------------------------------------------------------------------------

    /// <summary>Sends a change; its reply marks the cache old first, then answers success or the extracted code.</summary>
    private void Change(LogEventRequest request, string successKey, string defaultCode, GenericResponseDelegate? callback,
        params string[] doneCodes) =>
        CommunityChange.Send(request, FlagForRefresh, successKey, defaultCode, (ok, message) => callback?.Invoke(ok, message), doneCodes);

    /// <summary>
    /// Only the request's Id is sent, and a null Id goes out as an empty text; the request itself
    /// must not be null. The accepted entry stays in myFriendRequests until the next fetch.
    /// </summary>
    public void AcceptFriendRequest(SocialRequest request, GenericResponseDelegate? callback) =>
        Change(new LogEventRequest("FRIEND_ACCEPT_REQUEST").SetEventAttribute("friendRequestId", request.Id ?? ""),
            "SVC_SCL_ACCEPT_FRIEND_SUCCESS", "SF0200", callback);

    public void RejectFriendRequest(SocialRequest request, GenericResponseDelegate? callback) =>
        Change(new LogEventRequest("FRIEND_REJECT_REQUEST").SetEventAttribute("friendRequestId", request.Id ?? ""),
            "SVC_SCL_REJECT_FRIEND_SUCCESS", "SF0300", callback);

    /// <summary>
    /// The key "player" takes the friend's user id, the same key that CreateFriendRequest uses.
    /// </summary>
    public void RemoveFriend(UserVO userToRemove, GenericResponseDelegate? callback) =>
        Change(new LogEventRequest("FRIEND_REMOVE").SetEventAttribute("player", userToRemove.Id ?? ""),
            "SVC_SCL_REMOVE_FRIEND_SUCCESS", "SF0400", callback);

    /// <summary>A request already in place ("SF0101", "SF0102") is answered as done, with its code.</summary>
    public void CreateFriendRequest(UserVO userToRequest, GenericResponseDelegate? callback) =>
        Change(new LogEventRequest("FRIEND_CREATE_REQUEST").SetEventAttribute("player", userToRequest.Id ?? ""),
            "SVC_SCL_CREATE_FRIEND_REQUEST_SUCCESS", "SF0100", callback, "SF0101", "SF0102");

    public void AcceptTeamInvite(SocialRequest request, GenericResponseDelegate? callback) =>
        Change(new LogEventRequest("TEAM_ACCEPT_INVITE").SetEventAttribute("teamInviteId", request.Id ?? ""),
            "SVC_SCL_ACCEPT_TEAM_SUCCESS", "ST0100", callback);

    public void RejectTeamInvite(SocialRequest request, GenericResponseDelegate? callback) =>
        Change(new LogEventRequest("TEAM_REJECT_INVITE").SetEventAttribute("teamInviteId", request.Id ?? ""),
            "SVC_SCL_REJECT_TEAM_SUCCESS", "ST0200", callback);

    /// <summary>
    /// The backend is given the owner's id beside the team's; a team without an owner sends an
    /// empty text for it.
    /// </summary>
    public void LeaveTeam(Team teamToLeave, GenericResponseDelegate? callback) =>
        Change(new LogEventRequest("TEAM_LEAVE").SetEventAttribute("teamIdToLeave", teamToLeave.Id ?? "")
                .SetEventAttribute("teamOwnerId", teamToLeave.Owner?.Id ?? ""),
            "SVC_SCL_LEAVE_TEAM_SUCCESS", "ST0500", callback);

    public void DeleteTeam(Team teamToDelete, GenericResponseDelegate? callback) =>
        Change(new LogEventRequest("TEAM_DELETE").SetEventAttribute("teamIdToDelete", teamToDelete.Id ?? ""),
            "SVC_SCL_DELETE_TEAM_SUCCESS", "ST0600", callback);

    /// <summary>
    /// The attribute names belong to the event: joining uses "teamId" and "ownerId", while
    /// ForceLeaveTeam uses "teamIdToLeave" and "teamOwnerId" for the same two values. Copying one
    /// call to make another needs its keys changed.
    /// </summary>
    public void ForceJoinTeam(UserVO target, Team team, GenericResponseDelegate? callback) =>
        Change(new LogEventRequest("TEAM_FORCE_JOIN").SetEventAttribute("teamId", team.Id ?? "")
                .SetEventAttribute("ownerId", team.Owner?.Id ?? "").SetEventAttribute("candidateId", target.Id ?? ""),
            "SVC_SCL_FORCE_JOIN_SUCCESS", "ST0700", callback);

    public void ForceLeaveTeam(UserVO target, Team team, GenericResponseDelegate? callback) =>
        Change(new LogEventRequest("TEAM_FORCE_LEAVE").SetEventAttribute("teamIdToLeave", team.Id ?? "")
                .SetEventAttribute("teamOwnerId", team.Owner?.Id ?? "").SetEventAttribute("leavePlayerId", target.Id ?? ""),
            "SVC_SCL_FORCE_LEAVE_SUCCESS", "ST0800", callback);

    /// <summary>An invite already in place ("ST0903") is answered as done, with its code.</summary>
    public void CreateTeamInvite(UserVO userToInvite, Team teamForInvite, GenericResponseDelegate? callback) =>
        Change(new LogEventRequest("TEAM_CREATE_INVITE").SetEventAttribute("teamIdForInvite", teamForInvite.Id ?? "")
                .SetEventAttribute("playerIdToInvite", userToInvite.Id ?? ""),
            "SVC_SCL_CREATE_TEAM_INVITE_SUCCESS", "ST0900", callback, "ST0903");

    /// <summary>
    /// The new name is read from team.Name, so the caller sets it before calling. If that Team came
    /// from the cached lists, the edit shows there at once, whether or not the backend accepts it.
    /// </summary>
    public void ModifyTeamName(Team team, GenericResponseDelegate? callback) =>
        Change(new LogEventRequest("TEAM_SET_NAME").SetEventAttribute("teamId", team.Id ?? "")
                .SetEventAttribute("teamName", team.Name ?? ""),
            "SVC_SCL_MODIFY_TEAM_NAME_SUCCESS", "ST1000", callback);

    /// <summary>
    /// Works like ModifyTeamName with team.Description; the key sent is "teamDesc", although
    /// replies carry the text as "teamDescription".
    /// </summary>
    public void ModifyTeamDescription(Team team, GenericResponseDelegate? callback) =>
        Change(new LogEventRequest("TEAM_SET_DESC").SetEventAttribute("teamId", team.Id ?? "")
                .SetEventAttribute("teamDesc", team.Description ?? ""),
            "SVC_SCL_MODIFY_TEAM_DESC_SUCCESS", "ST1100", callback);

    /// <summary>
    /// Bypasses Change because the callback also returns the team built from the reply. Only the
    /// name and description of newTeam are sent; the id, type, owner and members come back in
    /// "createdTeam".
    /// </summary>
    public void CreateTeam(string code, Team newTeam, CreateTeamResponseDelegate? callback)
    {
        var request = new LogEventRequest("TEAM_CREATE").SetEventAttribute("digitCode", code ?? "")
            .SetEventAttribute("newName", newTeam.Name ?? "").SetEventAttribute("newDesc", newTeam.Description ?? "");
        BackendSend.Send(request, reply =>
        {
            // Flagged before the callback, so a screen that reads the lists from inside it gets a
            // new fetch and not the lists without the team. A refused request flags them as well.
            FlagForRefresh();
            var team = TeamOf(reply, "createdTeam");
            // A null team covers both a refusal and an error-free reply without a usable team
            // object; "ST0300" is handed over as the default code.
            if (team == null) callback?.Invoke(false, Utility.ExtractError(reply.Errors, "ST0300"), null);
            else callback?.Invoke(true, Utility.Lang("SVC_SCL_CREATE_TEAM_SUCCESS"), team);
        });
    }

    public void JoinTeamWithCode(string code, JoinTeamResponseDelegate? callback)
    {
        BackendSend.Send(new LogEventRequest("TEAM_JOIN_WITH_CODE").SetEventAttribute("digitCode", code ?? ""), reply =>
        {
            // Same order as in CreateTeam: flag first, then answer, so the callback can reload the
            // lists with the joined team in them.
            FlagForRefresh();
            var team = TeamOf(reply, "joinedTeam");
            if (team == null) callback?.Invoke(false, Utility.ExtractError(reply.Errors, "ST0400"), null);
            else callback?.Invoke(true, Utility.Lang("SVC_SCL_JOIN_TEAM_WITH_CODE_SUCCESS"), team);
        });
    }

    /// <summary>The team object of a successful reply; null for errors or a reply without it.</summary>
    private static Team? TeamOf(LogEventResponse reply, string key)
    {
        // The type test also rejects a null or a value that is not an object under the key.
        if (reply.HasErrors || reply.ScriptData?.GetValueOrDefault(key) is not Dictionary<string, object?> data) return null;
        try
        {
            return ExtractTeam(data);
        }
        catch (FormatException)
        {
            // Treats a malformed team as absent, so the caller's callback is still answered, with
            // false, instead of the exception leaving the reply handler.
            return null;
        }
    }

    // ---- searches (the cache is left alone) -------------------------------------------------------------------------

    public void FindPlayerByID(UserVO searchForUser, FindPlayerIDResponseDelegate? callback)
    {
        BackendSend.Send(new LogEventRequest("SOCIAL_FIND_PLAYER_ID").SetEventAttribute("searchID", searchForUser.Id ?? ""), reply =>
        {
            // Failure messages here come in two forms: the backend's errors as JSON text, or the
            // fixed text "InvalidIDException" when the reply has no "returnPlayer" object. Neither
            // goes through Utility.Lang.
            if (reply.HasErrors)
            {
                callback?.Invoke(false, Platform.Json.Json.Serialize(reply.Errors), null);
                return;
            }
            if (reply.ScriptData?.GetValueOrDefault("returnPlayer") is Dictionary<string, object?> player)
                callback?.Invoke(true, Utility.Lang("SVC_SCL_FIND_FRIEND_SUCCESS"), FoundPlayer(player));
            else
                callback?.Invoke(false, "InvalidIDException", null);
        });
    }

    public void FindPlayerByUserName(string searchTerm, FindPlayersResponseDelegate? callback)
    {
        // Asks for at most 100 entries from offset 0 and never requests a further page, so a broad
        // search term can leave matches out. A null term is sent as an empty text.
        var request = BackendSend.TenantEvent("SOCIAL_FIND_PLAYER").SetEventAttribute("search", searchTerm ?? "")
            .SetEventAttribute("entryCount", 100L).SetEventAttribute("offset", 0L);
        BackendSend.Send(request, reply =>
        {
            if (reply.HasErrors)
            {
                callback?.Invoke(false, Platform.Json.Json.Serialize(reply.Errors), null);
                return;
            }
            if (reply.ScriptData == null)
            {
                callback?.Invoke(false, "SF0001", null);
                return;
            }
            // Lenient, unlike TryReadLists: a missing "players" list gives an empty array, and
            // entries that are not objects are skipped, so two objects and a null give two
            // players.
            var players = (reply.ScriptData.GetValueOrDefault("players") as List<object?> ?? [])
                .OfType<Dictionary<string, object?>>().Select(FoundPlayer).ToArray();
            callback?.Invoke(true, Utility.Lang("SVC_SCL_FIND_FRIEND_SUCCESS"), players);
        });
    }
}
