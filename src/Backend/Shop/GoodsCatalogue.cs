using System.Globalization;

namespace Backend.Shop;

/// <summary>One virtual good of the tenant's catalogue: its tags name the lists it is in and its type.</summary>
internal sealed record Good(string ShortCode, string Name, string Description, string Tags, long Cost, string Type)
{
    public IReadOnlyList<string> TagList { get; } = Tags.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Rewards (badges, brand wallpapers) are given, not sold: they cost nothing.</summary>
    public bool IsReward => Cost == 0;
}

/// <summary>
/// The goods this service offers: the avatar characters, hair styles, costumes and wallpapers of the shop, the
/// tenant's badges and brand wallpapers. Costs are in coins (the catalogue's currency-2 cost). The tenant's goods
/// are named after the tenant code of the service's setting (<see cref="For"/>).
/// </summary>
internal sealed class GoodsCatalogue
{
    public const string Common = "common";
    public const string Store = "store";

    /// <summary>The tenant's badges, "BADGE_" + tenant code + "_" + each of these.</summary>
    private static readonly string[] Badges =
    [
        "CRITICALTHINKING1", "CRITICALTHINKING2", "CRITICALTHINKING3",
        "VISUALPROCESSING1", "VISUALPROCESSING2", "VISUALPROCESSING3",
        "WORKINGMEMORY1", "WORKINGMEMORY2", "WORKINGMEMORY3",
        "SPEED", "MILESTONE", "CREATIVITY",
    ];

    private static readonly string[] PatternWallpapers =
    [
        "WALLPAPER_PATTERN_TRIANGLES", "WALLPAPER_PATTERN_ARTDECO", "WALLPAPER_PATTERN_HIVE", "WALLPAPER_PATTERN_BOXY",
        "WALLPAPER_PATTERN_SCALES", "WALLPAPER_PATTERN_ZIGZAGLINES", "WALLPAPER_PATTERN_CUBES",
        "WALLPAPER_PATTERN_SQUARES", "WALLPAPER_PATTERN_KNOTS", "WALLPAPER_PATTERN_CROSSHATCH",
        "WALLPAPER_PATTERN_CANDYSTRIPES", "WALLPAPER_PATTERN_SUNBURST",
    ];

    /// <summary>The tenant's brand wallpapers, "WALLPAPER_" + tenant code + "_" + each of these.</summary>
    private static readonly string[] BrandWallpapers = ["HALVORA", "PELLICOR"];

    private static readonly string[] Characters =
        ["CHARACTER_BASE_SKIN1", "CHARACTER_BASE_SKIN2", "CHARACTER_BASE_SKIN3", "CHARACTER_BASE_SKIN4", "CHARACTER_BASE_SKIN5"];

    private static readonly string[] Hair =
    [
        "HAIR_LONG_BLONDE", "HAIR_LONG_BLACK", "HAIR_LONG_BROWN", "HAIR_LONG_GINGER", "HAIR_VERYSHORT_GINGER",
        "HAIR_VERYSHORT_BROWN", "HAIR_VERYSHORT_BLACK", "HAIR_VERYSHORT_BLONDE", "HAIR_COWLICK_GINGER",
        "HAIR_COWLICK_GREY", "HAIR_COWLICK_BROWN", "HAIR_COWLICK_BLACK", "HAIR_COWLICK_BLONDE", "HAIR_BUN_BROWN",
        "HAIR_BUN_BLONDE", "HAIR_BUN_GREY", "HAIR_BOB_PURPLE", "HAIR_BOB_BLONDE", "HAIR_BOB_BROWN", "HAIR_BOB_GINGER",
        "HAIR_LONG_GREY", "HAIR_FLIPPY_BLACK",
    ];

