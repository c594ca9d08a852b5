/*
 * Changes the signed-in player's cached record, writes selections and details to the backend, and
 * looks up goods, badges and achievements. The local setters write into _userCache and then raise
 * the matching event, so a handler that reads the record back sees the new value. Avatar and
 * wallpaper selections go through WriteSelection: UpdateServerDetails sends them,
 * RefreshCurrentUser replaces _userCache with a newly loaded record, and then the events are
 * raised from that record. Codes become sprite names through VG_DICT, which is filled at
 * construction and must be in place before a lookup. The goods tiles reach SelectWallpaper through
 * a static event that ListenEvent subscribes to.
 */
using Platform.Backend;
using JsonCodec = Platform.Json.Json;

namespace Vantro.Service;

/// <summary>Record changes, the goods table, the selection tests, badges and achievements.</summary>
public partial class Profile
{
    /// <summary>
    /// Both texts are handed to the callback as keys, not as translated text; the caller has to
    /// look them up before showing them.
    /// </summary>
    public const string ItemSelectSuccess = "SCR_PROFILE_ITEM_SELECT_SUCCESS";
    public const string ItemSelectFailed = "SCR_PROFILE_ITEM_SELECT_FAILED";

    /// <summary>The goods table: short code and the sprite of the good; its preview is the sprite + "_preview".</summary>
    private static readonly (string ShortCode, string Item)[] GoodsTable =
    [
        ("BADGE_QTV_CRITICALTHINKING1", "badge_qtv_CriticalThinking1"),
        ("BADGE_QTV_CRITICALTHINKING2", "badge_qtv_CriticalThinking2"),
        ("BADGE_QTV_CRITICALTHINKING3", "badge_qtv_CriticalThinking3"),
        ("BADGE_QTV_VISUALPROCESSING1", "badge_qtv_VisualProcessing1"),
        ("BADGE_QTV_VISUALPROCESSING2", "badge_qtv_VisualProcessing2"),
        ("BADGE_QTV_VISUALPROCESSING3", "badge_qtv_VisualProcessing3"),
        ("BADGE_QTV_WORKINGMEMORY1", "badge_qtv_WorkingMemory1"),
        ("BADGE_QTV_WORKINGMEMORY2", "badge_qtv_WorkingMemory2"),
        ("BADGE_QTV_WORKINGMEMORY3", "badge_qtv_WorkingMemory3"),
        ("BADGE_QTV_SPEED", "badge_qtv_speed"),
        ("BADGE_QTV_MILESTONE", "badge_qtv_milestone"),
        ("BADGE_QTV_CREATIVITY", "badge_qtv_creativity"),
        ("WALLPAPER_PATTERN_TRIANGLES", "wallpaper_qtv_triangles"),
        ("WALLPAPER_PATTERN_ARTDECO", "wallpaper_qtv_artdeco"),
        ("WALLPAPER_PATTERN_HIVE", "wallpaper_qtv_hive"),
        ("WALLPAPER_PATTERN_BOXY", "wallpaper_qtv_boxy"),
        ("WALLPAPER_PATTERN_SCALES", "wallpaper_qtv_scales"),
        ("WALLPAPER_PATTERN_ZIGZAGLINES", "wallpaper_qtv_zigzaglines"),
        ("WALLPAPER_PATTERN_CUBES", "wallpaper_qtv_cubes"),
        ("WALLPAPER_PATTERN_SQUARES", "wallpaper_qtv_squares"),
        ("WALLPAPER_PATTERN_KNOTS", "wallpaper_qtv_knots"),
        ("WALLPAPER_PATTERN_CROSSHATCH", "wallpaper_qtv_crosshatch"),
        ("WALLPAPER_PATTERN_CANDYSTRIPES", "wallpaper_qtv_candystripes"),
        ("WALLPAPER_PATTERN_SUNBURST", "wallpaper_qtv_sunburst"),
        ("WALLPAPER_QTV_HALVORA", "wallpaper_qtv_halvora"),
        ("WALLPAPER_QTV_PELLICOR", "wallpaper_qtv_pellicor"),
        ("CHARACTER_BASE_SKIN1", "base_skin1_profile"),
        ("CHARACTER_BASE_SKIN2", "base_skin2_profile"),
        ("CHARACTER_BASE_SKIN3", "base_skin3_profile"),
        ("CHARACTER_BASE_SKIN4", "base_skin4_profile"),
        ("CHARACTER_BASE_SKIN5", "base_skin5_profile"),
        ("HAIR_LONG_BLONDE", "hair_long_blnd"),
        ("HAIR_LONG_BLACK", "hair_long_blk"),
        ("HAIR_LONG_BROWN", "hair_long_br"),
        ("HAIR_LONG_GINGER", "hair_long_gin"),
        ("HAIR_VERYSHORT_GINGER", "hair_veryshort_gin"),
        ("HAIR_VERYSHORT_BROWN", "hair_veryshort_br"),
        ("HAIR_VERYSHORT_BLACK", "hair_veryshort_blk"),
        ("HAIR_VERYSHORT_BLONDE", "hair_veryshort_blnd"),
        ("COSTUME_GLASSES_CIRCLETHIN", "cos_glasses_circlethin"),
        ("COSTUME_FACE_BEARD_GINGER", "cos_face_beard_gin"),
        ("COSTUME_FACE_BEARD_BLACK", "cos_face_beard_bla"),
        ("COSTUME_FACE_BEARD_BROWN", "cos_face_beard_br"),
        ("COSTUME_FACE_BEARD_BLONDE", "cos_face_beard_blnd"),
        ("COSTUME_FACE_LOVE", "cos_face_crazylove"),
        ("COSTUME_FACE_DELIRIOUS", "cos_face_delirious"),
        ("COSTUME_FACE_DISGUISE", "cos_face_disguise"),
        ("COSTUME_FACE_LIPS_RED", "cos_face_lips_red"),
        ("COSTUME_FACE_MO_BROWN", "cos_face_moustache_br"),
        ("COSTUME_GLASSES_3D", "cos_glasses_3d"),
        ("COSTUME_GLASSES_AVIATOR", "cos_glasses_aviator"),
        ("COSTUME_GLASSES_QUORB", "cos_glasses_quorb"),
        ("COSTUME_GLASSES_EYEPATCH", "cos_glasses_eyepatch"),
        ("COSTUME_GLASSES_HALF_BLUE", "cos_glasses_half_bl"),
        ("COSTUME_GLASSES_LIME", "cos_glasses_lime"),
        ("COSTUME_GLASSES_MONOCLE", "cos_glasses_monocle"),
        ("COSTUME_GLASSES_RETRO", "cos_glasses_retro"),
        ("COSTUME_GLASSES_ROSE", "cos_glasses_rose"),
        ("COSTUME_GLASSES_SQUARE", "cos_glasses_square"),
        ("COSTUME_GLASSES_SHUTTER", "cos_glasses_shutter_gr"),
        ("COSTUME_HEAD_BAND_RED", "cos_head_band_red"),
        ("COSTUME_HEAD_BOW_PURPLE", "cos_head_bow_prpl"),
        ("COSTUME_HEAD_AVIATOR", "cos_head_aviator"),
        ("COSTUME_HEAD_BOWLER", "cos_head_bowler"),
        ("COSTUME_HEAD_CROWN_ROYAL", "cos_head_crown_royal"),
        ("COSTUME_HEAD_FEDORA", "cos_head_fedora"),
        ("COSTUME_HEAD_HARDHAT", "cos_head_hardhat"),
        ("COSTUME_NECK_JEWELLERY_GOLDHEART", "cos_neck_jewellery_goldheart"),
        ("COSTUME_NECK_BOWTIE_SPOTTY", "cos_neck_bowtie_spotty"),
        ("COSTUME_HEAD_PILOT", "cos_head_pilot"),
        ("HAIR_COWLICK_GINGER", "hair_cowlick_gin"),
        ("HAIR_COWLICK_GREY", "hair_cowlick_grey"),
        ("HAIR_COWLICK_BROWN", "hair_cowlick_br"),
        ("HAIR_COWLICK_BLACK", "hair_cowlick_blk"),
        ("HAIR_COWLICK_BLONDE", "hair_cowlick_blnd"),
        ("HAIR_BUN_BROWN", "hair_bun_br"),
        ("HAIR_BUN_BLONDE", "hair_bun_blnd"),
        ("HAIR_BUN_GREY", "hair_bun_grey"),
        ("HAIR_BOB_PURPLE", "hair_bob_prpl"),
        ("HAIR_BOB_BLONDE", "hair_bob_blnd"),
        ("HAIR_BOB_BROWN", "hair_bob_br"),
        ("HAIR_BOB_GINGER", "hair_bob_gin"),
        ("HAIR_LONG_GREY", "hair_long_grey"),
        ("HAIR_FLIPPY_BLACK", "hair_flippy_blk"),    ];

