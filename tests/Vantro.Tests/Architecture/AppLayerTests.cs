using System.Reflection;
using System.Text.RegularExpressions;
using ArchUnitNET.Loader;
using Vantro.Service;
using Vantro.Tests.Foundation;
using ArchAssembly = System.Reflection.Assembly;

namespace Vantro.Tests.Architecture;

/// <summary>
/// The app's folders are its layers, each naming only those below it: foundation, engine, services, shell, games,
/// screens, and dev/ (the looking-at hooks of the command line) above them all with Program.cs. A type's layer is
/// the folder of the file that declares it. The arrows up that the app's design asks for are listed here by name,
/// with the reason beside each (docs/ARCHITECTURE.md, "The app's layers"); any other arrow up fails, and so does a
/// listed one that is gone.
/// </summary>
public sealed class AppLayerTests
{
    private static readonly string[] Layers = ["foundation", "engine", "services", "shell", "games", "screens", "dev"];

    /// <summary>Upward arrows the design imposes: from type, to type, why.</summary>
    private static readonly (string From, string To, string Why)[] Imposed =
    [
        // the root component of the persistent root object starts the app's services
        ("VantroSDK", "Vantro.Service.Notification", "the root adds the local notifications component to itself"),
        ("VantroSDK", "Vantro.Service.MessageListener", "the root adds the push-message counters to itself"),
        ("VantroSDK", "Vantro.Service.NativeAPI", "the root adds the share component to itself"),
        ("VantroSDK", "Vantro.Service.User", "the root adds the account service to itself; the watchdog logs the player off"),
        ("VantroSDK", "Vantro.Service.Audio", "the root adds the audio service to itself"),
        ("VantroSDK", "Vantro.Service.Brand", "a player made available gets reminder rules once a brand is current"),
        ("VantroSDK", "Vantro.Service.Profile", "a backend lost for the watchdog's time logs the player off"),
        ("VantroSDK", "Vantro.Controller.Overlay.PopupSystem", "the lost connection is a message popup, closed again when the backend is back"),
        // content data reads the engine's question states and the player's record
        ("Vantro.Service.Data", "Vantro.Service.MentaraEngine", "the engine's progress predicates are the one definition of the question states the content queries use"),
        ("Vantro.Service.Data", "Vantro.Service.Profile", "the topic cache key and the grade filter take the player's id and grade from the player record"),
        ("Vantro.ValueObject.VirtualGood", "Vantro.Service.Shop", "a good's category is the shop's goods-type enumeration"),
        ("Vantro.Service.Validation", "Vantro.Controller.Overlay.PopupSystem", "the password and e-mail rules show their own message popup on failure"),
        ("Vantro.Service.Validation", "Vantro.Service.Profile", "the age gate takes the birthday from the player record"),
        ("Vantro.Service.MentaraEngine", "Vantro.Service.Audio", "loading a question registers its clip with the audio service"),
        // services that the screens' types and the popup overlay serve
        ("Vantro.Service.Profile", "Vantro.Controller.UpdateDetailsScreen", "existing details are keyed by the profile-completion screen's PlayerDetailTypes"),
        ("Vantro.Service.Profile", "GenderSelection", "the record's gender is a member name of the gender picker's enumeration"),
        ("Vantro.Service.Profile", "Vantro.Controller.Profile.VirtualGood", "the record service listens to the goods tile's wallpaper-selection event"),
        ("Vantro.Service.Profile", "Vantro.Service.Screen", "log-off shows \"splash\" through the navigation service"),
        ("Vantro.Service.Profile", "Vantro.Controller.Overlay.PopupSystem", "log-off closes every popup"),
        ("Vantro.Service.User", "Vantro.Controller.Overlay.PopupSystem", "the password change shows its blocking notice and its outcome"),
        ("Vantro.Service.Newsfeed", "Vantro.Controller.Overlay.PopupSystem", "a comment on an unknown or failed news item shows its message popup"),
        ("Vantro.Service.NativeAPI", "Vantro.Controller.Overlay.PopupSystem", "the share stand-in says in a message popup that the text was copied"),
        ("Vantro.Service.Notification", "Vantro.Controller.Overlay.PopupSystem", "the reminder question listens to the overlay's cancel event"),
        ("Vantro.Service.Notification", "Vantro.Controller.Overlay.VSKCompliancePopup", "the reminder question opens in the compliance popup"),
        ("Vantro.Controller.AvatarUploader", "Vantro.Controller.Screen", "the uploader is a component derived from the screen base"),
        ("Vantro.Controller.AvatarUploader", "Vantro.VantroObject", "the uploader is a component derived from the screen base"),
        ("Vantro.Service.SignInChain", "Vantro.Controller.Screen", "the sign-in screens' completion shows its messages on the screen that signed in"),
        ("Vantro.Service.SignInChain", "Vantro.Service.Screen", "the sign-in screens' completion ends on \"home\" or on the form that completes the record"),
        ("Vantro.MenuDriver", "Vantro.Controller.Profile.SelfScreen", "the own-profile back check calls that screen's unsaved-avatar guard"),
    ];

