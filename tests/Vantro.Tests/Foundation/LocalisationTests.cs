/*
 * Checks how the text table is read, how the language is chosen and stored, and what is shown when
 * a text is missing. LoadTexts puts a JSON table in place and returns the Localisation component,
 * while Utility.Lang looks keys up in it. The language comes from the "localisation" preference,
 * or from the device on a first run. A failed lookup gives back the key itself, so many assertions
 * expect a key as the result.
 */
using Platform.Runtime;
using Platform.Storage;
using Vantro.Service;

namespace Vantro.Tests.Foundation;

[Collection("app")]
public class LocalisationTests : AppTest
{
    /// <summary>
    /// In this raw string the doubled backslash reaches the JSON parser as an escaped one, so the
    /// parsed text holds a backslash and an n, which Localisation turns into a real line break. The
    /// null entry must be skipped without spoiling the rest of the table.
    /// </summary>
    private const string Texts = """
        {
          "first": [
            {"id": "HELLO", "english": "Hello", "italian": "Ciao", "french": ""},
            {"id": "ONLY_FR", "french": "Seulement"},
            {"id": "TWO_LINES", "english": "one\\ntwo"},
            {"id": "DUP", "english": "first"}
          ],
          "second": [
            {"id": "DUP", "english": "second", "german": "zweite"},
            null
          ]
        }
        """;

    [Fact]
    public void Language_switch_changes_texts_without_english_fallback()
    {
        var t = LoadTexts(Texts);
        Assert.True(t.IsInitialised);
        Assert.Equal("english", t.GetLanguage());
        Assert.Equal("Hello", Utility.Lang("HELLO"));
        Assert.Equal("ONLY_FR", Utility.Lang("ONLY_FR"));
        Assert.Equal("one\ntwo", Utility.Lang("TWO_LINES"));

        var raised = 0;
        // The handler is added after loading, so the count covers only the switches below: two
        // succeed and the refused one adds nothing.
        t.EventLocalisationUpdate += () => raised++;
        Assert.True(t.SwitchLanguage("italian"));
        Assert.Equal(1, raised);
        Assert.Equal("Ciao", Utility.Lang("HELLO"));
        Assert.Equal("ONLY_FR", Utility.Lang("ONLY_FR"));
        Assert.True(t.SwitchLanguage("french"));
        // HELLO has an empty French text, which counts as missing: the key is shown, not the
        // English text.
        Assert.Equal("HELLO", Utility.Lang("HELLO"));
        Assert.Equal("Seulement", Utility.Lang("ONLY_FR"));
        Assert.Equal("french", PlayerPrefs.GetString("localisation"));

        Assert.False(t.SwitchLanguage("klingon"));
        Assert.Equal("french", t.GetLanguage());
        Assert.Equal(2, raised);
    }

    [Fact]
    public void Missing_key_shows_the_key_and_the_first_duplicate_wins_in_every_language()
    {
        var t = LoadTexts(Texts);
        Assert.Equal("NOT_THERE", Utility.Lang("NOT_THERE"));
        Assert.Equal("first", Utility.Lang("DUP"));
        t.SwitchLanguage("german");
        // The first DUP record has no German text, and the second, which has one, is dropped as a
        // whole. Duplicates are settled by id and not per language, so the key shows instead of
        // "zweite".
        Assert.Equal("DUP", Utility.Lang("DUP"));
        Assert.True(t.SwitchLanguage("english"));
        Assert.True(t.HasText(""));
    }

    [Fact]
    public void Stored_language_is_used_and_an_unknown_one_falls_to_english()
    {
        PlayerPrefs.SetString("localisation", "italian");
        Assert.Equal("Ciao", LoadTexts(Texts) is { } t ? t.GetText("HELLO") : "");

        // Starts a second run inside the same test. The resource root and the preference must be
        // in place before AddComponent, because the component reads them as it wakes.
        Engine.ResetForTests();
        ResourceText.Root = ResourceDir;
        PlayerPrefs.SetString("localisation", "martian");
        var u = new SceneObject("Texts").AddComponent<Localisation>();
        Assert.Equal("english", u.GetLanguage());
        // The fallback holds for this run only: the unknown stored value is not overwritten,
        // unlike on a first run, where the chosen language is saved.
        Assert.Equal("martian", PlayerPrefs.GetString("localisation"));
    }

    /// <summary>
    /// The device name is lowercased and must then match a known language exactly, so "Chinese
    /// (Simplified)" falls to English. "Chinese" is accepted although the table above has no
    /// Chinese text, so the known languages do not come from the table.
    /// </summary>
    [Theory]
    [InlineData("Italian", "italian")]
    [InlineData("Chinese", "chinese")]
    [InlineData("Chinese (Simplified)", "english")]
    [InlineData("Swahili", "english")]
    public void First_run_takes_the_device_language_and_stores_it(string device, string expected)
    {
        DeviceSettings.SystemLanguage = () => device;
        var t = LoadTexts(Texts);
        Assert.Equal(expected, t.GetLanguage());
        Assert.Equal(expected, PlayerPrefs.GetString("localisation"));
    }

    /// <summary>
    /// An array at the top level counts as an initialised table without texts, while an empty
    /// object, or a group that is not a list of records, leaves it uninitialised.
    /// </summary>
    [Theory]
    [InlineData("not json", false)]
    [InlineData("{}", false)]
    [InlineData("{\"g\": [1, 2]}", false)]
    [InlineData("{\"g\": \"nope\"}", false)]
    [InlineData("[1, 2]", true)]
    public void Broken_tables_leave_keys_showing(string json, bool initialised)
    {
        var t = LoadTexts(json);
        Assert.Equal(initialised, t.IsInitialised);
        Assert.Equal("HELLO", Utility.Lang("HELLO"));
    }

    /// <summary>
    /// In the second case the group "g" is good and "h" is not. One bad group discards the whole
    /// table, so even HELLO shows as its key.
    /// </summary>
    [Theory]
    [InlineData(Texts, true)]
    [InlineData("{\"g\": [{\"id\": \"HELLO\", \"english\": \"Hello\"}], \"h\": \"nope\"}", false)]
    public void A_table_built_ahead_on_a_worker_is_the_one_the_wake_would_build(string json, bool initialised)
    {
        WriteResource("Data/languages", json);
        // Has to run after the resource is written and before the component is created, or the
        // wake would have no prepared table to take over.
        Localisation.PreloadTable();
        var t = new SceneObject("Texts").AddComponent<Localisation>();
        Assert.Equal(initialised, t.IsInitialised);
        Assert.Equal(initialised ? "Hello" : "HELLO", Utility.Lang("HELLO"));
        if (!initialised) return;
        Assert.Equal("first", Utility.Lang("DUP"));
        Assert.True(t.SwitchLanguage("italian"));
        Assert.Equal("Ciao", Utility.Lang("HELLO"));
    }

    [Fact]
    public void Missing_resource_leaves_the_table_uninitialised()
    {
        var t = new SceneObject("Texts").AddComponent<Localisation>();
        Assert.False(t.IsInitialised);
        Assert.Equal("HELLO", Utility.Lang("HELLO"));
    }
}
