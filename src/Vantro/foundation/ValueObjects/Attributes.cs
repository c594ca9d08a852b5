using Vantro.Service;

namespace Vantro.ValueObject;

/// <summary>Whether a question and its answer options are presented as text, audio or image.</summary>
public class Attributes
{
    public bool questionText { get; set; }

    public bool questionAudio { get; set; }

    public bool questionImage { get; set; }

    public bool optionText { get; set; }

    public bool optionAudio { get; set; }

    public bool optionImage { get; set; }

    /// <summary>Reads the six switches by name; a null dictionary leaves them all false.</summary>
    public void Deserialize(Dictionary<string, object?>? dictionary)
    {
        if (dictionary == null) return;
        questionText = Utility.GetBoolean(dictionary, "questionText");
        questionAudio = Utility.GetBoolean(dictionary, "questionAudio");
        questionImage = Utility.GetBoolean(dictionary, "questionImage");
        optionText = Utility.GetBoolean(dictionary, "optionText");
        optionAudio = Utility.GetBoolean(dictionary, "optionAudio");
        optionImage = Utility.GetBoolean(dictionary, "optionImage");
    }

    public Attributes Clone() => (Attributes)MemberwiseClone();
}
