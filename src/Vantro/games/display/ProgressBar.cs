/// <summary>One marker per round of the game, each marked correct or incorrect as the rounds are answered.</summary>
public class ProgressBar : Behaviour
{
    public const string MARKER_TEMPLATE = "Prefabs/vsk_common/ProgressMarker";

    public List<ProgressMarker>? progressMarkers;

    public void AddProgressMarkers(int count)
    {
        progressMarkers = new List<ProgressMarker>();
        var template = TemplateLibrary.Load(MARKER_TEMPLATE);
        if (template == null) return;
        for (var i = 0; i < count; i++)
        {
            var marker = template.Instantiate(Transform).GetComponent<ProgressMarker>();
            if (marker != null) progressMarkers.Add(marker);
        }
    }

    /// <summary>Marks the first marker not yet used; nothing when all are used or there are none.</summary>
    public void SetCorrect(bool correct) => progressMarkers?.Find(m => !m.GetUsed())?.SetCorrect(correct);
}
