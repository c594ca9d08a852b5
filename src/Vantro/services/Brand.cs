using System.Globalization;
using Platform.Backend;
using JsonCodec = Platform.Json.Json;

namespace Vantro.Service;

/// <summary>
/// Brands and vouchers: validates typed or scanned codes, queues the vouchers until a signed-in player exists,
/// consumes them for that player (which links the record to the brand), and holds the current brand and voucher.
/// A plain process-wide singleton; everything runs on the main thread.
/// </summary>
public class Brand
{
    public delegate void VoucherResponseDelegate(bool success, Vantro.ValueObject.Voucher? voucher);

    public delegate void ProcessResponseDelegate(bool success, string message);

    public delegate void EventVouchersProcessedHandler(bool processed);

    public delegate void EventBrandChangeHandler(Vantro.ValueObject.Brand? brand);

    public const string ConsumedDatePattern = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private static Brand? _me;

    static Brand()
    {
        Engine.Resetting += () => _me = null;
    }

    public event EventBrandChangeHandler? EventBrandChange;

    public event EventVouchersProcessedHandler? EventVouchersProcessed;

    /// <summary>The current brand, one of the content database's brands, or null.</summary>
    public Vantro.ValueObject.Brand? currentBrand;

    /// <summary>The voucher last read for this player.</summary>
    public Vantro.ValueObject.Voucher? currentVoucher;

    /// <summary>Validated vouchers waiting to be consumed, in the order they were validated.</summary>
    public List<Vantro.ValueObject.Voucher> voucherList = new();

    /// <summary>One entry per consumption answered since the queue was last cleared.</summary>
    public List<bool> successList = new();

    /// <summary>The queue length a running <see cref="ProcessVouchers"/> waits for; 0 while none runs.</summary>
    private int _processing;

    public static Brand Instance => _me ??= new Brand();

    /// <summary>The current brand; looked up from the record's brand while there is none.</summary>
    public Vantro.ValueObject.Brand? GetBrand
    {
        get
        {
            currentBrand ??= FindBrand("");
            return currentBrand;
        }
        set => currentBrand = value;
    }

    public Vantro.ValueObject.Voucher? GetVoucher
    {
        get => currentVoucher;
        set => currentVoucher = value;
    }

    /// <summary>The first content brand named <paramref name="brandName"/> or named by the player record; null otherwise.</summary>
    public Vantro.ValueObject.Brand? FindBrand(string? brandName)
    {
        var recordBrand = Profile.Instance.GetBrand();
        if (string.IsNullOrEmpty(brandName) && string.IsNullOrEmpty(recordBrand)) return null;
        var data = Data.Instance;
        if (!data.GetDataInitialised())
        {
            Log.Error("DATA IS NOT INITIALISED, PLEASE INITIALISE DATABASE FIRST BEFORE SCANNING VOUCHERS.");
            return null;
        }
        foreach (var brand in data.GetBrands())
        {
            if ((!string.IsNullOrEmpty(brandName) && brand.Name == brandName) ||
                (!string.IsNullOrEmpty(recordBrand) && brand.Name == recordBrand)) return brand;
        }
        return null;
    }

    /// <summary>Reads a voucher ("VOUCHER_GET"): (true, the voucher) or (false, null).</summary>
    public void GetVoucherDetails(string voucherCode, VoucherResponseDelegate? callback)
    {
        BackendSend.Send(BackendSend.TenantEvent("VOUCHER_GET")
            .SetEventAttribute("code", voucherCode ?? ""), reply =>
            {
                if (reply.HasErrors || reply.ScriptData?.GetValueOrDefault("voucher") is not Dictionary<string, object?> data)
                {
                    callback?.Invoke(false, null);
                    return;
                }
                callback?.Invoke(true, ReadVoucher(data));
            });
    }

