namespace Vantro.Controller.Main;

/// <summary>The country, from "Data/countries" (the name shown, the "alpha-2" code as value).</summary>
public class CountryDropDown : SignUpDropDown
{
    public override void Initialize()
    {
        key = "name";
        value = "alpha-2";
        defaultText = Lang("COUNTRY_SELECTION");
        fileName = "countries";
        base.Initialize();
    }
}
