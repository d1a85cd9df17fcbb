namespace Overtake.Engine.Audio;

/// <summary>
/// The ears of the game: positional sounds are heard from this object's pose. One listener is
/// heard at a time (the most recently enabled one); the global volume and pause apply to every sound.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume of everything heard, 0..1 (faded around full-screen ads, for instance).</summary>
    public static float GlobalVolume
    {
        get => System?.GlobalVolume ?? 1f;
        set { if (System is { } s) s.GlobalVolume = value; }
    }

    /// <summary>While set, every source that does not ignore the listener's pause is held where it is.</summary>
    public static bool Paused
    {
        get => System?.Paused ?? false;
        set { if (System is { } s) s.Paused = value; }
    }

    /// <summary>The listener being heard, or null.</summary>
    public static AudioListener? Active => GameHost.Current?.FindSystem<AudioSystem>()?.Listener;

    static AudioSystem? System => GameHost.Current?.GetSystem<AudioSystem>();

    /// <summary>When enabled, this listener becomes the one heard.</summary>
    protected override void OnEnable() => GameHost.Current?.GetSystem<AudioSystem>().AddListener(this);

    /// <summary>When disabled or destroyed, the previous enabled listener (if any) is heard again.</summary>
    protected override void OnDisable() => GameHost.Current?.FindSystem<AudioSystem>()?.RemoveListener(this);
}
