/*
 * Runs the service with ABC as its tenant and checks that the seeded vouchers, a voucher check and
 * the listed goods follow that code. The override of TenantCode is the only set-up; the test then
 * reads the table directly and sends requests as a client would.
 */
using Platform.Backend;

namespace Backend.Tests;

/// <summary>A service set up for another tenant: its seed rows and its goods carry that tenant's code.</summary>
public sealed class TenantSettingTests : BackendTest
{
    private const string Other = "ABC";

    protected override string TenantCode => Other;

    [Fact]
    public void The_vouchers_and_the_tenant_goods_are_the_setting_tenants()
    {
        var tenants = Service.WithDatabase(db => db.Query("SELECT DISTINCT tenant FROM vouchers", r => r.GetString(0)));
        Assert.Equal([Other], tenants);
        Assert.False(Call(new DeviceAuthenticationRequest()).HasErrors);
        Assert.False(Event("VOUCHER_CHECK", ("tenant", Other), ("code", "HALVORA-1001")).HasErrors);

        Assert.False(Register("learner").HasErrors);
        var goods = Call(new ListVirtualGoodsRequest().SetTags(["tenant_" + Other])).VirtualGoods.Select(g => g.ShortCode).ToList();
        Assert.Contains("BADGE_ABC_SPEED", goods);
        Assert.Contains("WALLPAPER_ABC_HALVORA", goods);
        // Goods tagged for another tenant must be absent, not merely listed beside ABC's.
        Assert.Empty(Call(new ListVirtualGoodsRequest().SetTags(["tenant_QTV"])).VirtualGoods);
    }
}
