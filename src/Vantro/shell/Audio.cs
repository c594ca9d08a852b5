using Platform.Runtime;

namespace Vantro.Service;

/// <summary>Music and sound effects (filled in with the interface shell).</summary>
public class Audio : Behaviour
{
}
