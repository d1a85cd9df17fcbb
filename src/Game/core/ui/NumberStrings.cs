using System.Globalization;

namespace Overtake.Game;

/// <summary>
/// The texts of whole numbers that counters show every frame while they count, made once: "1234" and, with
/// thousands separators, "1,234". Numbers below <see cref="Cached"/> are kept; larger ones are written each time.
/// </summary>
public static class NumberStrings
{
    /// <summary>How many numbers from zero are kept.</summary>
    public const int Cached = 10000;

    static readonly string?[] plain = new string?[Cached];
    static readonly string?[] grouped = new string?[Cached];

    /// <summary>The number as "#0" writes it.</summary>
    public static string Plain(int n) =>
        (uint)n < Cached ? plain[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number as "N0" writes it (invariant culture: comma separators).</summary>
    public static string Grouped(int n) =>
        (uint)n < Cached ? grouped[n] ??= n.ToString("N0", CultureInfo.InvariantCulture) : n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Makes every kept text now (the race set-up), so counting in a race writes none.</summary>
    public static void Prefill()
    {
        for (int i = 0; i < Cached; i++)
        {
            plain[i] ??= i.ToString(CultureInfo.InvariantCulture);
            grouped[i] ??= i.ToString("N0", CultureInfo.InvariantCulture);
        }
    }
}
