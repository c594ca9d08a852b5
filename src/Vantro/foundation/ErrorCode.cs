/*
 * Turns a failure code into display text by way of a fixed table that pairs each text key with the
 * codes it covers. GetMessage does the lookup and takes the text from the text table; GetError
 * returns that message alone or puts the title with the code above it. The table is flattened
 * through Codes into a static dictionary on the first lookup, and every later call shares it. An
 * empty code, or one without a row, ends in the generic message, so a caller can pass on whatever
 * code it received.
 */
namespace Vantro.Service;

/// <summary>Turns the error code of a failed community operation into the message (and title) the user sees.</summary>
public class ErrorCode
{
    /// <summary>
    /// The table below spells its codes as literals, so changing a value here does not move the
    /// matching row there.
    /// </summary>
    public const string NF_ERR_CREATE_NEWS_FAILED = "NF0100";
    public const string NF_ERR_LIKE_NEWS_FAILED = "NF0200";
    public const string NF_ERR_UNLIKE_NEWS_FAILED = "NF0201";
    public const string NF_ERR_POST_SCORE_FAILED = "NF0300";
    public const string NF_ERR_GET_NEWS_FAILED = "NF0400";
    public const string NF_ERR_GET_FRIEND_NEWS_FAILED = "NF0401";
    public const string NF_ERR_GET_SELF_NEWS_FAILED = "NF0402";
    public const string NF_ERR_GET_NEWS_COMMENTS_FAILED = "NF0403";
    public const string NF_ERR_COMMENT_NEWS_FAILED = "NF0500";
    public const string NF_ERR_REPLY_COMMENT_FAILED = "NF0501";
    public const string NF_ERR_LIKE_COMMENT_FAILED = "NF0600";
    public const string NF_ERR_UNLIKE_COMMENT_FAILED = "NF0601";

    /// <summary>
    /// Key of the fallback text, used for an empty code and for one the table does not list.
    /// </summary>
    private const string GenericMessage = "POPUP_ERROR_MESSAGE";

    /// <summary>
    /// A key may stand on several rows, as SCR_CHL_PLAY_FAILED does around the separate text for
    /// CH0302, but a code may stand only once: a second entry would make BuildLookup throw.
    /// </summary>
    private static readonly (string Key, string[] Codes)[] Table =
    [
        ("POPUP_ERROR_TIMEOUT", ["QD0001"]),
        ("SCR_CHL_GETLIST_FAILED", ["CH0100", "CH0101"]),
        ("SCR_CHLNG_CREATE_CHALLENGE_FAILED", ["CH0200", "CH0201", "CH0202", "CH0203"]),
        ("SCR_CHLNG_CREATE_CHALLENGE_NO_COINS", ["CH0204"]),
        ("SCR_CHLNG_CREATE_CHALLENGE_FAILED", ["CH0205", "CH0206"]),
        ("SCR_CHL_PLAY_FAILED", ["CH0300", "CH0301"]),
        ("SCR_CHL_PLAY_FAILED_NOTFOUND", ["CH0302"]),
        ("SCR_CHL_PLAY_FAILED", ["CH0303"]),
        ("SCR_CHL_REJECT_FAILED", ["CH0400", "CH0401"]),
        ("SCR_CHL_REJECT_FAILED_NOTFOUND", ["CH0402"]),
        ("SCR_CHL_REJECT_FAILED", ["CH0403"]),
        ("SCR_GOVER_UPDATE_SCORE_FAILED", ["CH0500", "CH0501", "CH0502"]),
        ("SVC_SCL_FIND_FRIEND_FAILED", ["SF0001"]),
        ("SVC_SCL_GETCON_FAILED", ["SF0002"]),
        ("SVC_SCL_GETREQ_FAILED", ["SF0003"]),
        ("SCR_SCL_SRCH_ADD_FAILED", ["SF0100", "SF0101", "SF0102"]),
        ("SCR_SCL_LIST_ACCEPT_FRIEND_FAILED", ["SF0200", "SF0201", "SF0202"]),
        ("SCR_SCL_LIST_REJECT_FRIEND_FAILED", ["SF0300", "SF0301", "SF0302", "SF0303"]),
        ("SCR_SCL_LIST_REMOVE_FRIEND_FAILED", ["SF0400", "SF0401"]),
        ("SCR_SCL_LIST_ACCEPT_TEAM_FAILED", ["ST0100", "ST0101", "ST0102", "ST0103", "ST0104"]),
        ("SCR_SCL_LIST_REJECT_TEAM_FAILED", ["ST0200", "ST0201"]),
        ("SCR_SCL_CREATE_TEAM_FAILED", ["ST0300"]),
        ("SCR_SCL_CREATE_TEAM_FAILED_CODE_USED", ["ST0301"]),
        ("SCR_SCL_CREATE_TEAM_FAILED", ["ST0302"]),
        ("SCR_SCL_JOIN_TEAM_FAILED", ["ST0400"]),
        ("SCR_SCL_JOIN_TEAM_FAILED_CODE_EXPIRED", ["ST0401"]),
        ("SCR_SCL_VIEW_TEAM_LEAVE_FAILED", ["ST0500", "ST0501"]),
        ("SCR_SCL_VIEW_TEAM_DELETE_FAILED", ["ST0600", "ST0601"]),
        ("SCR_SCL_SLCT_CONTS_ADD_MEMBER_FAILED", ["ST0700", "ST0701"]),
        ("SCR_SCL_SLCT_CONTS_REMOVE_MEMBER_FAILED", ["ST0800", "ST0801"]),
        ("SCR_SCL_SLCT_CONTS_ADD_MEMBER_FAILED", ["ST0900", "ST0901", "ST0902", "ST0903", "ST0904"]),
        ("SCR_SCL_VIEW_TEAM_MODIFY_NAME_FAILED", ["ST1000", "ST1001"]),
        ("SCR_SCL_VIEW_TEAM_MODIFY_DESC_FAILED", ["ST1100", "ST1101"]),
        ("SCR_SIGNUP_NO_SCRIPTDATA", ["UM0101"]),
        ("SCR_SIGNUP_NO_EMAIL", ["UM0102"]),
        ("SCR_SIGNIN_PASSWORD_INVALID", ["UM0201"]),
        ("SCR_SIGNIN_USERNAME_TAKEN", ["UM0202"]),
        ("SCR_NEWSFEED_CREATE_NEWS_FAILED", ["NF0100"]),
        ("SCR_NEWSFEED_LIKE_NEWS_FAILED", ["NF0200"]),
        ("SCR_NEWSFEED_UNLIKE_NEWS_FAILED", ["NF0201"]),
        ("SCR_NEWSFEED_POST_SCORE_FAILED", ["NF0300"]),
        ("SCR_NEWSFEED_GET_NEWS_FAILED", ["NF0400", "NF0401", "NF0402"]),
        ("SCR_NEWSFEED_COMMENT_NEWS_FAILED", ["NF0500"]),
        ("SCR_NEWSFEED_REPLY_COMMENT_FAILED", ["NF0501"]),
        ("SCR_NEWSFEED_LIKE_COMMENT_FAILED", ["NF0600"]),
        ("SCR_NEWSFEED_UNLIKE_COMMENT_FAILED", ["NF0601"]),
    ];

