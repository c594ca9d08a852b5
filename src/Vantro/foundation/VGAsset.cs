namespace Vantro.Service;

/// <summary>The two sprite names of one virtual good: its preview icon and the item itself.</summary>
public class VGAsset
{
    public string iconName { get; set; } = "";

    public string itemName { get; set; } = "";
}
