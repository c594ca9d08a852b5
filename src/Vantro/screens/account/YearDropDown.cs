using System.Globalization;

namespace Vantro.Controller.Main;

/// <summary>The year of a birth date: this year of the device clock and the 109 before it, newest first.</summary>
public class YearDropDown : SignUpDropDown
{
    public override void Initialize()
    {
        defaultText = Lang("YEAR_SELECTION");
        base.Initialize();
        var year = WallClock.Now.Year;
        AddOptions(Enumerable.Range(0, 110).Select(i => (year - i).ToString(CultureInfo.InvariantCulture)).ToList());
    }
}
