/*
 * Compares the text keys named in the app's source with the language table shipped in the build
 * output. KeysInCode finds the source tree, reads its C# files and gathers keys with two patterns;
 * the main test then looks each one up in the table and reports the gaps together. The attribute
 * skips that test while the table is absent, but the check of the walk itself still runs, so a
 * broken pattern or path does not pass as an empty key set.
 */
using System.Text.RegularExpressions;

namespace Vantro.Tests.Foundation;

/// <summary>A fact that runs only once the app's build carries its text table.</summary>
public sealed class NeedsShippedTextsFactAttribute : FactAttribute
{
    public NeedsShippedTextsFactAttribute()
    {
        // Setting Skip makes xUnit report the test as skipped with this reason, where reading the
        // absent file would fail it.
        if (!File.Exists(TextKeyTests.ShippedTable))
            Skip = "resources/Data/languages.json is not in the app's build output yet; the key check runs once it is";
    }
}

/// <summary>Every text key that the app's code names exists, with a text, in all six languages.</summary>
public class TextKeyTests
{
    private static readonly string[] Languages = ["english", "chinese", "italian", "german", "indonesian", "french"];

    internal static string ShippedTable => Path.Combine(AppContext.BaseDirectory, "resources", "Data", "languages.json");

    // keys handed to the lookups, whatever they look like
    private static readonly Regex LookupCall = new(@"\b(?:Lang|GetText|HasText|ExtractText)\(\s*""([^""\\]+)""", RegexOptions.CultureInvariant);

    // any other literal shaped like a text key of the table's families (a literal ending in "_" is the prefix of a
    // key family, such as a goods name "SCR_SHOP_ITEMNAME_VG_" + code, not a key)
    private static readonly Regex KeyLiteral = new(
        @"""((?:SVC|SCR|TITLE|POPUP|LEVEL|LANGUAGE|USERDRIVER|GAME|REDEEM|REFRESHER|LAUNCHING)_[A-Z0-9_]*[A-Z0-9])""",
        RegexOptions.CultureInvariant);

    internal static string SourceRoot()
    {
        // Climbs from the test binaries towards the drive root until a folder holds the solution
        // file, so the depth of the output folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantro.sln"))) return Path.Combine(dir.FullName, "src", "Vantro");
        throw new InvalidOperationException("the source tree was not found above " + AppContext.BaseDirectory);
    }

    internal static SortedSet<string> KeysInCode()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(SourceRoot(), "*.cs", SearchOption.AllDirectories))
        {
            // Separators are unified first so that the two folder checks work on Windows paths
            // too.
            var rel = file.Replace('\\', '/');
            if (rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
            var text = File.ReadAllText(file);
            // A literal inside a lookup call may match both patterns; the set keeps it once.
            foreach (Match m in LookupCall.Matches(text)) keys.Add(m.Groups[1].Value);
            foreach (Match m in KeyLiteral.Matches(text)) keys.Add(m.Groups[1].Value);
        }
        return keys;
    }

    [Fact]
    public void The_walk_finds_the_keys_of_the_code()
    {
        var keys = KeysInCode();
        Assert.Contains("SCR_GS_CONNECTION_LOST", keys);
        Assert.Contains("POPUP_ERROR_TITLE", keys);
        // QD_ERROR is a member name in backend answers. Its prefix is not among the key families,
        // so only a lookup call could bring it in.
        Assert.DoesNotContain("QD_ERROR", keys);
    }

    [NeedsShippedTextsFact]
    public void Every_key_of_the_code_has_a_text_in_all_six_languages()
    {
        var table = Platform.Json.Json.DeserializeObject(File.ReadAllText(ShippedTable));
        Assert.NotNull(table);
        var entries = new Dictionary<string, IDictionary<string, object?>>(StringComparer.Ordinal);
        foreach (var (_, group) in table)
        {
            // Top-level members that are not lists carry no entries and are passed over. When an
            // id occurs twice, TryAdd keeps the first entry.
            if (group is not List<object?> list) continue;
            foreach (var item in list)
                if (item is IDictionary<string, object?> entry && entry.TryGetValue("id", out var id) && id is string key)
                    entries.TryAdd(key, entry);
        }

        var problems = new List<string>();
        foreach (var key in KeysInCode())
        {
            if (!entries.TryGetValue(key, out var entry))
            {
                problems.Add(key + ": missing");
                continue;
            }
            // A text of blanks only counts as missing, and each language is checked, so one key
            // can add up to six problems.
            foreach (var lang in Languages)
                if (!entry.TryGetValue(lang, out var text) || text is not string s || s.Trim().Length == 0)
                    problems.Add(key + ": no " + lang + " text");
        }
        Assert.True(problems.Count == 0, "Text keys without texts:\n" + string.Join("\n", problems));
    }
}
