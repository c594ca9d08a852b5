namespace Platform.Animation;

/// <summary>
/// An alpha target that fades its object's whole subtree (the interface's canvas group). An object's own
/// <see cref="IAlphaTarget"/>s come before it; it comes before the colour of the object's graphic.
/// </summary>
public interface IAlphaGroup : IAlphaTarget;
