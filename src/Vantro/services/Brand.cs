namespace Vantro.Service;

/// <summary>Brands and vouchers (filled in with the player services).</summary>
public class Brand
{
    private static Brand? _me;

    static Brand()
    {
        Platform.Runtime.Engine.Resetting += () => _me = null;
    }

    public static Brand Instance => _me ??= new Brand();

    /// <summary>The current brand, or null.</summary>
    public object? currentBrand;
}
