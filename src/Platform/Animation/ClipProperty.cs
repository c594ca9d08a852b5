namespace Platform.Animation;

/// <summary>What a clip curve writes on its object.</summary>
public enum ClipProperty
{
    /// <summary>Anchored position of an interface rectangle, local position otherwise (x, y, z).</summary>
    Position,

    /// <summary>Local scale (x, y, z).</summary>
    Scale,

    /// <summary>Rotation about Z in degrees.</summary>
    Rotation,

    /// <summary>Opacity of the object's alpha target.</summary>
    Alpha,

    /// <summary>Colour of the object's colour target (r, g, b, a).</summary>
    Color,

    /// <summary>The picture of the object's sprite target, swapped at each key.</summary>
    Sprite,
}
