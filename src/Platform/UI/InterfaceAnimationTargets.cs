using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Platform.Animation;

namespace Platform.UI;

/// <summary>Hands the animation module the interface's way to fade a whole subtree: a canvas group.</summary>
internal static class InterfaceAnimationTargets
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "set once as the platform loads, before any object exists; it holds no state")]
    internal static void Install() => AnimationTargets.GroupMaker = obj => obj.AddComponent<CanvasGroup>();
}
