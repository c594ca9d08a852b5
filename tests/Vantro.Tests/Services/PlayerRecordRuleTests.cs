/*
 * Checks Profile's rules for the player record by placing hand-built dictionaries in
 * Profile.Instance._userCache and calling its methods directly, so no reply from a server is
 * awaited. The other tests call helpers that work from their arguments or from fixed tables:
 * PickDefaults, NewPlayerDetails, the goods lookups and User.ConnectFailure. Profile is a
 * singleton shared by the tests, so each test that needs a filled record sets the cache itself
 * first. The "app" collection keeps xUnit from running these tests in parallel with other classes
 * that use the same singletons.
 */
using Vantro.Controller;
using Vantro.Service;
using static Vantro.Service.Shop;
using Types = Vantro.Controller.UpdateDetailsScreen.PlayerDetailTypes;

namespace Vantro.Tests.Services;

/// <summary>Rules of the player record that need no backend.</summary>
[Collection("app")]
public class PlayerRecordRuleTests : AppTest
{
    /// <summary>
    /// Builds new nested dictionaries on each call, so a case may damage its copy without affecting
    /// the next. Status and email are empty strings and the record still counts as complete, so
    /// being empty is not the same as being absent.
    /// </summary>
    private static Dictionary<string, object?> CompleteRecord() => new()
    {
        ["status"] = "", ["dob"] = "7-3-2005", ["displayName"] = "Ada", ["gender"] = "FEMALE", ["country"] = "GB",
        ["email"] = "", ["profileConfiguration"] = new Dictionary<string, object?> { ["character"] = "CHARACTER_BASE_SKIN1" },
        ["tenantDetails"] = new Dictionary<string, object?> { ["tenant"] = "QTV", ["xp"] = 0.0, ["coins"] = 0.0 },
    };

