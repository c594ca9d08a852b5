using Vantro.ValueObject;

namespace Vantro.Service;

// Serving: a random POOL question other than the one just served, as a copy carrying its wrong answers (decoys).
public partial class MentaraEngine
{
    /// <summary>The next question as a copy with decoys, or null when no topic is being served.</summary>
    public virtual Question? GetNextQuestion(bool useCategories, int numDecoys)
    {
        var s = S;
        if (!s.loadedTopic || s.poolQuestions == null)
        {
            Print("Don't have a topic loaded.", true);
            return null;
        }

        var currentId = s.currentQuestion?.Id;
        var candidates = s.poolQuestions.Where(q => currentId == null || q.Id != currentId).ToList();
        if (candidates.Count == 0)
        {
            Print("No question in the POOL other than the one just served.", true);
            return null;
        }

        var chosen = candidates[s._random.Next(candidates.Count)];
        var copy = chosen.Clone();
        s.currentQuestion = copy;
        Print("Getting from POOL\n(" + copy.Id + ": " + copy.Text1 + ")");

        string trace;
        if (useCategories)
        {
            trace = "Getting new question (categories)";
            copy.Decoys = new List<string>(ExtractCategoriesFrom(s.currentCategories, copy.Category));
        }
        else
        {
            trace = "Getting new question (" + numDecoys + " decoys)";
            if (copy.Decoys.Count >= numDecoys)
            {
                Print("Don't need any extra decoy answers (ID: " + copy.Id + ").");
            }
            else
            {
                var (passes, ranOut) = AddAnswerDecoys(copy, numDecoys);
                if (ranOut) Print("Not enough questions to get enough decoys for Question (ID: " + copy.Id + ").");
                if (passes > 1) Print("Duplicate decoys in Question (ID: " + copy.Id + ").");
            }
        }

        Print(trace + "\nCLICK TO VIEW\n" + _GetQuestionString(copy));
        return copy;
    }

    /// <summary>
    /// Tops the copy's decoys up to numDecoys with the answer texts of the other questions of this engine
    /// (<see cref="GetAllQuestions"/> without the current one), shuffled, in as many passes as needed.
    /// </summary>
    /// <returns>the passes made, and whether it stopped for lack of other questions.</returns>
    private protected (int Passes, bool RanOut) AddAnswerDecoys(Question copy, int numDecoys)
    {
        var need = numDecoys - copy.Decoys.Count;
        var passes = 0;
        while (need > 0)
        {
            var others = GetAllQuestions(true);
            if (others.Length == 0) return (passes, true);
            passes++;
            Shuffle(others);
            foreach (var other in others)
            {
                if (need <= 0) break;
                copy.Decoys.Add(other.Text2);
                need--;
            }
        }
        return (passes, false);
    }

    /// <summary>Every question of POOL, NEED and FILL in id order; optionally without the current question.</summary>
    public virtual Question[] GetAllQuestions(bool removeCurrentQuestion)
    {
        var s = S;
        var all = new List<Question>();
        if (s.poolQuestions != null) all.AddRange(s.poolQuestions);
        if (s.needQuestions != null) all.AddRange(s.needQuestions);
        if (s.fillQuestions != null) all.AddRange(s.fillQuestions);
        all.Sort((a, b) => string.CompareOrdinal(a.Id, b.Id));
        if (removeCurrentQuestion && s.currentQuestion != null)
        {
            var index = all.FindIndex(q => q.Id == s.currentQuestion.Id);
            if (index >= 0) all.RemoveAt(index);
        }
        return all.ToArray();
    }
}