    /// <summary>
    /// Runs from the constructor, so the lookups work before a player is signed in, and Reset
    /// leaves the table alone. HAIR_LONG_GREY, for example, gets the item name "hair_long_grey" and
    /// the icon name "hair_long_grey_preview".
    /// </summary>
    private void BuildGoodsTable()
    {
        // Assignment through the indexer lets a later row replace an earlier one with the same
        // code, where Add would throw. VG_DICT compares ordinally, so codes must match in case as
        // well.
        foreach (var (code, item) in GoodsTable)
            VG_DICT[code] = new VGAsset { itemName = item, iconName = item + "_preview" };
    }

    // ---- local setters --------------------------------------------------------------------------------------------

    private Dictionary<string, object?>? EnsureTable(string key)
    {
        // Without a record there is nothing to attach a table to; callers skip their write on null
        // but still raise their event.
        if (_userCache == null) return null;
        // This is the record's own table, not a copy, so what the caller writes into it changes
        // the record directly.
        if (_userCache.GetValueOrDefault(key) is Dictionary<string, object?> table) return table;
        table = new Dictionary<string, object?>();
        // A missing member, and also one that is null or not a table, is replaced by the new empty
        // table, so the caller's value has a place in the record.
        _userCache[key] = table;
        return table;
    }

