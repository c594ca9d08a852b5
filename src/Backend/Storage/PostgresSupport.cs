using System.Diagnostics.CodeAnalysis;

namespace Backend.Storage;

/// <summary>
/// Whether this program can keep its data in PostgreSQL: on unless the program's settings turn the switch off, as
/// the app's do (Vantro.csproj). The app's embedded service only ever uses SQLite; with the switch off its native
/// build carries no PostgreSQL code, because the native compiler takes the switch as a constant and leaves out
/// what it guards.
/// </summary>
internal static class PostgresSupport
{
    public const string Switch = "Backend.PostgreSql";

    [FeatureSwitchDefinition(Switch)]
    public static bool IsEnabled => !AppContext.TryGetSwitch(Switch, out var enabled) || enabled;
}
