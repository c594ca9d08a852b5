using Platform.Backend;
using Vantro.ValueObject;

namespace Vantro.Service;

// Content database loading: the local resource "Data/database" and the backend's content export.
public partial class Data
{
    private const string DatabaseResource = "database";

    /// <summary>Callers waiting for the load under way; empty when no load runs.</summary>
    private readonly List<GenericResponseDelegate?> pendingInit = new();

    private bool initRunning;

    public bool GetDataInitialised() => dataInitialised;

    /// <summary>
    /// Loads the content once. Callers that ask while a load runs wait for it and get its outcome; a load that
    /// failed leaves the content unloaded, so the next call tries again.
    /// </summary>
    public void InitialiseData(GenericResponseDelegate callback)
    {
        if (dataInitialised)
        {
            Answer(callback, true, Text("SVC_DTA_INIT_SUCCESS"));
            return;
        }
        pendingInit.Add(callback);
        if (initRunning) return;
        initRunning = true;

        var database = ReadDataResource(DatabaseResource);
        if (VantroSDK.localDataOnly)
        {
            ReadAside(() => ContentReader.LocalOnly(database));
            return;
        }

        // The export is read and indexed by its request's reader on the transport's thread, straight from the
        // reply's JSON, so a large tenant's content never holds up a frame; only the finished content comes here.
        var request = BackendSend.TenantEvent(ExportEvent, scriptData => Indexed(ContentReader.FromExport(database, scriptData)));
        BackendSend.Send(request, reply =>
        {
            Print("DATA STRING IS:");
            // A reply with errors, or one its reader did not read (a time-out, no backend), fails as one without content.
            FinishInit(reply is { HasErrors: false, Result: { } loaded } ? loaded : new LoadedContent(ContentReader.Outcome.Fail("SVC_DTA_INIT_FAILED_JSON"), null));
        }, outlivesPlayer: SharedEvents.Contains(ExportEvent));
    }

    private const string ExportEvent = "CONTENT_EXPORT";

    /// <summary>A read of the content with its index (null when the read failed).</summary>
    private sealed record LoadedContent(ContentReader.Outcome Outcome, ContentIndex? Index);

    private static LoadedContent Indexed(ContentReader.Outcome outcome) =>
        new(outcome, outcome.Content is { } content
            ? new ContentIndex(content.Subjects, content.Topics, content.Games, content.Questions)
            : null);

    /// <summary>
    /// Reads the local content and builds its index on a worker thread; the finished content comes back through
    /// the main-thread queue, once.
    /// </summary>
    private void ReadAside(Func<ContentReader.Outcome> read) => Task.Run(() =>
    {
        var loaded = Indexed(read());
        MainThread.Post(() => FinishInit(loaded));
    });

    private void FinishInit(LoadedContent loaded)
    {
        var (outcome, built) = loaded;
        if (outcome.Content is { } content && built != null)
        {
            ResetVOs();
            dGrades = content.Grades;
            dBrands = content.Brands;
            dStages = content.Stages;
            dSubjects = content.Subjects;
            dTopics = content.Topics;
            dGames = content.Games;
            dQuestions = content.Questions;
            dLeveling = content.Leveling;
            index = built;
            dataInitialised = true;
        }
        initRunning = false;
        var waiting = pendingInit.ToArray();
        pendingInit.Clear();
        var message = Text(outcome.MessageKey, outcome.MessageValues);
        foreach (var callback in waiting) Answer(callback, outcome.Success, message);
    }

    /// <summary>Replaces every content list (and the activity progress list) by a new empty one.</summary>
    public void ResetVOs()
    {
        dGrades = new List<Grade>();
        dBrands = new List<ValueObject.Brand>();
        dStages = new List<Stage>();
        dSubjects = new List<Subject>();
        dTopics = new List<Topic>();
        dGames = new List<Game>();
        dUserGames = new List<UserGame>();
        dQuestions = new List<Question>();
        dLeveling = new List<Leveling>();
        index = ContentIndex.Empty;
    }

    /// <summary>
    /// Reads the text resource "Data/" + filename as a JSON object. Answers once: (true, the object), (false, an
    /// empty dictionary) when the text is missing or does not parse, (false, null) when it is not an object.
    /// </summary>
    public void LoadJSON(string filename, DictionaryResponseDelegate callback)
    {
        var text = ReadDataResource(filename);
        if (text == null)
        {
            Log.Error("Failed to parse data.");
            callback(false, new Dictionary<string, object?>());
            return;
        }
        if (!Platform.Json.Json.TryDeserialize(text, out var value, out _))
        {
            Log.Error("Failed to parse data.");
            callback(false, new Dictionary<string, object?>());
            return;
        }
        if (value is not Dictionary<string, object?> dictionary)
        {
            Log.Error("Failed to parse dictionary.");
            callback(false, null);
            return;
        }
        callback(true, dictionary);
    }
}
