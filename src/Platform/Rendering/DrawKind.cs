using Platform.Resources;

namespace Platform.Rendering;

public enum DrawKind
{
    /// <summary>A filled rectangle, or a textured one when <see cref="DrawCommand.Texture"/> is set.</summary>
    Quad,

    /// <summary>A run of glyphs of one face.</summary>
    Text,

    /// <summary>Clip what follows to <see cref="DrawCommand.Dest"/> (intersected with the current clip).</summary>
    PushClip,

    PopClip,
}
