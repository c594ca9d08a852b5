/*
 * Checks that click calls written in a UI template reach the named methods, and that the CJK font
 * has the characters the data files use. The first test parses a template, instantiates it and
 * clicks its button; the second compares the files with the font directly and needs no UI tree.
 */
using Platform.Input;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Templates;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// The template below refers to this class and its methods by name, so renaming any of them breaks
/// the binding.
/// </summary>
public sealed class TabTarget : Behaviour
{
    public List<string> Calls { get; } = new();
    public void ChangeScreen(string key) => Calls.Add(key);
    public void Ping() => Calls.Add("ping");
}

[Collection("runtime")]
public sealed class TemplateBindingTests : UiTest
{
    [Fact]
    public void Clicks_bound_in_a_template_call_the_named_method_with_its_argument()
    {
        var tree = TemplateLibrary.Instantiate(TemplateLibrary.Parse("""
        {
          "name": "Bar",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "type": "Canvas" }, { "type": "TabTarget" } ],
          "children": [
            {
              "name": "Home",
              "rect": { "sizeDelta": [200, 200] },
              "components": [
                { "type": "Image" },
                { "type": "Button", "onClickCalls": [
                  { "target": { "ref": "." }, "method": "ChangeScreen", "argument": "home" },
                  { "target": { "ref": "." }, "component": "TabTarget", "method": "Ping" }
                ] }
              ]
            }
          ]
        }
        """));
        TestInput.Click("Bar/Home");
        // One call names its component and the other does not. Both must reach the root's
        // TabTarget, in the order listed.
        Assert.Equal(["home", "ping"], tree.GetComponent<TabTarget>()!.Calls);
    }

    [Fact]
    public void Every_chinese_character_of_the_text_table_is_in_the_cjk_font()
    {
        var root = Path.GetDirectoryName(FontsFolder)!;
        var face = Fonts.Get(Fonts.CjkName)!;
        var missing = new SortedSet<string>();
        // Whole files are scanned, keys included, and by rune, so a character stored as a
        // surrogate pair is looked up as one code point.
        foreach (var file in Directory.GetFiles(Path.Combine(root, "Data"), "*.json"))
        foreach (var rune in File.ReadAllText(file).EnumerateRunes())
            if (rune.Value >= 0x2E80 && !face.Covers(rune.Value)) missing.Add(rune.ToString());
        Assert.True(missing.Count == 0, "not in yuanti.ttf (run Fonts/yuanti.subset.sh): " + string.Concat(missing));
    }
}