    private static readonly string[] Costumes =
    [
        "COSTUME_GLASSES_CIRCLETHIN", "COSTUME_FACE_BEARD_GINGER", "COSTUME_FACE_BEARD_BLACK", "COSTUME_FACE_BEARD_BROWN",
        "COSTUME_FACE_BEARD_BLONDE", "COSTUME_FACE_LOVE", "COSTUME_FACE_DELIRIOUS", "COSTUME_FACE_DISGUISE",
        "COSTUME_FACE_LIPS_RED", "COSTUME_FACE_MO_BROWN", "COSTUME_GLASSES_3D", "COSTUME_GLASSES_AVIATOR",
        "COSTUME_GLASSES_QUORB", "COSTUME_GLASSES_EYEPATCH", "COSTUME_GLASSES_HALF_BLUE", "COSTUME_GLASSES_LIME",
        "COSTUME_GLASSES_MONOCLE", "COSTUME_GLASSES_RETRO", "COSTUME_GLASSES_ROSE", "COSTUME_GLASSES_SQUARE",
        "COSTUME_GLASSES_SHUTTER", "COSTUME_HEAD_BAND_RED", "COSTUME_HEAD_BOW_PURPLE", "COSTUME_HEAD_AVIATOR",
        "COSTUME_HEAD_BOWLER", "COSTUME_HEAD_CROWN_ROYAL", "COSTUME_HEAD_FEDORA", "COSTUME_HEAD_HARDHAT",
        "COSTUME_NECK_JEWELLERY_GOLDHEART", "COSTUME_NECK_BOWTIE_SPOTTY", "COSTUME_HEAD_PILOT",
    ];

    public const long HairCost = 30;
    public const long CostumeCost = 50;
    public const long WallpaperCost = 40;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, GoodsCatalogue> ByTenant =
        new(StringComparer.Ordinal);

    private readonly Dictionary<string, Good> _byCode;

    private GoodsCatalogue(string tenant)
    {
        Tenant = tenant;
        Goods = Build(tenant);
        _byCode = Goods.ToDictionary(g => g.ShortCode, StringComparer.Ordinal);
    }

    /// <summary>The catalogue of a tenant (built once per code).</summary>
    public static GoodsCatalogue For(string tenant) => ByTenant.GetOrAdd(tenant, t => new GoodsCatalogue(t));

    public string Tenant { get; }

    public IReadOnlyList<Good> Goods { get; }

    public Good? Find(string shortCode) => _byCode.GetValueOrDefault(shortCode);

    /// <summary>The goods carrying every one of the tags, in catalogue order.</summary>
    public IEnumerable<Good> Tagged(IReadOnlyCollection<string> tags) =>
        Goods.Where(g => tags.All(t => g.TagList.Contains(t, StringComparer.Ordinal)));

    private static List<Good> Build(string tenant)
    {
        var tenantTag = "tenant_" + tenant;
        var goods = new List<Good>();
        void Add(IEnumerable<string> codes, string tags, long cost, string type, string description)
        {
            foreach (var code in codes) goods.Add(new Good(code, NameOf(code, type, tenant), description, tags, cost, type));
        }
        Add(Characters, $"{Common},{Store},character", 0, "character", "A face for your avatar.");
        Add(Hair, $"{Common},{Store},hair", HairCost, "hair", "A hair style for your avatar.");
        Add(Costumes, $"{Common},{Store},costume", CostumeCost, "costume", "Something to wear for your avatar.");
        Add(PatternWallpapers, $"{Common},{Store},wallpaper", WallpaperCost, "wallpaper", "A wallpaper for your profile.");
        Add(BrandWallpapers.Select(w => "WALLPAPER_" + tenant + "_" + w), $"{tenantTag},wallpaper", 0, "wallpaper", "A brand wallpaper.");
        Add(Badges.Select(b => "BADGE_" + tenant + "_" + b), $"{tenantTag},badge", 0, "badge", "A badge earned by playing.");
        return goods;
    }

    /// <summary>"HAIR_BOB_GINGER" -> "Bob Ginger"; the type word and the tenant code are left out.</summary>
    private static string NameOf(string code, string type, string tenant)
    {
        var words = code.Split('_').Skip(1).Where(w => w != tenant && w != "PATTERN" && w != "BASE");
        var text = string.Join(' ', words).ToLowerInvariant();
        var name = CultureInfo.InvariantCulture.TextInfo.ToTitleCase(text);
        return name.Length > 0 ? name : type;
    }
}