    private static ErrorCode? _me;
    /// <summary>
    /// Code to key, null until the first non-empty code is looked up. It holds keys rather than
    /// finished texts, so each call asks the text table anew.
    /// </summary>
    private static Dictionary<string, string>? _lookup;

    public static ErrorCode Instance => _me ??= new ErrorCode();

    /// <summary>Every code of the table with its key, in table order.</summary>
    public static IEnumerable<(string Code, string Key)> Codes =>
        Table.SelectMany(row => row.Codes.Select(code => (code, row.Key)));

    /// <summary>
    /// Codes match exactly, case included: "ST0301" gives the text of
    /// SCR_SCL_CREATE_TEAM_FAILED_CODE_USED, while "st0301" gives the generic one.
    /// </summary>
    public string GetMessage(string? code)
    {
        // Must come before the lookup, because a dictionary throws on a null key.
        if (string.IsNullOrEmpty(code)) return Utility.Lang(GenericMessage);
        _lookup ??= BuildLookup();
        return Utility.Lang(_lookup.TryGetValue(code, out var key) ? key : GenericMessage);
    }

    /// <summary>The text of "POPUP_ERROR_TITLE" with the coloured code in place of {0}.</summary>
    public string GetTitle(string? code) =>
        Utility.Format(Utility.Lang("POPUP_ERROR_TITLE"), "<#8C5454>[" + code + "]</color>");

    /// <summary>
    /// With showCode, "CH0204" gives the title containing [CH0204], a blank line, then the no-coins
    /// message; without it, the message only.
    /// </summary>
    public string GetError(string? code, bool showCode) =>
        showCode ? GetTitle(code) + "\n\n" + GetMessage(code) : GetMessage(code);

    private static Dictionary<string, string> BuildLookup()
    {
        // The capacity equals the 80 codes now in the table, so filling it needs no resize; more
        // codes would still fit, as the dictionary grows.
        var lookup = new Dictionary<string, string>(80, StringComparer.Ordinal);
        // Add, unlike the indexer, throws on a repeated code, so a duplicate row surfaces at the
        // first lookup instead of silently replacing a key.
        foreach (var (code, key) in Codes) lookup.Add(code, key);
        return lookup;
    }
}
