namespace Platform.UI;

public enum MovementType
{
    Unrestricted,

    /// <summary>Content may be pulled past its ends and springs back.</summary>
    Elastic,

    Clamped,
}
