namespace Platform.Runtime;

/// <summary>
/// The engine's random numbers (board draws, shuffles, picked sprites). One generator for the whole app, seeded from
/// the clock; <see cref="Seed"/> makes a run repeatable. An engine reset starts a fresh, unseeded generator.
/// </summary>
public static class Rng
{
    private static Random _random = new();

    static Rng() => Engine.Resetting += () => _random = new Random();

    /// <summary>Starts the sequence again from a seed.</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="max"/>; min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A number from 0 up to 1.</summary>
    public static float Value => (float)_random.NextDouble();
}
