/*
 * Carries a good's code, price, category and texts as plain values; a null Price stays distinct
 * from a price of 0.
 */
namespace Vantro.ValueObject;

/// <summary>One good of the shop's catalogue.</summary>
public class VirtualGood
{
    public string? ShortCode { get; set; }

    public long? Price { get; set; }

    public string? TagList { get; set; }

    public Vantro.Service.Shop.VirtualGoodTypes Category { get; set; }

    public string? Name { get; set; }

    public string? Description { get; set; }

    public string? PropertySet { get; set; }
}
