using Overtake.Engine;
using Overtake.Engine.Audio;
using Overtake.Engine.Audio.Synthesis;

namespace Overtake.Game;

/// <summary>
/// The game's effects and music, made by the synthesis kit the first time each is loaded and kept
/// by the resource store under "Sounds/" (effects) and "Music/" (loops), so no sound file is shipped.
/// </summary>
public static class GameSounds
{
    /// <summary>The effects: resource name under "Sounds/" and how the synthesis kit makes it.</summary>
    static readonly (string name, Func<AudioClip> make)[] Effects =
    {
        ("sfx_win", () => SfxSynth.Jingle(true)),
        ("sfx_lose", () => SfxSynth.Jingle(false)),
        ("sfx_crash", () => SfxSynth.Crash(1f)),
        ("sfx_upgrade", () => SfxSynth.Upgrade()),
        ("sfx_start", () => SfxSynth.Beep(880f, 0.35f)),
        ("sfx_pass_low", () => SfxSynth.PassBy(false)),
        ("sfx_pass_high", () => SfxSynth.PassBy(true)),
        ("sfx_hit_bot", () => SfxSynth.Impact(0.6f)),
        ("sfx_level_hard", () => SfxSynth.Alarm(3)),
        ("sfx_super_car", () => SfxSynth.Chime("super car", new[] { 0f, 4f, 7f, 12f, 16f }, 0.07f, 0.8f)),
        ("sfx_win_congratulation", () => SfxSynth.Chime("congratulation", new[] { 0f, 4f, 7f, 12f, 7f, 12f, 16f }, 0.1f, 0.9f)),
        ("sfx_coin_gara", () => SfxSynth.Coin(1.2f)),
        ("sfx_notice", () => SfxSynth.Notice()),
        ("sfx_click", () => SfxSynth.Click()),
        ("sfx_collect_gold", () => SfxSynth.Coin()),
        ("sfx_collect_diamond", () => SfxSynth.Sparkle()),
        ("sfx_collect_nitro", () => SfxSynth.NitroBurst(0.6f)),
        ("sfx_spin", () => SfxSynth.Ratchet()),
        ("sfx_fly", () => SfxSynth.Whoosh(0.8f)),
        ("sfx_vibrate", () => SfxSynth.Buzz()),
    };

    /// <summary>The resource names of the effects, in the order of the effects table.</summary>
    public static IEnumerable<string> EffectNames
    {
        get { foreach (var e in Effects) yield return e.name; }
    }

    public const string MusicLoop = "Music/garage_loop";

    /// <summary>The toast's chime for bad news (besides the twenty named effects).</summary>
    public const string ErrorSound = "Sounds/sfx_error";

    /// <summary>Registers every sound as a factory: each is synthesised the first time it is loaded.</summary>
    public static void Register(ResourceStore store)
    {
        foreach (var (name, make) in Effects)
        {
            var maker = make;
            var clipName = name;
            store.RegisterFactory("Sounds/" + name, () => Named(maker(), clipName));
        }
        store.RegisterFactory(ErrorSound, () => Named(SfxSynth.Error(), "sfx_error"));
        store.RegisterFactory(MusicLoop, () => Named(MusicSynth.Loop(MusicStyle.Garage), "garage_loop"));
    }

    static AudioClip Named(AudioClip clip, string name)
    {
        clip.Name = name;
        return clip;
    }

    /// <summary>Puts the clips into the effects table.</summary>
    public static void Fill(SoundFX fx)
    {
        static AudioClip? C(string n)
        {
            var clip = Resources.Load<AudioClip>("Sounds/" + n);
            SoundManager.PrepareOneShotName(clip);
            return clip;
        }
        fx.winSound = C("sfx_win");
        fx.loseSound = C("sfx_lose");
        fx.crashSndFx = C("sfx_crash");
        fx.upgrageAndBuySndFx = C("sfx_upgrade");
        fx.startSndFx = C("sfx_start");
        fx.carPassLow = C("sfx_pass_low");
        fx.carPassHigh = C("sfx_pass_high");
        fx.hitBot = C("sfx_hit_bot");
        fx.levelHardWarning = C("sfx_level_hard");
        fx.supperCar = C("sfx_super_car");
        fx.winCongratulation = C("sfx_win_congratulation");
        fx.updateCoinGara = C("sfx_coin_gara");
        fx.notice = C("sfx_notice");
        fx.click = C("sfx_click");
        fx.collectGold = C("sfx_collect_gold");
        fx.collectDiamond = C("sfx_collect_diamond");
        fx.collectNitro = C("sfx_collect_nitro");
        fx.spin = C("sfx_spin");
        fx.fly = C("sfx_fly");
        fx.vibrate = C("sfx_vibrate");
    }
}