    internal static Vantro.ValueObject.Voucher ReadVoucher(Dictionary<string, object?> data)
    {
        var voucher = new Vantro.ValueObject.Voucher
        {
            Brand = data.GetValueOrDefault("brand") as string ?? "",
            VoucherCode = data.GetValueOrDefault("code") as string ?? "",
            Expiry = data.GetValueOrDefault("expiry") as string ?? "",
            Duration = data.GetValueOrDefault("duration") is double d && double.IsFinite(d) && Math.Abs(d) < int.MaxValue ? (int)d : null,
            Consumed = data.GetValueOrDefault("consumed") as bool?,
        };
        if (data.GetValueOrDefault("consumedDate") is string text &&
            DateTime.TryParseExact(text, ConsumedDatePattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            voucher.ConsumedDate = date;
        return voucher;
    }

    /// <summary>Checks a voucher ("VOUCHER_CHECK"): success when the backend has no objection; the message is empty.</summary>
    public void CheckVoucherExpiry(string voucherCode, ProcessResponseDelegate? callback)
    {
        BackendSend.Send(BackendSend.TenantEvent("VOUCHER_CHECK")
            .SetEventAttribute("code", voucherCode ?? ""), reply => callback?.Invoke(!reply.HasErrors, ""));
    }

    /// <summary>Validates a code and queues its voucher: (true, empty), or (false, "INVALID_CODE" / "EXPIRED").</summary>
    public void CheckVoucher(string code, Data.GenericResponseDelegate? callback)
    {
        GetVoucherDetails(code, (found, voucher) =>
        {
            if (!found || voucher == null)
            {
                callback?.Invoke(false, "INVALID_CODE");
                return;
            }
            CheckVoucherExpiry(voucher.VoucherCode, (valid, _) =>
            {
                if (!valid)
                {
                    callback?.Invoke(false, "EXPIRED");
                    return;
                }
                voucherList.Add(voucher);
                currentBrand = FindBrand(voucher.Brand);
                currentVoucher = voucher;
                EventBrandChange?.Invoke(currentBrand);
                callback?.Invoke(true, "");
            });
        });
    }

    /// <summary>
    /// Consumes one voucher for the signed-in player, links the record to its brand and reads the voucher again
    /// (now with its consumption date).
    /// </summary>
    public void ConsumeVoucher(string code, string brand, ProcessResponseDelegate? callback)
    {
        BackendSend.Send(BackendSend.TenantEvent("VOUCHER_CONSUME")
            .SetEventAttribute("code", code ?? ""), reply =>
            {
                if (reply.HasErrors)
                {
                    callback?.Invoke(false, JsonCodec.Serialize(reply.Errors));
                    return;
                }
                var profile = Profile.Instance;
                var table = profile.GetTenantDetails();
                table["brand"] = brand;
                table["voucherCode"] = code;
                var details = new Dictionary<string, object?> { ["tenantDetails"] = profile.TenantDetailsForWrite(table) };
                profile.UpdateServerDetails(details, (written, message) =>
                {
                    if (!written)
                    {
                        callback?.Invoke(false, message);
                        return;
                    }
                    profile.UpdateCurrentBrand(brand);
                    profile.UpdateVoucherCode(code);
                    GetVoucherDetails(code ?? "", (found, voucher) =>
                    {
                        if (!found)
                        {
                            callback?.Invoke(false, message);
                            return;
                        }
                        currentBrand = FindBrand(brand);
                        currentVoucher = voucher;
                        callback?.Invoke(true, "");
                    });
                });
            }, clientTimeout: true);
    }

    /// <summary>
    /// Consumes every queued voucher side by side; when all have answered, the queue is cleared and
    /// <see cref="EventVouchersProcessed"/> is raised once. A call while consumptions are outstanding is ignored:
    /// those answers raise the event.
    /// </summary>
    public void ProcessVouchers()
    {
        if (_processing > 0) return;
        if (voucherList.Count == 0)
        {
            EventVouchersProcessed?.Invoke(true);
            return;
        }
        _processing = voucherList.Count;
        foreach (var voucher in voucherList.ToList())
            ConsumeVoucher(voucher.VoucherCode, voucher.Brand, ProccessVoucher);
    }

    /// <summary>The answer of one consumption started by <see cref="ProcessVouchers"/>.</summary>
    public void ProccessVoucher(bool success, string message)
    {
        if (_processing == 0) return;
        successList.Add(success);
        if (successList.Count < _processing) return;
        _processing = 0;
        voucherList.Clear();
        successList.Clear();
        EventBrandChange?.Invoke(currentBrand);
        EventVouchersProcessed?.Invoke(true);
    }

    /// <summary>Empties the queue and forgets the current brand and voucher (log-off).</summary>
    public void Reset()
    {
        voucherList = new List<Vantro.ValueObject.Voucher>();
        successList = new List<bool>();
        _processing = 0;
        currentBrand = null;
        currentVoucher = null;
        EventBrandChange?.Invoke(null);
    }
}
