using System.Text;
using Vantro.ValueObject;

namespace Vantro.Service;

// The question pool: fields, tuning constants, loading a topic into POOL / NEED / FILL and keeping POOL filled.
// Every operation works on the singleton's lists and counters, whichever engine object it is called on; the tuning
// constants are read from the object called.
public partial class MentaraEngine
{
    /// <summary>The answer of <see cref="AnswerQuestionAsync"/>.</summary>
    public delegate void GenericResponseDelegate(bool successful, string message);

    public string TIME_OVER = "time over";
    public bool PRINT_DEBUG_MESSAGES = true;

    /// <summary>Revision intervals count minutes instead of days.</summary>
    public bool REVISION_IN_MINUTES;

    /// <summary>Length of a game in seconds.</summary>
    public int GAMELENGTH = 120;

    /// <summary>Questions kept in the active pool; also the fewest a topic needs to be served from the pool.</summary>
    public int POOL = 5;

    /// <summary>Correct answers at one revision level that raise the level.</summary>
    public int REVISION = 2;

    /// <summary>Revision count at or below which a wrong answer drops the revision level.</summary>
    public int DROPLEVEL = -2;

    /// <summary>Points per correct answer.</summary>
    public int SCORE = 1;

    /// <summary>Days to the next revision, by (revision level - 1) after a level drop.</summary>
    public int[] REVISION_INCORRECT_DAYS = { 0, 1, 10, 30 };

    public List<Question>? poolQuestions;
    public List<Question>? needQuestions;
    public List<Question>? fillQuestions;
    public List<Question> sumUpgraded = new();
    public List<Question> sumProgress = new();
    public Question? currentQuestion;
    public Topic? currentTopic;
    public string[]? currentCategories;

    /// <summary>A topic is loaded and its pool is full: questions can be served.</summary>
    public bool loadedTopic;

    /// <summary>
    /// The loaded topic exists and its answers are recorded. A practice or placement topic of fewer questions than
    /// the pool needs is played through the assessment engine and still records its answers.
    /// </summary>
    public bool answersTopic;

    public int score;
    public int pointsTotal;
    public int pointsCorrect;
    public int incorrectCount;

    /// <summary>
    /// Source of shuffles and random draws (replaced by a seeded generator in tests), itself seeded from the app's
    /// random numbers, so a run seeded by the host (<c>--seed</c>) serves the same questions again.
    /// </summary>
    public Random _random = new(Platform.Runtime.Rng.Range(0, int.MaxValue));

    /// <summary>The shared state: the adaptive singleton.</summary>
    private static MentaraEngine S => Instance;

    public virtual bool LoadTopic(Topic? topic)
    {
        var s = S;
        Print("==============================\nAttempting to load topic (ID: " + (topic?.Id ?? "[null]") + ")...");
        s.incorrectCount = 0;
        s.score = 0;
        s.pointsCorrect = 0;
        s.pointsTotal = 0;
        s.loadedTopic = false;
        s.answersTopic = false;
        s.sumUpgraded = new List<Question>();
        s.sumProgress = new List<Question>();

        s.currentTopic = topic == null ? null : Data.Instance.GetTopic(topic.Id);
        var questions = s.currentTopic == null ? [] : Data.Instance.GetQuestionsInTopic(s.currentTopic.Id);

        s.needQuestions = new List<Question>();
        s.fillQuestions = new List<Question>();
        s.poolQuestions = new List<Question>();
        s.currentQuestion = null;
        s.currentCategories = null;

        if (s.currentTopic == null)
        {
            Log.Warning("MentaraEngine: Unable to load a topic that is not in the content (ID: " +
                        (topic?.Id ?? "[null]") + ").");
            return false;
        }
        s.answersTopic = true;

        var unmastered = new List<Question>();
        var revisions = new List<Question>();
        foreach (var question in questions)
        {
            if (question == null) continue;
            var record = question.UserQuestion;
            if (record == null || !IsQuestionMastered(record)) unmastered.Add(question);
            else if (IsQuestionRevisionNeeded(record)) revisions.Add(question);
            else s.fillQuestions.Add(question);
        }
        s.needQuestions.AddRange(revisions);
        s.needQuestions.AddRange(unmastered.OrderBy(q => q.Sequence));

        if (s.needQuestions.Count + s.fillQuestions.Count >= POOL && PopulatePool())
        {
            s.currentCategories = GetAllCategories(S.GetAllQuestions(false));
            s.loadedTopic = true;
        }
        else
        {
            Log.Warning("MentaraEngine: This topic does not have enough questiosn in the pool (5 minimum for our pool.)");
        }

        if (s.loadedTopic) Print(LoadSummary(s.currentTopic, s.GetAllQuestions(false), s.currentCategories));
        return s.loadedTopic;
    }

    public Topic? GetLoadedTopic() => S.currentTopic;

