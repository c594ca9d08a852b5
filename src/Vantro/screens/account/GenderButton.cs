using Vantro.Controller;

/// <summary>One button of the gender picker; the picker does the work.</summary>
public class GenderButton : Element
{
    protected override void Awake()
    {
    }
}
