using Vantro.ValueObject;

namespace Vantro.Service;

/// <summary>
/// The whole-topic engine of practice and placement topics: every question of the topic once, in topic order or at
/// random. Answers go through the inherited answer handling and so count in the adaptive engine's game.
/// </summary>
public class AssessmentEngine : MentaraEngine
{
    private static AssessmentEngine? _me;

    public Question[]? questions;
    public bool assessmentMode;
    public bool randomise;
    public int questionIndex = -1;
    public List<bool>? questionsUsed;

    public static new AssessmentEngine Instance => _me ??= new AssessmentEngine();

    static AssessmentEngine()
    {
        Platform.Runtime.Engine.Resetting += () => _me = null;
    }

    private static AssessmentEngine A => Instance;

    /// <summary>Makes the topic current for this engine; the questions are taken by <see cref="ResetEngine"/>.</summary>
    public override bool LoadTopic(Topic? topic)
    {
        var a = A;
        a.currentTopic = topic == null ? null : Data.Instance.GetTopic(topic.Id);
        a.loadedTopic = true;
        a.assessmentMode = true;
        a.currentCategories = GetAllCategories(a.GetAllQuestions(false));
        return true;
    }

    /// <summary>Starts the topic's questions afresh: none served, position before the first.</summary>
    public void ResetEngine()
    {
        var a = A;
        a.assessmentMode = false;
        a.questionIndex = -1;
        a.questionsUsed = new List<bool>();
        a.questions = a.GetAllQuestions(false);
        foreach (var question in a.questions)
        {
            if (question == null) continue;
            LoadQuestionAudio(question);
            a.questionsUsed.Add(false);
        }
    }

    public void SetRandomise(bool value) => A.randomise = value;

    /// <summary>The current topic's questions in topic order, optionally without the current question.</summary>
    public override Question[] GetAllQuestions(bool excludeCurrentQuestion)
    {
        var a = A;
        if (a.currentTopic == null) return [];
        var all = Data.Instance.GetQuestionsInTopic(a.currentTopic.Id);
        if (!excludeCurrentQuestion || a.currentQuestion == null) return all;
        var currentId = a.currentQuestion.Id;
        return all.Where(q => q.Id != currentId).ToArray();
    }

    public override Question? GetNextQuestion(bool useCategories, int numDecoys)
    {
        var a = A;
        if (!a.loadedTopic || a.currentTopic == null || a.questions == null) return null;
        a.currentQuestion = null;

        if (a.randomise)
        {
            var unused = a.GetUnusedQuestions();
            if (unused.Count > 0)
            {
                var index = unused[a._random.Next(unused.Count)];
                var question = a.questions[index];
                if (question != null)
                {
                    a.questionsUsed![index] = true;
                    a.currentQuestion = question.Clone();
                }
            }
        }
        else
        {
            var n = a.questions.Length;
            a.questionIndex = Math.Min(a.questionIndex + 1, n);
            if (a.questionIndex < n)
            {
                a.currentQuestion = a.questions[a.questionIndex]?.Clone();
            }
            else if (a.currentTopic.topicType == TopicTypes.PRACTICE && n > 0)
            {
                a.questionIndex = 0;
                a.currentQuestion = a.questions[0]?.Clone();
            }
        }

        var copy = a.currentQuestion;
        if (copy == null) return null;
        if (useCategories)
        {
            copy.Decoys = new List<string>(ExtractCategoriesFrom(a.currentCategories, copy.Category));
        }
        else if (copy.Decoys.Count < numDecoys)
        {
            var (passes, ranOut) = AddAnswerDecoys(copy, numDecoys);
            if (ranOut) Log.Warning("AssessmentEngine: Not enough questions in this topic to grab decoys from.");
            if (passes >= 2)
                Log.Warning("AssessmentEngine: There are duplicate questions being used as decoys. This is because " +
                            "you have asked for more decoys than there are questions available.");
        }
        return copy;
    }

    /// <summary>The share of the topic's questions served so far: 0 before the first, 1 after the last.</summary>
    public float GetProgress()
    {
        var a = A;
        if (a.questions == null || a.questions.Length == 0) return 0f;
        var n = a.questions.Length;
        int served;
        if (a.randomise) served = a.questionsUsed?.Count(used => used) ?? 0;
        else served = Math.Clamp(a.questionIndex + 1, 0, n);
        return (float)served / n;
    }

    public bool GetIsLastQuestion()
    {
        var a = A;
        if (a.currentTopic == null || a.questions == null) return false;
        if (!a.randomise) return a.questionIndex + 1 == a.questions.Length;
        return a.questionsUsed == null || a.questionsUsed.All(used => used);
    }

    /// <summary>The indices of the questions not yet served in random order, ascending.</summary>
    public List<int> GetUnusedQuestions()
    {
        var result = new List<int>();
        var used = A.questionsUsed;
        if (used == null) return result;
        for (var i = 0; i < used.Count; i++)
            if (!used[i]) result.Add(i);
        return result;
    }
}
