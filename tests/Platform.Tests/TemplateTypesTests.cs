using System.Text;
using Platform.Runtime;
using Platform.Templates;

namespace Platform.Tests;

/// <summary>
/// The registry the build generates, against a scan of the assemblies: what a template may name or make is entered
/// (a natively compiled program has no other way to find it), and nothing else is made.
/// </summary>
public class TemplateTypesTests
{
    [Theory]
    [InlineData(typeof(Component))] // the platform's components
    [InlineData(typeof(TemplateTypesTests))] // this assembly's
    public void Every_component_type_that_code_can_name_is_entered(Type ofAssembly)
    {
        var missing = ofAssembly.Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters &&
                        !typeof(Transform).IsAssignableFrom(t) && Nameable(t))
            .Where(t => TemplateTypes.Component(t.FullName!.Replace('+', '.'), out _) != t)
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_types_templates_and_clones_make_for_members_are_entered_and_no_others()
    {
        Assert.Equal(typeof(List<TplLabel>), TemplateTypes.ListOf(typeof(TplLabel))); // a list of components
        Assert.Equal(typeof(TplData), TemplateTypes.Creatable(typeof(TplData))); // a data class member
        Assert.Equal(typeof(List<int>), TemplateTypes.ListOf(typeof(int))); // a list inside that data class
        Assert.Null(TemplateTypes.Creatable(typeof(StringBuilder)));
        Assert.Null(TemplateTypes.Component("StringBuilder", out var problem));
        Assert.Equal("no component type of that name", problem);
    }

    private static bool Nameable(Type t) =>
        t.IsNested
            ? (t.IsNestedPublic || t.IsNestedAssembly || t.IsNestedFamORAssem) && Nameable(t.DeclaringType!)
            : t.IsPublic || t.IsNotPublic;
}
