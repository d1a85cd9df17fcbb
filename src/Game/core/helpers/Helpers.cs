using System.Collections;
using System.Globalization;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>Random picks, time and distance texts and shared waits.</summary>
public static partial class Helpers
{
    /// <summary>One shared wait per duration, so sequences do not make a wait on every step.</summary>
    public static readonly Dictionary<float, WaitSeconds> waitDictionary = new();

    /// <summary>The digit's value: the character's code minus that of '0' (not checked).</summary>
    public static int ToInt(char c) => c - '0';

    public static WaitSeconds GetWait(float time)
    {
        if (!waitDictionary.TryGetValue(time, out var wait)) waitDictionary[time] = wait = Wait.Seconds(time);
        return wait;
    }

    /// <summary>One random element; an empty source is an error (callers check first).</summary>
    public static T PickRandom<T>(IEnumerable<T> source) => PickRandom(source, 1).Single();

    /// <summary>The first <paramref name="count"/> elements of a shuffle (fewer when the source is shorter).</summary>
    public static IEnumerable<T> PickRandom<T>(IEnumerable<T> source, int count) => Shuffle(source).Take(count);

    /// <summary>The source in a random order: each element gets a fresh random 128-bit key.</summary>
    public static IEnumerable<T> Shuffle<T>(IEnumerable<T> source)
    {
        var keyed = new List<(UInt128 key, T item)>();
        foreach (var item in source) keyed.Add((RandomKey(), item));
        keyed.Sort(static (a, b) => a.key.CompareTo(b.key));
        var result = new List<T>(keyed.Count);
        foreach (var (_, item) in keyed) result.Add(item);
        return result;
    }

    // Drawn from the host's seeded source, so a seeded run picks the same every time.
    static UInt128 RandomKey()
    {
        ulong hi = ((ulong)(uint)Rng.Range(int.MinValue, int.MaxValue) << 32) | (uint)Rng.Range(int.MinValue, int.MaxValue);
        ulong lo = ((ulong)(uint)Rng.Range(int.MinValue, int.MaxValue) << 32) | (uint)Rng.Range(int.MinValue, int.MaxValue);
        return new UInt128(hi, lo);
    }

    /// <summary>"mm:ss.hh" (minutes, seconds, hundredths).</summary>
    public static string FormatSeconds(float elapsed)
    {
        int h = (int)(elapsed * 100f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}.{2:00}", h / 6000, h % 6000 / 100, h % 100);
    }

    /// <summary>"mm:ss".</summary>
    public static string FormatSecondsUI(float elapsed)
    {
        int h = (int)(elapsed * 100f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", h / 6000, h % 6000 / 100);
    }

    /// <summary>"hh:mm:ss" with whole days counted into the hours.</summary>
    public static string FormatTimeSpanToHour(TimeSpan _timer) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", _timer.Days * 24 + _timer.Hours, _timer.Minutes, _timer.Seconds);

    /// <summary>"hh:mm:ss" with the days dropped.</summary>
    public static string FormatTimeSpanToMinute(TimeSpan _timer) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", _timer.Hours, _timer.Minutes, _timer.Seconds);

    /// <summary>"00.00km": at least two integer digits and exactly two decimals.</summary>
    public static string FormatDistance(float _distance) => string.Format(CultureInfo.InvariantCulture, "{0:00.00}km", _distance);

    /// <summary>A sequence that runs the action at its first step, then waits one frame.</summary>
    public static IEnumerator ActionWrapper(Action? action)
    {
        action?.Invoke();
        yield return null;
    }
}
