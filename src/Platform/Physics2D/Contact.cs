using System.Numerics;

namespace Platform.Physics2D;

/// <summary>One contact between two shapes: the normal points from the first to the second; a positive depth is
/// overlap, a small negative one a gap that is about to close.</summary>
internal readonly record struct Contact(Vector2 Normal, float Depth, Vector2 Point);
