using System.CommandLine;

namespace Cli;

/// <summary>
/// Reads a program's command line against what it declared (<see cref="Declare"/>). A line that is wrong (an
/// unknown option, a missing or bad value, a required option left out) stops the program with its errors on
/// standard error and exit code 2, never a stack trace; "--help" prints the options and stops with 0.
/// </summary>
public static class CommandLines
{
    public const int WrongLine = 2;

    // "@FILE" is a value like any other here, never a file of more arguments.
    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    /// <summary>The parse of a line without errors; a wrong line throws <see cref="ArgumentException"/> with every error, one a line.</summary>
    public static ParseResult Check(Command command, IReadOnlyList<string> args)
    {
        var result = command.Parse(args, Configuration);
        if (result.Errors.Count > 0)
            throw new ArgumentException(string.Join(Environment.NewLine, result.Errors.Select(e => e.Message).Distinct()));
        return result;
    }

    /// <summary>Runs the action of the (sub)command a right line names; else stops as the class says.</summary>
    public static int Run(Command command, IReadOnlyList<string> args) =>
        Stop(command, args, out _) ?? throw new ArgumentException("The line names no command to run.");

    /// <summary>Runs <paramref name="run"/> on the parse of a right line; else stops as the class says.</summary>
    public static int Run(Command command, IReadOnlyList<string> args, Func<ParseResult, int> run) =>
        Stop(command, args, out var result) ?? run(result!);

    public static async Task<int> RunAsync(Command command, IReadOnlyList<string> args, Func<ParseResult, Task<int>> run) =>
        Stop(command, args, out var result) ?? await run(result!);

    /// <summary>
    /// The exit code when the line ends here: wrong, or it names an action ("--help", or a subcommand's); null when
    /// the program runs on.
    /// </summary>
    private static int? Stop(Command command, IReadOnlyList<string> args, out ParseResult? result)
    {
        try
        {
            result = Check(command, args);
        }
        catch (ArgumentException e)
        {
            result = null;
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("See --help for the options.");
            return WrongLine;
        }
        return result.Action is null ? null : result.Invoke();
    }
}
