/// <summary>What the tappable grid asks of a round's target sequence (the hidden objects' bar).</summary>
public interface ISequenceSearch
{
    /// <summary>The sequence item matching the tapped item by name, taken off the items still to find; or null.</summary>
    SceneObject? IsItemInSequence(SceneObject item);

    /// <summary>The distinct names of the items still to find, in sequence order.</summary>
    List<string> GetRemainingElements();
}
