using Vantro.ValueObject;

namespace Vantro.Service;

/// <summary>
/// The data service: owns the tenant's content (local resource and the backend's content export), answers content
/// queries and keeps the learner's question, topic and activity progress in step with the backend.
/// The class is split over several files by concern (loading, queries, progress lists, updates, results).
/// </summary>
public partial class Data
{
    /// <summary>The answer of every data operation that completes later, given once, with a text of the text table.</summary>
    public delegate void GenericResponseDelegate(bool success, string message);

    /// <summary>The answer of <see cref="LoadJSON"/>.</summary>
    public delegate void DictionaryResponseDelegate(bool success, Dictionary<string, object?>? parsedDictionary);

    private static Data? _me;

    static Data()
    {
        Engine.Resetting += () => _me = null;
        PlayerSession.Ended += () => _me?.ResetData();
    }

    public static Data Instance => _me ??= new Data();

    // Content.
    private bool dataInitialised;
    private List<Grade> dGrades = new();
    private List<ValueObject.Brand> dBrands = new();
    private List<Stage> dStages = new();
    private List<Subject> dSubjects = new();
    private List<Topic> dTopics = new();
    private List<Game> dGames = new();
    private List<Question> dQuestions = new();
    private List<Leveling> dLeveling = new();
    private ContentIndex index = ContentIndex.Empty;

    // Progress.
    internal List<UserGame> dUserGames = new();
    internal List<string> playedGames = new();
    internal string lastPlayedGameId = "";
    internal List<string> recommendGames = new();

    /// <summary>The service's debug trace hook.</summary>
    public void Print(string message, bool isError = false) => Utility.Print("[DATA]\n" + message, isError);

    /// <summary>The text of a key of the text table with its values filled in (a malformed pattern never throws).</summary>
    internal static string Text(string key, params object?[] values) =>
        values.Length == 0 ? Utility.Lang(key) : Utility.Format(Utility.Lang(key), values);

    /// <summary>Answers a callback, keeping a failing caller from breaking the service's own bookkeeping.</summary>
    private static void Answer(GenericResponseDelegate? callback, bool success, string message)
    {
        if (callback == null) return;
        try
        {
            callback(success, message);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Data: a completion callback failed");
        }
    }
}