    public bool PopulatePool()
    {
        var s = S;
        var n = GetAllQuestions(false).Length;
        var attempts = 0;
        while (attempts <= n)
        {
            attempts++;
            if (s.poolQuestions != null && s.poolQuestions.Count >= S.POOL)
            {
                Print("Populated pool\nCLICK TO VIEW\n" + Listing("POOL", s.poolQuestions) + Listing("NEED", s.needQuestions) +
                      Listing("FILL", s.fillQuestions));
                return true;
            }
            if (!MoveQuestionToPool()) break;
        }
        Print(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "PopulatePool() curCounter ({0}) > maxCounter ({1}).", attempts, n));
        return false;
    }

    /// <summary>Moves the first NEED question, or else a random FILL question, to the end of POOL.</summary>
    /// <returns>false when there was nothing to move.</returns>
    public bool MoveQuestionToPool()
    {
        var s = S;
        if (s.poolQuestions == null || s.needQuestions == null || s.fillQuestions == null) return false;
        Question moved;
        if (s.needQuestions.Count > 0)
        {
            moved = s.needQuestions[0];
            s.needQuestions.RemoveAt(0);
            Print("Moved question from NEED to POOL\n(" + moved.Id + ": " + moved.Text1 + ")");
        }
        else if (s.fillQuestions.Count > 0)
        {
            var index = s._random.Next(s.fillQuestions.Count);
            moved = s.fillQuestions[index];
            s.fillQuestions.RemoveAt(index);
            Print("Moved question from FILL to POOL\n(" + moved.Id + ": " + moved.Text1 + ")");
        }
        else
        {
            return false;
        }
        s.poolQuestions.Add(moved);
        return true;
    }

    /// <summary>Moves the POOL question with the given question's id to the end of FILL.</summary>
    public void MoveQuestionFromPool(Question? question)
    {
        var s = S;
        if (question == null || s.poolQuestions == null || s.needQuestions == null || s.fillQuestions == null) return;
        var index = s.poolQuestions.FindIndex(q => q.Id == question.Id);
        if (index < 0) return;
        var moved = s.poolQuestions[index];
        s.poolQuestions.RemoveAt(index);
        s.fillQuestions.Add(moved);
        Print("Moved from POOL to FILL\n(" + moved.Id + ": " + moved.Text1 + ")");
    }

    public Question? GetQuestionIndexFromPool(string id) => S.poolQuestions?.Find(q => q.Id == id);

    public string[] GetAllCategories(Question?[]? questions)
    {
        var result = new List<string>();
        if (questions == null) return [];
        foreach (var question in questions)
        {
            if (question != null && !result.Contains(question.Category)) result.Add(question.Category);
        }
        return result.ToArray();
    }

    public string[] ExtractCategoriesFrom(string?[]? categories, string? ignore)
    {
        var result = new List<string>();
        if (categories == null) return [];
        foreach (var category in categories)
        {
            if (category == null || category == ignore || result.Contains(category)) continue;
            result.Add(category);
        }
        return result.ToArray();
    }

    public void Shuffle<T>(T[]? array)
    {
        if (array == null) return;
        var n = array.Length;
        for (var i = 0; i < n; i++)
        {
            var j = i + (int)Math.Floor((n - i) * _random.NextDouble());
            if (j >= n) j = n - 1;
            (array[i], array[j]) = (array[j], array[i]);
        }
    }

    /// <summary>Registers the question's clip with the sound service under its audio name.</summary>
    public void LoadQuestionAudio(Question? question)
    {
        if (question == null || string.IsNullOrEmpty(question.Audio)) return;
        Audio.Instance?.AddAudio(question.Audio, "Audio/Activity/" + question.Audio);
    }

    public void ResetIncorrectCount() => S.incorrectCount = 0;

    /// <summary>Whether the wrong answers in a row reached the practice allowance; an allowance of 0 or less is none.</summary>
    public bool CheckPracticeIncorrectThreshold() => ThresholdReached(Config.practiceAllowance);

    /// <summary>Whether the wrong answers in a row reached the placement allowance; an allowance of 0 or less is none.</summary>
    public bool CheckPlacementIncorrectThreshold() => ThresholdReached(Config.placementAllowance);

    private static bool ThresholdReached(int allowance) => allowance > 0 && S.incorrectCount >= allowance;

    public int GetScore() => S.score;

    public int GetPointsCorrect() => S.pointsCorrect;

    public int GetPointsTotal() => S.pointsTotal;

    public Question[] GetUpgradedQuestions()
    {
        if (S.sumUpgraded != null) return S.sumUpgraded.ToArray();
        Print("Tried to get Upgraded Questions; returned [null].", true);
        return [];
    }

    public Question[] GetInProgressQuestions()
    {
        if (S.sumProgress != null) return S.sumProgress.ToArray();
        Print("Tried to get In-Progress Questions; returned [null].", true);
        return [];
    }

    public int GetNumberOfQuestions() => S.poolQuestions == null ? -1 : S.GetAllQuestions(false).Length;

    public int GetNumberOfCategories() => S.currentCategories?.Length ?? -1;

    public string[]? GetCurrentCategories() => currentCategories;

    public int GetGameLength() => GAMELENGTH;

    public void ResetScore() => S.score = 0;

    public void _GenerateRandomScore() => S.score = S._random.Next(0, 9999);

    public void _ModifyPOOL(int n)
    {
        RefuseAnswersUntilReload();
        S.POOL = n;
        Print("POOL size set to " + n + " (default: 5)");
    }

    public void _ModifyMASTERY(int n)
    {
        RefuseAnswersUntilReload();
        S.MASTERY = n;
        Print("MASTERY constant set to " + n + " (default: 4)");
    }

    public void _ModifyREVISION(int n)
    {
        RefuseAnswersUntilReload();
        S.REVISION = n;
        Print("REVISION constant set to " + n + " (default: 2)");
    }

    public void _ModifyDROPLEVEL(int n)
    {
        RefuseAnswersUntilReload();
        S.DROPLEVEL = n;
        Print("DROPLEVEL threshold set to " + n + " (default: -2)");
    }

    public void _ModifyREVISIONTIME(bool minutes)
    {
        RefuseAnswersUntilReload();
        S.REVISION_IN_MINUTES = minutes;
        Print(minutes
            ? "Revision will calculate in MINUTES instead of days."
            : "Revision will calculate in DAYS as per the usual.");
    }

    private static void RefuseAnswersUntilReload()
    {
        S.loadedTopic = false;
        S.answersTopic = false;
    }

    /// <summary>The engine's trace.</summary>
    public void Print(string? message, bool isError = false)
    {
        if (message != null && PRINT_DEBUG_MESSAGES) Utility.Print("[ALE] " + message, isError);
    }

    private static string Listing(string name, List<Question>? questions)
    {
        var text = new StringBuilder("\n-------------\nCurrent " + name + ":\n");
        if (questions != null)
            foreach (var q in questions) text.Append("\n(").Append(q.Id).Append(": ").Append(q.Text1).Append(')');
        return text.ToString();
    }

    private static string LoadSummary(Topic topic, Question[] questions, string[]? categories)
    {
        var cats = categories ?? [];
        var text = new StringBuilder("Loaded topic (ID: " + topic.Id + ", " + topic.Name + ")");
        text.Append("\nwith ").Append(questions.Length).Append(questions.Length == 1 ? " question" : " questions");
        text.Append(", ").Append(cats.Length).Append(cats.Length == 1 ? " category." : " categories.");
        text.Append("\n\nCATEGORIES:");
        foreach (var c in cats) text.Append("\n  ").Append(c);
        text.Append("\n\nQUESTIONS:");
        foreach (var q in questions) text.Append("\n  (").Append(q.Id).Append(") ").Append(q.Text1);
        return text.ToString();
    }

    public string _GetQuestionString(Question? question)
    {
        if (question == null) return "\n[null]";
        const string rule = "\n--------------------------";
        return rule + "\nID: " + question.Id + "\nTopicID: " + question.TopicId + "\nSequence: " + question.Sequence +
               "\nText: " + question.Text1 + "\nAnswer: " + question.Text2 + rule +
               _GetUserQuestionString(question.UserQuestion) + rule + _GetQuestionDecoysString(question.Decoys) + rule;
    }

    public string _GetUserQuestionString(UserQuestion? record)
    {
        if (record == null) return "\nUserQuestion:\n  [null]";
        return "\nUserQuestion:" + "\n  MasteryCount: " + record.MasteryCount +
               (record.MasteryDate.HasValue ? "\n  MasteryDate: " + record.MasteryDate.Value.ToLocalTime() : "\n  MasteryDate: [null]") +
               "\n  RevisionLevel: " + record.RevisionLevel + "\n  RevisionCount: " + record.RevisionCount +
               (record.RevisionDate.HasValue ? "\n  RevisionDate: " + record.RevisionDate.Value.ToLocalTime() : "\n  RevisionDate: [null]");
    }

    public string _GetQuestionDecoysString(List<string>? decoys)
    {
        if (decoys == null) return "\nDecoys:\n  [null]";
        if (decoys.Count == 0) return "\nDecoys:\n  [no decoys]";
        return "\nDecoys:" + string.Concat(decoys.Select(d => "\n  " + d));
    }

    public void _PrintAllQuestions()
    {
        var text = new StringBuilder("Printing all currently-loaded questions:\nCLICK TO VIEW\n");
        foreach (var q in GetAllQuestions(false)) text.Append("\n\n----------------").Append(_GetQuestionString(q));
        Print(text.ToString());
    }
}
