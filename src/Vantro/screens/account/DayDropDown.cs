using System.Globalization;

namespace Vantro.Controller.Main;

/// <summary>The day of a birth date: "1" to "31".</summary>
public class DayDropDown : SignUpDropDown
{
    public override void Initialize()
    {
        defaultText = Lang("DAY_SELECTION");
        base.Initialize();
        AddOptions(Enumerable.Range(1, 31).Select(d => d.ToString(CultureInfo.InvariantCulture)).ToList());
    }
}