    /// <summary>
    /// Changes the local record alone. ChangeUserDisplayName calls it after both backend writes
    /// have succeeded, so a refused name never reaches the record or the event by that path.
    /// </summary>
    public void UpdateName(string? newName)
    {
        if (_userCache != null) _userCache["displayName"] = newName;
        // The event is raised even when there is no record. The record keeps a null name as null,
        // while handlers get an empty text because the delegate takes a non-null string.
        EventUpdateDisplayName?.Invoke(newName ?? "");
    }

    public void UpdateStatus(string? newStatus)
    {
        if (_userCache != null) _userCache["status"] = newStatus;
        EventUpdateStatus?.Invoke(newStatus ?? "");
    }

    /// <summary>
    /// Sets the grade without raising an event, so a view already showing the grade has to read
    /// GetGrade again.
    /// </summary>
    public void UpdateGrade(int grade)
    {
        // Numbers are stored as double because IntOf, which the getters use, has no case for int.
        // Grade 7 stored as 7.0 reads back as 7; stored as a boxed int it would fall to the
        // default case and read back as 0.
        if (_userCache != null) _userCache["grade"] = (double)grade;
    }

    public void UpdateExpBalance(int newExp)
    {
        var table = EnsureTable("tenantDetails");
        if (table != null) table["xp"] = (double)newExp;
        // The event carries no value. It comes after the write so that a handler calling
        // GetExpBalance gets the new number.
        EventUpdateExp?.Invoke();
    }

    public void UpdateCoinsBalance(int newCoins)
    {
        var table = EnsureTable("tenantDetails");
        if (table != null) table["coins"] = (double)newCoins;
        EventUpdateCurrency?.Invoke();
    }

    /// <summary>
    /// The wallpaper is kept in "tenantDetails", unlike the avatar pieces, which are kept in
    /// "profileConfiguration"; GetWallpaper reads it from the same place.
    /// </summary>
    public void UpdateWallpaper(string? newWallpaperCode)
    {
        var table = EnsureTable("tenantDetails");
        if (table != null) table["wallpaper"] = newWallpaperCode;
        EventUpdateSelectedVG?.Invoke(Shop.VirtualGoodTypes.wallpaper, newWallpaperCode ?? "");
    }

