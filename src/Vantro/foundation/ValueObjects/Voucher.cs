/*
 * Holds a voucher's code, player, brand and consumption state, with Clone giving an independent
 * copy.
 */
namespace Vantro.ValueObject;

/// <summary>A brand voucher.</summary>
public class Voucher
{
    public string VoucherCode { get; set; } = "";

    public string Player { get; set; } = "";

    public string Tenant { get; set; } = "";

    public string Expiry { get; set; } = "";

    public string Brand { get; set; } = "";

    /// <summary>Days of the brand's reminder programme from the consumption date.</summary>
    public int? Duration { get; set; }

    public bool? Consumed { get; set; }

    public DateTime? ConsumedDate { get; set; }

    /// <summary>
    /// Copies property by property, so one added to the class must be added here too, or the copy
    /// silently keeps its default.
    /// </summary>
    public Voucher Clone() => new()
    {
        VoucherCode = VoucherCode,
        Player = Player,
        Tenant = Tenant,
        Expiry = Expiry,
        Brand = Brand,
        Duration = Duration,
        Consumed = Consumed,
        ConsumedDate = ConsumedDate,
    };
}
