using System.CommandLine;
using System.CommandLine.Parsing;

namespace Cli;

/// <summary>
/// The one way the programs (the app, the server, the benchmarks) declare what their command lines take. Each value
/// is read by a function that refuses a bad text with an <see cref="ArgumentException"/>, a
/// <see cref="FormatException"/> or an <see cref="IOException"/>; its message, after the option's name, becomes the
/// error the program stops with. An option may fall back on a setting of the environment, read by the same
/// function, when the command line does not name it.
/// </summary>
public static class Declare
{
    /// <summary>"NAME VALUE", or the <paramref name="environment"/> setting when the line has no NAME (else the type's default).</summary>
    public static Option<T> Value<T>(string name, string valueName, string description, Func<string, T> read, string? environment = null)
    {
        var option = new Option<T>(name)
        {
            Description = environment is null ? description : $"{description} (also the {environment} setting)",
            HelpName = valueName,
            CustomParser = result => Read(result, name, result.Tokens[0].Value, read),
        };
        if (environment is not null)
            option.DefaultValueFactory = result =>
                Environment.GetEnvironmentVariable(environment) is { Length: > 0 } text ? Read(result, environment, text, read) : default!;
        return option;
    }

    /// <summary>"NAME TEXT", taken as it stands.</summary>
    public static Option<string?> Text(string name, string valueName, string description) =>
        Value<string?>(name, valueName, description, text => text);

    /// <summary>"NAME VALUE", as often as the line likes; the values in their order (none when the line has no NAME).</summary>
    public static Option<IReadOnlyList<T>> Many<T>(string name, string valueName, string description, Func<string, T> read) =>
        new(name)
        {
            Description = description + " (may be given more than once)",
            HelpName = valueName,
            Arity = ArgumentArity.OneOrMore,
            CustomParser = result => result.Tokens.Select(t => Read(result, name, t.Value, read)).ToList(),
            DefaultValueFactory = _ => [],
        };

    /// <summary>"NAME" alone: true when the line has it.</summary>
    public static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>A positional value that may be left out (then <paramref name="otherwise"/>).</summary>
    public static Argument<T> Argument<T>(string name, string description, Func<string, T> read, T otherwise) =>
        new(name)
        {
            Description = description,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result => result.Tokens.Count == 0 ? otherwise : Read(result, name, result.Tokens[0].Value, read),
            DefaultValueFactory = _ => otherwise,
        };

    /// <summary>Positional values to the end of the line; <paramref name="otherwise"/> when there are none.</summary>
    public static Argument<IReadOnlyList<T>> Arguments<T>(string name, string description, Func<string, T> read, IReadOnlyList<T> otherwise) =>
        new(name)
        {
            Description = description,
            Arity = ArgumentArity.ZeroOrMore,
            CustomParser = result => result.Tokens.Count == 0 ? otherwise : result.Tokens.Select(t => Read(result, name, t.Value, read)).ToList(),
            DefaultValueFactory = _ => otherwise,
        };

    private static T Read<T>(ArgumentResult result, string name, string text, Func<string, T> read)
    {
        try
        {
            return read(text);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException or IOException or UnauthorizedAccessException)
        {
            result.AddError($"{name}: {e.Message}");
            return default!;
        }
    }
}
