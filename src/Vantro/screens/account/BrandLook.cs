using Vantro.Service;

namespace Vantro.Controller;

/// <summary>The current brand's look for the account screens: an item counts only when its value is a text.</summary>
public static class BrandLook
{
    /// <summary>Whether there is a current brand at all.</summary>
    public static bool HasBrand => Brand.Instance.GetBrand != null;

    /// <summary>The text of the current brand's item, or null (no brand, no such item, or not a text).</summary>
    public static string? Item(string name) => Brand.Instance.GetBrand?.Items?.GetValueOrDefault(name) as string;

    /// <summary>Applies the brand now and again at every brand change of the player record; the answer stops it.</summary>
    public static Action Follow(Action apply)
    {
        apply();
        var profile = Service.Profile.Instance;
        Service.Profile.UpdateBrandEventHandler handler = () => apply();
        profile.EventUpdateBrand += handler;
        return () => profile.EventUpdateBrand -= handler;
    }
}
