using Platform.Runtime;

namespace Vantro.Service;

/// <summary>Component of the persistent root object (filled in with the player services).</summary>
public class MessageListener : Behaviour
{
}