    private void UpdatePiece(Shop.VirtualGoodTypes type, string? code)
    {
        var table = EnsureTable("profileConfiguration");
        // The enum member's own name is the key, so character, hair and costume must keep their
        // exact spelling: GetCharacter, GetHair and GetCostume read those names as literals.
        // Renaming a member would make the setter and the getter use different keys.
        if (table != null) table[type.ToString()] = code;
        EventUpdateSelectedVG?.Invoke(type, code ?? "");
    }

    public void UpdateCharacter(string? newCharacterCode) => UpdatePiece(Shop.VirtualGoodTypes.character, newCharacterCode);

    public void UpdateHair(string? newHairCode) => UpdatePiece(Shop.VirtualGoodTypes.hair, newHairCode);

    public void UpdateCostume(string? newCostumeCode) => UpdatePiece(Shop.VirtualGoodTypes.costume, newCostumeCode);

    /// <summary>Sets the record's brand; nothing at all without a "tenantDetails" table.</summary>
    public void UpdateCurrentBrand(string? newBrand)
    {
        if (TenantTable() is not { } table) return;
        table["brand"] = newBrand;
        EventUpdateBrand?.Invoke();
    }

    /// <summary>
    /// Unlike the brand and the last message date, a voucher code creates a missing "tenantDetails"
    /// table. No event is raised.
    /// </summary>
    public void UpdateVoucherCode(string? newVoucherCode)
    {
        var table = EnsureTable("tenantDetails");
        if (table != null) table["voucherCode"] = newVoucherCode;
    }

    /// <summary>Sets the date of the last daily brand question; nothing at all without a "tenantDetails" table.</summary>
    public void UpdateLastMessageDate(string? lastMessage)
    {
        if (TenantTable() is not { } table) return;
        table["lastDailyDate"] = lastMessage;
    }

    /// <summary>
    /// Re-publishes the record: name, XP, coins, status, wallpaper, character, hair and costume, in that order,
    /// each through its event. Values are passed on as they stand; a member the record lacks is not added.
    /// </summary>
    public void ReloadPlayerContent()
    {
        EventUpdateDisplayName?.Invoke(GetName() ?? "");
        EventUpdateExp?.Invoke();
        EventUpdateCurrency?.Invoke();
        EventUpdateStatus?.Invoke(GetStatus() ?? "");
        // GetWallpaper already turns a missing value into an empty text, so it needs no fallback
        // here; the other text getters can return null.
        EventUpdateSelectedVG?.Invoke(Shop.VirtualGoodTypes.wallpaper, GetWallpaper());
        EventUpdateSelectedVG?.Invoke(Shop.VirtualGoodTypes.character, GetCharacter() ?? "");
        EventUpdateSelectedVG?.Invoke(Shop.VirtualGoodTypes.hair, GetHair() ?? "");
        EventUpdateSelectedVG?.Invoke(Shop.VirtualGoodTypes.costume, GetCostume() ?? "");
    }

    // ---- backend changes ------------------------------------------------------------------------------------------

    /// <summary>Sets the status locally at once and writes it to the backend.</summary>
    public void ChangeUserStatus(string newStatus, GenericResponseDelegate? callback)
    {
        // The event has already run when the request is sent, so the interface shows the new
        // status without waiting; the callback reports on the backend write alone.
        UpdateStatus(newStatus);
        UpdateServerDetails(new Dictionary<string, object?> { ["status"] = newStatus }, callback);
    }

    /// <summary>Writes the e-mail address only; the cached record is not changed.</summary>
    public void ChangeEmail(string newEmail, GenericResponseDelegate? callback) =>
        UpdateServerDetails(new Dictionary<string, object?> { ["email"] = newEmail }, callback);

    /// <summary>
    /// All three pieces are named in every write, so pass the current code for a piece that is to
    /// stay as it is.
    /// </summary>
    public void UpdateAvatar(string? characterId, string? costumeId, string? hairId, GenericResponseDelegate? callback) =>
        WriteAvatar(characterId, costumeId, hairId, callback);

