/*
 * Turns the command line into the settings a host is built from. Parse walks the arguments once,
 * and switches that need a value pull it from the same index, so a value is not read again as a
 * switch. Problems are collected in Errors while parsing goes on, so a caller has to look there
 * before using the result. GameHost reads the seed and data folder in its constructor, and the
 * hosts' Run methods read the frame limit. The properties stay settable, which lets
 * HeadlessHost.ForTests build options without parsing.
 */
using System.Globalization;

namespace Overtake.Engine;

/// <summary>The command line of the game, parsed.</summary>
public sealed class HostOptions
{
    public bool Help { get; set; }
    /// <summary>
    /// Only records the wish: GameHost.IsHeadless comes from the constructor argument of the host
    /// class that is created.
    /// </summary>
    public bool Headless { get; set; }
    public bool Smoke { get; set; }
    public bool Offline { get; set; }
    /// <summary>Frames to run before exiting; 0 runs until the window closes (headless: until quit).</summary>
    public int Frames { get; set; }
    public string? Screenshot { get; set; }
    /// <summary>
    /// Null makes GameHost fall back to Storage.DefaultDataPath.
    /// </summary>
    public string? DataDir { get; set; }
    public string? AudioWav { get; set; }
    public SystemLanguage? Language { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Seconds per frame of the headless host's simulated clock.</summary>
    public float HeadlessFrameTime { get; set; } = 1f / 60f;
    /// <summary>
    /// Null leaves RandomSource unseeded; 0 counts as a real seed.
    /// </summary>
    public int? Seed { get; set; }
    /// <summary>Switches the engine does not know, for the game: "--scene race" gives ["scene"] = "race".</summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);
    public List<string> Errors { get; } = new();

    public const string Usage = """
        Usage: Overtake [options]
          --help               show this text and exit
          --headless           run without a window or sound card
          --frames N           run N frames, then exit
          --smoke              scripted run through the game; exits non-zero on any logged error
          --screenshot FILE    (window) save a PNG of the last frame, then exit (180 frames unless --frames)
          --data-dir DIR       keep the save and logs in DIR instead of the user's data folder
          --offline            behave as if the network were unreachable
          --audio-wav FILE     record what would be heard to a WAV file
          --language NAME      pretend the system language is NAME (English, German, ...)
          --size WxH           window size (default 1280x720)
          --seed N             fix the random seed
        """;

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Moves the loop's own index, and takes the next argument as it stands, so "--seed -5"
            // gives -5. At the end of the list it logs an error and returns null, which the number
            // switches then report a second time.
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                o.Errors.Add($"{a} needs a value");
                return null;
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--smoke": o.Smoke = true; break;
                case "--offline": o.Offline = true; break;
                case "--frames":
                    if (int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f >= 0) o.Frames = f;
                    else o.Errors.Add("--frames takes a whole number");
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--audio-wav": o.AudioWav = Next(); break;
                case "--language":
                    if (Enum.TryParse<SystemLanguage>(Next(), true, out var lang)) o.Language = lang;
                    else o.Errors.Add("--language takes a language name such as English");
                    break;
                case "--seed":
                    if (int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) o.Seed = seed;
                    else o.Errors.Add("--seed takes a whole number");
                    break;
                case "--size":
                    var size = Next()?.Split('x');
                    // Width and height change together or not at all: "1920x1080" passes, while
                    // "1920X1080" stays one piece and is refused.
                    if (size is { Length: 2 } && int.TryParse(size[0], CultureInfo.InvariantCulture, out int w) && int.TryParse(size[1], CultureInfo.InvariantCulture, out int h) && w >= 320 && h >= 240)
                    { o.Width = w; o.Height = h; }
                    else o.Errors.Add("--size takes WxH, at least 320x240");
                    break;
                default:
                    // A bare "--" would leave an empty key, so it is reported as unknown.
                    if (a.StartsWith("--", StringComparison.Ordinal) && a.Length > 2)
                    {
                        var key = a[2..];
                        // "--mute --scene race" stores "true" for mute and "race" for scene; a
                        // repeated switch overwrites its earlier value.
                        o.Extra[key] = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "true";
                    }
                    else o.Errors.Add($"unknown argument '{a}'");
                    break;
            }
        }
        // Runs after the loop so switch order doesn't matter. WindowHost saves on the last frame,
        // and a count of 0 has none until something quits; an explicit "--frames 0" becomes 180
        // too.
        if (o.Screenshot is not null && o.Frames == 0) o.Frames = 180;
        return o;
    }
}
