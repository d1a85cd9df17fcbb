/*
 * Synthesises engine layers for five voices, a list of effects and three music loops, and writes
 * each clip to a WAV file in one folder. Run handles the engine voices itself, then pulls the rest
 * from SoundCatalogue; both go through Save, which takes the file name from the clip. The time per
 * voice or music style covers synthesis alone, while the total also includes encoding and disk
 * writes.
 */
using System.Diagnostics;
using Overtake.Engine.Audio;
using Overtake.Engine.Audio.Synthesis;

namespace Overtake.Bench;

[Bench("audio-render", "renders every synthesised sound to WAV files in $OVERTAKE_SOUNDS (default: a temp folder) for listening, and times the synthesis")]
public static class AudioRenderBench
{
    public static void Run()
    {
        // An unset or empty variable fails the length pattern and falls back to the temp folder.
        string dir = Environment.GetEnvironmentVariable("OVERTAKE_SOUNDS") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "overtake-sounds");
        Directory.CreateDirectory(dir);
        var total = Stopwatch.StartNew();
        foreach (var voice in new[] { EngineVoice.Default, EngineVoice.Muscle, EngineVoice.Sport, EngineVoice.Super, EngineVoice.Electric })
        {
            var sw = Stopwatch.StartNew();
            var layers = EngineSynth.AllLayers(voice);
            Console.WriteLine($"engine {voice.Name}: {layers.Length} layers in {sw.Elapsed.TotalMilliseconds:F0} ms");
            foreach (var clip in layers) Save(dir, clip);
        }
        foreach (var clip in SoundCatalogue()) Save(dir, clip);
        Console.WriteLine($"all sounds in {total.Elapsed.TotalMilliseconds:F0} ms, written to {dir}");
    }

    /// <summary>
    /// Runs lazily: each clip is synthesised when the loop in Run asks for it and saved before the
    /// next one starts, so the music timings below leave out the saving.
    /// </summary>
    static IEnumerable<AudioClip> SoundCatalogue()
    {
        yield return SfxSynth.Click();
        yield return SfxSynth.Beep();
        yield return SfxSynth.Whoosh();
        yield return SfxSynth.PassBy(false);
        yield return SfxSynth.PassBy(true);
        yield return SfxSynth.Impact(0.2f);
        var hard = SfxSynth.Impact(1f);
        // Files are named after clips, so without its own name this one could overwrite the softer
        // impact.
        hard.Name = "impact-hard";
        yield return hard;
        yield return SfxSynth.Crash();
        yield return SfxSynth.Coin();
        yield return SfxSynth.Sparkle();
        yield return SfxSynth.Notice();
        yield return SfxSynth.Error();
        yield return SfxSynth.Upgrade();
        yield return SfxSynth.Jingle(true);
        yield return SfxSynth.Jingle(false);
        yield return SfxSynth.Alarm();
        yield return SfxSynth.Buzz();
        yield return SfxSynth.Ratchet();
        yield return SfxSynth.Drop();
        yield return SfxSynth.NitroBurst();
        yield return SfxSynth.Skid();
        yield return SfxSynth.Wind();
        yield return SfxSynth.Scrape();
        yield return SfxSynth.NitroLoop();
        foreach (var style in new[] { MusicStyle.Garage, MusicStyle.Race, MusicStyle.Calm })
        {
            var sw = Stopwatch.StartNew();
            var music = MusicSynth.Loop(style);
            Console.WriteLine($"{style.Name}: {music.Length:F1} s in {sw.Elapsed.TotalMilliseconds:F0} ms");
            yield return music;
        }
    }

    static void Save(string dir, AudioClip clip)
    {
        // A slash in a clip name would otherwise be read as a subfolder, which nothing here
        // creates.
        string file = Path.Combine(dir, clip.Name.Replace('/', '-') + ".wav");
        File.WriteAllBytes(file, WavCodec.Encode(clip));
    }
}
