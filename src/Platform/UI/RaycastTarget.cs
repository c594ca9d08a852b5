namespace Platform.UI;

/// <summary>A graphic that can catch the pointer, as drawn in the last frame.</summary>
public readonly record struct RaycastTarget(Graphic Graphic, RectF ScreenRect, RectF Clip, bool Clipped);