    private static readonly ArchAssembly App = typeof(VantroSDK).Assembly;

    private static readonly Lazy<Dictionary<string, string>> LayerOfType = new(ReadLayers);

    private static readonly Lazy<ArchUnitNET.Domain.Architecture> Loaded =
        new(() => new ArchLoader().LoadAssemblies(App).Build());

    private static readonly Regex Namespace = new(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline);

    // a type declared at the top of a file (file-scoped namespaces: top-level declarations start the line)
    private static readonly Regex Declaration = new(
        @"^(?:(?:public|internal|static|sealed|abstract|partial|readonly|file|unsafe|ref)\s+)*" +
        @"(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+[\w<>\[\]?,.\s]+?)\s+(\w+)\s*(<[^>]*>)?",
        RegexOptions.Multiline);

    [Fact]
    public void Every_arrow_between_the_app_layers_points_down_or_is_one_the_design_imposes()
    {
        var imposed = Imposed.Select(a => (a.From, a.To)).ToHashSet();
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        var used = new HashSet<(string, string)>();
        foreach (var (from, to) in Arrows())
        {
            if (!LayerOfType.Value.TryGetValue(from, out var fromLayer) || !LayerOfType.Value.TryGetValue(to, out var toLayer))
                continue;
            if (Array.IndexOf(Layers, toLayer) <= Array.IndexOf(Layers, fromLayer)) continue;
            if (imposed.Contains((from, to))) used.Add((from, to));
            else wrong.Add($"{from} ({fromLayer}) -> {to} ({toLayer})");
        }
        Assert.True(wrong.Count == 0, "Arrows up between the app's layers:\n" + string.Join("\n", wrong));
        var gone = imposed.Where(a => !used.Contains(a)).Select(a => $"{a.Item1} -> {a.Item2}").ToList();
        Assert.True(gone.Count == 0, "Listed arrows up that the code no longer has:\n" + string.Join("\n", gone));
    }

    [Fact]
    public void Every_type_of_the_app_is_declared_in_a_layer_or_is_the_start_up()
    {
        string[] startUp = ["Vantro.Program", "Vantro.EmbeddedBackend"];
        var unplaced = App.GetTypes()
            // the app's own types: its namespaces and the global one (generators add types of theirs beside them)
            .Where(t => t.DeclaringType == null && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .Where(t => t.Namespace == null || t.Namespace == "Vantro" || t.Namespace.StartsWith("Vantro.", StringComparison.Ordinal))
            .Select(t => t.FullName!)
            .Where(name => !name.Contains('<') && !startUp.Contains(name) && !LayerOfType.Value.ContainsKey(name))
            .Order(StringComparer.Ordinal).ToList();
        Assert.True(unplaced.Count == 0, "Types the layer scan did not place:\n" + string.Join("\n", unplaced));
    }

    /// <summary>Each type-level dependency of the app, by the full names of the outermost declaring types.</summary>
    private static IEnumerable<(string From, string To)> Arrows()
    {
        var seen = new HashSet<(string, string)>();
        foreach (var type in Loaded.Value.Types)
        {
            var from = Outermost(type.FullName);
            foreach (var dependency in type.Dependencies)
            {
                var arrow = (from, Outermost(dependency.Target.FullName));
                if (arrow.from != arrow.Item2 && seen.Add(arrow)) yield return arrow;
            }
        }
    }

    /// <summary>The outermost declaring type of a type name, without generic arguments.</summary>
    private static string Outermost(string fullName)
    {
        var end = fullName.IndexOfAny(['+', '/', '[']);
        return end < 0 ? fullName : fullName[..end];
    }

    /// <summary>The layer of every top-level type of the app, from the folder of the file that declares it.</summary>
    private static Dictionary<string, string> ReadLayers()
    {
        var root = TextKeyTests.SourceRoot();
        var layers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var layer in Layers)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, layer), "*.cs", SearchOption.AllDirectories))
            {
                var text = File.ReadAllText(file);
                var ns = Namespace.Match(text) is { Success: true } m ? m.Groups[1].Value + "." : "";
                foreach (Match declared in Declaration.Matches(text))
                {
                    var arity = declared.Groups[2].Success ? "`" + (declared.Groups[2].Value.Count(c => c == ',') + 1) : "";
                    layers[ns + declared.Groups[1].Value + arity] = layer;
                }
            }
        }
        return layers;
    }
}
