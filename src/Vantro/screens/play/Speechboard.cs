/*
 * Drives a speaking face and its bubble. ChangeExpression turns a fraction into a face index
 * through ScoreBands, and ChangeText passes a key to the bubble's text; both initialise on demand,
 * so they may be called before Start.
 */
using Vantro.Service;

namespace Vantro.Controller.Main;

/// <summary>The speaking character of the post-game screens: one face for the score band and a speech bubble.</summary>
public class Speechboard : Element
{
    public LocalisationGetterTMP? speechText;
    public SceneObject?[] expressions = [];

    public override void Initialize()
    {
        if (initialized) return;
        speechText = Child<LocalisationGetterTMP>("SpeechBubble/SpeechText");
        // Keeps the order of ScoreBands.Faces, because ChangeExpression compares array positions
        // with the band index. A face that is not found leaves a null slot, so the later ones stay
        // aligned.
        expressions = ScoreBands.Faces.Select(face => ChildObject("FacePanel/" + face)).ToArray();
        var label = Child<Text>("SpeechBubble/SpeechText");
        SetFont(label);
        if (!Config.hasSpeechBubble && label != null) label.Color = Utility.HexToColor("#ffffff");
        AddEasyTween(GetComponent<PanelTween>());
        initialized = true;
    }

    protected override void Start()
    {
        if (!initialized) Initialize();
        Animate();
    }

    public void ChangeText(string key)
    {
        if (!initialized) Initialize();
        speechText?.ChangeText(key);
    }

    public void ChangeExpression(float fraction)
    {
        if (!initialized) Initialize();
        var shown = ScoreBands.Below(fraction);
        for (var i = 0; i < expressions.Length; i++) expressions[i]?.SetActive(i == shown);
    }

    /// <summary>The key the speech bubble shows.</summary>
    public string SpeechKey => speechText?.stringName ?? "";
}