    /// <summary>
    /// Sends empty texts rather than null. VerifyProfileDataStructure rejects a null character,
    /// whereas an empty one passes that test.
    /// </summary>
    public void RemoveAvatarPieces(GenericResponseDelegate? callback) => WriteAvatar("", "", "", callback);

    private void WriteAvatar(string? character, string? costume, string? hair, GenericResponseDelegate? callback)
    {
        var details = new Dictionary<string, object?>
        {
            ["profileConfiguration"] = new Dictionary<string, object?>
            {
                ["character"] = character, ["costume"] = costume, ["hair"] = hair,
            },
        };
        // The cached record is not touched before the write. Both steps below run after the
        // refresh, so handlers are given the pieces of the reloaded record rather than the
        // arguments passed in.
        WriteSelection(details, callback, () =>
        {
            EventUpdateProfile?.Invoke();
            ReloadPlayerContent();
        });
    }

    /// <summary>
    /// Selects a wallpaper: written into the cached record at once, then sent with the rest of "tenantDetails"
    /// (without the balances and the code, which the backend owns), then the record is refreshed.
    /// </summary>
    public void SelectWallpaper(Shop.VirtualGoodTypes type, string shortCode, GenericResponseDelegate? callback)
    {
        var table = TenantTable();
        Dictionary<string, object?> sent;
        if (table != null)
        {
            // The cached table must be changed before the copy is made, or the copy would carry
            // the old wallpaper. A table with xp 120, coins 40, a brand and a wallpaper is sent as
            // the brand and the new wallpaper; the removals touch the copy, so the cached balances
            // stay.
            table["wallpaper"] = shortCode;
            sent = TenantDetailsForWrite(table);
        }
        else sent = new Dictionary<string, object?> { ["wallpaper"] = shortCode };
        // What is published is the wallpaper in the refreshed record, which need not be the short
        // code that was passed in.
        WriteSelection(new Dictionary<string, object?> { ["tenantDetails"] = sent }, callback, () => UpdateWallpaper(GetWallpaper()));
    }

    /// <summary>
    /// Writes a selection, then refreshes the record; once both have succeeded <paramref name="refreshed"/> runs
    /// before the callback's success. Either failing answers the selection's failure.
    /// </summary>
    private void WriteSelection(Dictionary<string, object?> details, GenericResponseDelegate? callback, Action refreshed) =>
        UpdateServerDetails(details, (written, _) =>
        {
            // A failed write stops here without a refresh, so the player stays signed in.
            if (!written)
            {
                callback?.Invoke(false, ItemSelectFailed);
                return;
            }
            // Success here can also mean that the backend fetch failed and the stored copy of the
            // record was loaded instead; the events then show that copy.
            RefreshCurrentUser((ok, _) =>
            {
                // By this point RefreshCurrentUser has already marked the player unavailable and
                // logged off, so the callback runs with an emptied record and must not count on
                // player data.
                if (!ok)
                {
                    callback?.Invoke(false, ItemSelectFailed);
                    return;
                }
                refreshed();
                callback?.Invoke(true, ItemSelectSuccess);
            });
        });

    // ---- goods lookups --------------------------------------------------------------------------------------------

    public string GetVirtualGoodItemName(string? shortCode) =>
        !string.IsNullOrEmpty(shortCode) && VG_DICT.TryGetValue(shortCode, out var asset) ? asset.itemName : "";

    /// <summary>
    /// A null code is printed and an unknown one is not; both give an empty text.
    /// </summary>
    public string GetItemAsset(string? shortCode)
    {
        if (shortCode == null)
        {
            Print("shortCode is [null].");
            return "";
        }
        return VG_DICT.TryGetValue(shortCode, out var asset) ? asset.itemName : "";
    }

    /// <summary>
    /// Falls back to a fixed sprite name instead of an empty text, so the caller always has a name
    /// to load. GetIconAsset reads the same icon name but has a different fallback.
    /// </summary>
    public string GetVirtualGoodPreviewName(string? shortCode) =>
        shortCode != null && VG_DICT.TryGetValue(shortCode, out var asset) ? asset.iconName : "13.burger_sticker";

    public string GetIconAsset(string? shortCode) =>
        shortCode != null && VG_DICT.TryGetValue(shortCode, out var asset) ? asset.iconName : "11.bg1";

