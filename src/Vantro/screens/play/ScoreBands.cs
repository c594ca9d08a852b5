using Vantro.Service;

namespace Vantro.Controller.Main;

/// <summary>
/// The score fraction of a finished game and the bands the post-game screens read from it. Every edge is a
/// single-precision constant; a fraction that is not a number (no points at all) fails every test and takes the
/// top band.
/// </summary>
public static class ScoreBands
{
    private static readonly float[] Edges = [0.2f, 0.5f, 0.65f, 0.75f, 0.9f];
    private static readonly string[] Names = ["20", "50", "65", "75", "90", "100"];

    private static readonly string[] SummarySpeeches =
    [
        "SCR_GOVER_SPEECH_20_SUMMARY", "SCR_GOVER_SPEECH_50_SUMMARY", "SCR_GOVER_SPEECH_65_SUMMARY",
        "SCR_GOVER_SPEECH_75_SUMMARY", "SCR_GOVER_SPEECH_90_SUMMARY", "SCR_GOVER_SPEECH_100_SUMMARY",
    ];

    private static readonly string[] ShareSpeeches =
    [
        "SCR_GOVER_SPEECH_20_SHARE", "SCR_GOVER_SPEECH_50_SHARE", "SCR_GOVER_SPEECH_65_SHARE",
        "SCR_GOVER_SPEECH_75_SHARE", "SCR_GOVER_SPEECH_90_SHARE", "SCR_GOVER_SPEECH_100_SHARE",
    ];

    private static readonly string[] NextSpeeches =
    [
        "SCR_GOVER_SPEECH_20_NEXT", "SCR_GOVER_SPEECH_50_NEXT", "SCR_GOVER_SPEECH_65_NEXT",
        "SCR_GOVER_SPEECH_75_NEXT", "SCR_GOVER_SPEECH_90_NEXT", "SCR_GOVER_SPEECH_100_NEXT",
    ];

    /// <summary>Correct points over total points, both as single-precision floats.</summary>
    public static float Fraction(State state) => (float)state.CurrentPointsCorrect / (float)state.CurrentPointsTotal;

    /// <summary>The first band whose edge the fraction does not exceed (the summary's speech).</summary>
    public static int UpTo(float fraction)
    {
        for (var i = 0; i < Edges.Length; i++)
            if (fraction <= Edges[i]) return i;
        return Edges.Length;
    }

    /// <summary>The first band whose edge lies above the fraction (faces, the share and next screens' speech).</summary>
    public static int Below(float fraction)
    {
        for (var i = 0; i < Edges.Length; i++)
            if (fraction < Edges[i]) return i;
        return Edges.Length;
    }

    public static string SummarySpeech(float fraction) => SummarySpeeches[UpTo(fraction)];

    public static string ShareSpeech(float fraction) => ShareSpeeches[Below(fraction)];

    public static string NextSpeech(float fraction) => NextSpeeches[Below(fraction)];

    public static string Face(float fraction) => "Face" + Names[Below(fraction)];

    /// <summary>The face objects of the speech board, in band order.</summary>
    public static IReadOnlyList<string> Faces { get; } = Names.Select(n => "Face" + n).ToArray();
}
