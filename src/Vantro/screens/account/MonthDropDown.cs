namespace Vantro.Controller.Main;

/// <summary>The month of a birth date, from "Data/months" (the name shown, the number as value).</summary>
public class MonthDropDown : SignUpDropDown
{
    public override void Initialize()
    {
        key = "name";
        value = "value";
        defaultText = Lang("MONTH_SELECTION");
        fileName = "months";
        base.Initialize();
    }
}