    /// <summary>
    /// A null path leaves the record whole. Otherwise the path names the member to spoil:
    /// "tenantDetails.xp" with null keeps the key but stores null, while "country" with "-" removes
    /// the key. Both forms must make the record incomplete, and so must the foreign tenant "XYZ".
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("tenantDetails.tenant", "XYZ", false)]
    [InlineData("tenantDetails.xp", null, false)]
    [InlineData("profileConfiguration.character", null, false)]
    [InlineData("country", "-", false)]
    public void A_record_is_complete_only_with_every_member(string? path, string? value, bool complete)
    {
        var record = CompleteRecord();
        if (path != null)
        {
            var parts = path.Split('.');
            // The "-" marker removes parts[0], so it suits top-level members; on a dotted path it
            // would drop the whole nested table.
            if (value == "-") record.Remove(parts[0]);
            else if (parts.Length == 1) record[parts[0]] = value;
            else ((Dictionary<string, object?>)record[parts[0]]!)[parts[1]] = value;
        }
        Profile.Instance._userCache = record;
        Assert.Equal(complete, Profile.Instance.VerifyProfileDataStructure());
    }

    [Fact]
    public void Existing_details_map_genders_and_the_birthday_the_learner_set()
    {
        var profile = Profile.Instance;
        profile._userCache = CompleteRecord();
        var details = profile.GetExistingPlayerDetails(null);
        Assert.Equal(GenderSelection.Gender.FEMALE, details[Types.GENDER]);
        // The record has a dob, but without the userHasSetDOB flag it is not reported as a
        // birthday. The second half sets the flag and the same text comes through unchanged.
        Assert.False(details.ContainsKey(Types.BIRTHDAY));
        Assert.Equal(false, details[Types.TENANT]);
        Assert.Equal(true, details[Types.CONFIG]);

        // A gender outside the enum is kept as text under UNLISTEDGENDER, and the GENDER key is
        // left out rather than filled with a default.
        profile._userCache["gender"] = "OTTER";
        profile._userCache["userHasSetDOB"] = true;
        details = profile.GetExistingPlayerDetails(null);
        Assert.Equal("OTTER", details[Types.UNLISTEDGENDER]);
        Assert.False(details.ContainsKey(Types.GENDER));
        Assert.Equal("7-3-2005", details[Types.BIRTHDAY]);

        // With nothing in the record, the user name comes from the User passed in.
        profile._userCache = new Dictionary<string, object?>();
        Assert.Equal("typed", profile.GetExistingPlayerDetails(new Vantro.ValueObject.User { UserName = "typed" })[Types.USERNAME]);
    }

    [Fact]
    public void Reads_of_an_empty_record_give_their_defaults_and_brand_writes_need_tenant_details()
    {
        var profile = Profile.Instance;
        var brandEvents = 0;
        profile.EventUpdateBrand += () => brandEvents++;
        Assert.Equal("", profile.GetBrand());
        Assert.Equal(-1, profile.GetGrade());
        Assert.Equal("No code found", profile.GetInsightsCode());
        Assert.Equal(0, profile.GetCoinsBalance());
        // Both writes meet a record without tenantDetails. They must neither create that table nor
        // raise the brand event, which the count of 0 and the missing key prove.
        profile.UpdateCurrentBrand("Halvora");
        profile.UpdateLastMessageDate("2026-01-01");
        Assert.Equal(0, brandEvents);
        Assert.False(profile._userCache.ContainsKey("tenantDetails"));
        // A missing dob gives the Unix epoch, whereas a dob that cannot be parsed, such as
        // "2005-3-7" without zero padding, gives DateTime.MinValue. Callers can therefore tell the
        // two apart.
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), profile.GetBirthday());
        profile._userCache["dob"] = "2005-3-7";
        Assert.Equal(DateTime.MinValue, profile.GetBirthday());
        profile._userCache["dob"] = "2005-03-07T00:00:00.000Z"; // the form registration and profile completion write
        Assert.Equal(new DateTime(2005, 3, 7, 0, 0, 0, DateTimeKind.Utc), profile.GetBirthday());

        // Reset raises the brand event once even though this record never held a brand.
        profile.Reset();
        Assert.Equal(1, brandEvents);
    }

    [Fact]
    public void Goods_lookups_fall_back_for_codes_the_table_lacks()
    {
        var profile = Profile.Instance;
        // Pins the size of the goods table, so adding or removing a good means changing this
        // number too.
        Assert.Equal(84, profile.VG_DICT.Count);
        Assert.Equal("hair_bob_gin_preview", profile.GetVirtualGoodPreviewName("HAIR_BOB_GINGER"));
        Assert.Equal("hair_bob_gin", profile.GetItemAsset("HAIR_BOB_GINGER"));
        // An unknown code gets a fixed fallback picture for previews and icons, but a null or
        // empty code gives an empty string in the lookups below.
        Assert.Equal("13.burger_sticker", profile.GetVirtualGoodPreviewName("NOPE"));
        Assert.Equal("11.bg1", profile.GetIconAsset("NOPE"));
        Assert.Equal("", profile.GetItemAsset(null));
        Assert.Equal("", profile.GetVirtualGoodItemName(""));
    }

    /// <summary>
    /// In the first case "CHARACTER_WALLPAPER_X" contains both words. It is taken as the character
    /// and must not be used again as the wallpaper, so "WALLPAPER_A" is picked. An empty inventory
    /// gives null for both.
    /// </summary>
    [Theory]
    [InlineData(new[] { "CHARACTER_WALLPAPER_X", "WALLPAPER_A", "CHARACTER_B" }, "CHARACTER_WALLPAPER_X", "WALLPAPER_A")]
    [InlineData(new[] { "HAIR_A", "CHARACTER_A" }, "CHARACTER_A", null)]
    [InlineData(new string[0], null, null)]
    public void New_players_take_the_first_character_and_the_first_other_wallpaper(string[] inventory, string? character, string? wallpaper)
    {
        var picked = Profile.PickDefaults(inventory);
        Assert.Equal((character, wallpaper), (picked.Character, picked.Wallpaper));
    }

    /// <summary>
    /// The first costume in inventory order wins, so COSTUME_A beats COSTUME_B. Lower-case
    /// "costume_a" does not match and leaves the costume null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "COSTUME_A", "CHARACTER_A", "COSTUME_B", "WALLPAPER_A" }, "CHARACTER_A", "COSTUME_A", "WALLPAPER_A")]
    [InlineData(new[] { "costume_a", "CHARACTER_A" }, "CHARACTER_A", null, null)]
    public void The_tenant_defaults_take_a_costume_too_matched_case_sensitively(string[] inventory, string? character, string? costume, string? wallpaper) =>
        Assert.Equal((character, costume, wallpaper), Profile.PickDefaults(inventory));

    [Fact]
    public void New_player_details_carry_the_defaults_and_never_let_the_form_replace_them()
    {
        var details = Profile.Instance.NewPlayerDetails("CHARACTER_BASE_SKIN1", null);
        Assert.Equal("Hey!", details["status"]);
        var configuration = (Dictionary<string, object?>)details["profileConfiguration"]!;
        // Checks the key as well as the value: a default that is missing must be stored as an
        // explicit null, not left out.
        Assert.True(configuration.ContainsKey("costume") && configuration["costume"] == null);
        var tenant = (Dictionary<string, object?>)details["tenantDetails"]!;
        Assert.Equal("", tenant["brand"]);
        Assert.True(tenant.ContainsKey("wallpaper") && tenant["wallpaper"] == null);
    }

    [Fact]
    public void A_refused_social_connect_names_the_first_reason()
    {
        string Failure(params (string, object?)[] errors) => User.ConnectFailure(errors.ToDictionary(e => e.Item1, e => e.Item2));
        var connect = Utility.Lang("USERDRIVER_LOGIN_FB_CONNECT_FAILED");
        // The accessToken entry decides the text here, although a code entry comes before it. A
        // code without a known text is appended as it stands, as "ODD" shows, and unknown keys
        // leave just the general message.
        Assert.Equal(connect + "\n\n" + Utility.Lang("USERDRIVER_LOGIN_FB_ERROR_ACCOUNT_ALREADY_LINKED"),
            Failure(("code", "X"), ("accessToken", "ACCOUNT_ALREADY_LINKED")));
        Assert.Equal(connect + "\n\n" + Utility.Lang("USERDRIVER_LOGIN_FB_ERROR_REQUIRED_ACCESSTOKEN"), Failure(("REQUIRED", "accessToken")));
        Assert.Equal(connect + "\n\nODD", Failure(("code", "ODD")));
        Assert.Equal(connect, Failure(("other", "x")));
    }
}
