using ArchUnitNET.Domain;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using static ArchUnitNET.Fluent.ArchRuleDefinition;
using static ArchUnitNET.Fluent.Slices.SliceRuleDefinition;

namespace Platform.Tests;

/// <summary>
/// The platform's modules (one namespace each, one folder each) in one order: each names only the modules before it.
/// docs/ARCHITECTURE.md says why each stands where it does.
/// </summary>
public class ArchitectureTests
{
    /// <summary>Bottom first. "Platform" is the root namespace: the plain values every module shares.</summary>
    public static readonly string[] Order =
    [
        "Platform", "Runtime", "Json", "Storage", "Resources", "Rendering", "Device", "Input", "Templates", "Animation",
        "UI", "World", "Physics2D", "Audio", "Media", "Qr", "Net", "Backend", "Analytics", "Notifications", "Social",
        "Hosting",
    ];

    private static readonly Architecture Platform =
        new ArchLoader().LoadAssemblies(typeof(Runtime.Engine).Assembly).Build();

    private static string Namespace(string module) => module == "Platform" ? "Platform" : "Platform." + module;

    [Fact]
    public void Every_module_names_only_the_modules_below_it()
    {
        for (var i = 0; i < Order.Length - 1; i++)
        {
            var above = string.Join("|", Order[(i + 1)..]);
            var module = Types().That().ResideInNamespace(Namespace(Order[i]));
            module.Should().NotDependOnAny(Types().That().ResideInNamespaceMatching($@"^Platform\.({above})(\..*)?$"))
                .Because($"{Order[i]} stands below {above.Replace("|", ", ")}")
                .Check(Platform);
        }
    }

    [Fact]
    public void Every_namespace_of_the_platform_has_its_place_in_the_order()
    {
        var unplaced = Platform.Namespaces.Where(n => n.Types.Any()).Select(n => n.FullName)
            .Where(n => !Order.Select(Namespace).Contains(n)).ToList();
        Assert.Empty(unplaced);
    }

    [Fact]
    public void No_cycle_of_types_runs_across_two_modules() =>
        Slices().Matching("Platform.(*)").Should().BeFreeOfCycles().Check(Platform);
}
