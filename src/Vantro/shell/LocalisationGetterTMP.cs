/// <summary>Keeps the rich text label of its object equal to its key's text in the current language.</summary>
public class LocalisationGetterTMP : LocalisationBinder
{
}
