namespace Overtake.Engine.Audio.Synthesis;

/// <summary>How the drums of a <see cref="MusicStyle"/> play.</summary>
public enum DrumPattern
{
    None,
    /// <summary>Kick on 1 and the "and" of 2, rim on 3, soft hats: for menus.</summary>
    Chill,
    /// <summary>Four on the floor, snare on 2 and 4, sixteenth hats: for racing.</summary>
    Drive,
}

/// <summary>
/// The recipe for a music loop: tempo, key, a chord progression (scale degrees, one chord a bar,
/// repeated to fill <see cref="Bars"/>), and which parts play. Start from a preset and change a
/// few things: <c>MusicStyle.Race with { Root = 50, Seed = 4 }</c>.
/// </summary>
public sealed record MusicStyle
{
    public string Name { get; init; } = "music";

    /// <summary>Beats per minute (the loop is a whole number of bars, so the tempo is bent by a hair to fit whole samples).</summary>
    public float Tempo { get; init; } = 120f;

    /// <summary>MIDI note of the key's root in the bass octave (45 is A2).</summary>
    public int Root { get; init; } = 45;

    public bool Minor { get; init; } = true;

    /// <summary>Scale degrees from 0 (the root chord), one chord a bar.</summary>
    public int[] Progression { get; init; } = { 0, 5, 2, 6 };

    public int Bars { get; init; } = 8;

    public DrumPattern Drums { get; init; } = DrumPattern.Drive;

    /// <summary>Bass notes per beat: 1 (quarters) or 2 (eighths).</summary>
    public int BassPerBeat { get; init; } = 2;

    /// <summary>Plays a sixteenth-note arpeggio of the chord over the top.</summary>
    public bool Arpeggio { get; init; } = true;

    /// <summary>0..1: how open the pads' and bass's filters are.</summary>
    public float Brightness { get; init; } = 0.5f;

    /// <summary>Seed of the arpeggio's and drums' small variations.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The garage and menus: relaxed, major, light drums.</summary>
    public static MusicStyle Garage { get; } = new()
    {
        Name = "music-garage", Tempo = 96f, Root = 48, Minor = false, Progression = new[] { 0, 4, 5, 3 },
        Drums = DrumPattern.Chill, BassPerBeat = 1, Brightness = 0.4f, Seed = 2,
    };

    /// <summary>Racing: driving minor groove with four-on-the-floor drums.</summary>
    public static MusicStyle Race { get; } = new() { Name = "music-race", Tempo = 128f, Root = 45, Minor = true, Progression = new[] { 0, 5, 2, 6 }, Seed = 3 };

    /// <summary>Loading and results: pads and arpeggio only, no drums.</summary>
    public static MusicStyle Calm { get; } = new()
    {
        Name = "music-calm", Tempo = 84f, Root = 50, Minor = false, Progression = new[] { 0, 3, 5, 4 },
        Drums = DrumPattern.None, BassPerBeat = 1, Bars = 4, Brightness = 0.3f, Seed = 4,
    };
}
