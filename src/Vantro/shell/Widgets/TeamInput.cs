namespace Vantro.Controller;

/// <summary>The inline input of the team screens; no behaviour of its own.</summary>
public class TeamInput : InlineInput
{
}
