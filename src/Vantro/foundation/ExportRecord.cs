using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Vantro.Service;

/// <summary>
/// One record of an export list: the value of each member the content reader uses, in the slot of its
/// <typeparamref name="TMember"/> (whose names are the members' names); null for a member that is missing or null,
/// alike. A member named twice keeps its last value, as a tree read does.
/// </summary>
internal sealed class ExportRecord<TMember> where TMember : struct, Enum
{
    private static readonly string[] Names = Enum.GetNames<TMember>();
    private static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> Slots =
        Names.Select((name, slot) => (name, slot)).ToDictionary(p => p.name, p => p.slot, StringComparer.Ordinal)
            .GetAlternateLookup<ReadOnlySpan<char>>();
    private static readonly int LongestName = Names.Max(name => name.Length);

    private readonly object?[] _values = new object?[Names.Length];

    public object? this[TMember member] => _values[Unsafe.As<TMember, int>(ref member)];

    /// <summary>The values of <paramref name="count"/> members in a row from <paramref name="first"/>.</summary>
    public ReadOnlySpan<object?> Run(TMember first, int count) => _values.AsSpan(Unsafe.As<TMember, int>(ref first), count);

    internal void Clear() => Array.Clear(_values);

    internal void Set(int slot, object? value) => _values[slot] = value;

    /// <summary>The slot of the property name the reader is on; -1 for a member the reader does not use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static int SlotOf(ref Utf8JsonReader reader)
    {
        var encoded = reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length;
        // an escaped name is longer in the text than it is read; one longer than six times the longest is none
        if (encoded > LongestName * 6) return -1;
        Span<char> name = stackalloc char[(int)encoded];
        return Slots.TryGetValue(name[..reader.CopyString(name)], out var slot) ? slot : -1;
    }
}
