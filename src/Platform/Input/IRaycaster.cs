using System.Numerics;
using Platform.Runtime;

namespace Platform.Input;

/// <summary>Finds the object that catches the pointer at a screen point among the things it knows of.</summary>
public interface IRaycaster
{
    /// <summary>The topmost object under the screen pixel (y down) that catches the pointer, or null.</summary>
    SceneObject? RaycastTop(Vector2 screen);
}