    // ---- selection tests ------------------------------------------------------------------------------------------

    public bool IsVGSelected(Shop.VirtualGoodTypes type, string? shortCode)
    {
        // A record without a wallpaper reads as an empty text, so an empty code counts as selected
        // then, and a null code never does.
        if (type == Shop.VirtualGoodTypes.wallpaper) return GetWallpaper() == shortCode;
        var configuration = ConfigurationTable();
        var name = Shop.Instance.GetVirtualGoodType(type);
        // A piece missing from the table is never selected, not even for a null code. A piece that
        // is present with a null value does match a null code.
        if (configuration == null || !configuration.TryGetValue(name, out var value)) return false;
        return value as string == shortCode;
    }

    /// <summary>
    /// Looks in "profileConfiguration" alone, and gives null when the table or the piece is missing
    /// or the value is not text.
    /// </summary>
    public string? FindSelectedVG(string? playerId, Shop.VirtualGoodTypes type) =>
        ConfigurationTable()?.GetValueOrDefault(Shop.Instance.GetVirtualGoodType(type)) as string;

    /// <summary>
    /// Goes from the record's character code to its sprite. Without a character the null code makes
    /// GetItemAsset print a line and return an empty text.
    /// </summary>
    public string GetPlayerHeadIcon(string? userId) => GetItemAsset(GetCharacter());

    public string GetPlayerCostIcon(string? userId) => GetItemAsset(GetCostume());

    // ---- badges and achievements ----------------------------------------------------------------------------------

    /// <summary>A player's badges: (true, the reply's script data as JSON text), or (false, an empty text).</summary>
    public void GetPlayerBadges(string userID, GenericResponseDelegate? callback)
    {
        BackendSend.Send(new LogEventRequest("PROFILE_GET_PLAYER_BADGES")
            .SetEventAttribute("player", userID ?? ""), reply =>
            {
                // A reply without script data still counts as success and is answered as an empty
                // JSON object, so the caller can parse the text in either case.
                if (reply.HasErrors) callback?.Invoke(false, "");
                else callback?.Invoke(true, JsonCodec.Serialize(reply.ScriptData ?? new Dictionary<string, object?>()));
            });
    }

    /// <summary>The achievements, fetched once; later calls answer the same list without traffic.</summary>
    public void GetAchievementList(GetAchievementsListDelegate? callback)
    {
        // A filled list is the sign that the fetch has been done, so an empty answer from the
        // backend is asked for again on the next call. Reset puts a new list in place, which makes
        // the next player's first call fetch.
        if (achievementsList.Count > 0)
        {
            callback?.Invoke(true, achievementsList);
            return;
        }
        BackendSend.Send(new ListAchievementsRequest(), reply =>
        {
            if (reply.HasErrors)
            {
                callback?.Invoke(false, null);
                return;
            }
            foreach (var a in reply.Achievements)
            {
                achievementsList.Add(new Vantro.ValueObject.AchievementItem
                {
                    ShortCode = a.ShortCode, Name = a.Name, Description = a.Description, Earned = a.Earned,
                });
            }
            // Callers receive the cached list itself, so a change they make to it shows up in
            // later answers.
            callback?.Invoke(true, achievementsList);
        });
    }

    // ---- the goods tiles' wallpaper event -------------------------------------------------------------------------

    /// <summary>Answers the wallpaper taps of the goods tiles.</summary>
    public void ListenEvent() => Vantro.Controller.Profile.VirtualGood.selectWallpaperEvent += OnSelectWallpaper;

    /// <summary>
    /// Must name the same method on the same instance as ListenEvent, or nothing is removed.
    /// Instance subscribes once on creation; a second ListenEvent without this call in between
    /// would handle each tap twice. While subscribed, the static event keeps this object alive.
    /// </summary>
    public void RemoveEvent() => Vantro.Controller.Profile.VirtualGood.selectWallpaperEvent -= OnSelectWallpaper;

    private void OnSelectWallpaper(Shop.VirtualGoodTypes type, string shortCode, GenericResponseDelegate callback) =>
        SelectWallpaper(type, shortCode, callback);
}
