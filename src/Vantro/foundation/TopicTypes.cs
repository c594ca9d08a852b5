/// <summary>The kinds of topic.</summary>
public class TopicTypes
{
    /// <summary>
    /// Upper case like the other kinds, so an ordinal comparison with "learning" fails.
    /// </summary>
    public const string LEARNING = "LEARNING";
    public const string PRACTICE = "PRACTICE";
    public const string PLACEMENT = "PLACEMENT";
    public const string ASSESSMENT = "ASSESSMENT";
    public const string SURVEY = "SURVEY";
}
