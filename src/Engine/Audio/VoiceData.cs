using System.Numerics;

namespace Overtake.Engine.Audio;

/// <summary>What the main thread wants of one mixer voice, copied to the mixer once per frame.</summary>
internal struct VoiceParams
{
    public AudioClip? Clip;
    /// <summary>Changes whenever the voice must (re)start at <see cref="StartFrame"/>: a new play or a seek.</summary>
    public int PlayId;
    public double StartFrame;
    /// <summary>False once the owner let the voice go; the mixer fades it out.</summary>
    public bool Active;
    public bool Paused;
    public bool Loop;
    public bool IgnoreListenerPause;
    /// <summary>Source volume × group volume × one-shot scale.</summary>
    public float Volume;
    public float Pitch;
    public float StereoPan;
    public float SpatialBlend;
    public Vector3 Position;
    public Vector3 Velocity;
    public float MinDistance;
    public float MaxDistance;
    public RolloffMode Rolloff;
    public Curve? CustomRolloff;
    public float DopplerLevel;
    public int Priority;
}

/// <summary>What the mixer reports back about one voice.</summary>
internal struct VoiceStatus
{
    public int PlayId;
    public double Frame;
    public bool Ended;
    /// <summary>The voice still puts sound out (or is fading); a released slot is reused only once this is false.</summary>
    public bool Sounding;
    /// <summary>Mixed in the last block (not culled by the voice limit, not silent).</summary>
    public bool Audible;
}

/// <summary>The listener's side of the snapshot.</summary>
internal struct ListenerParams
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Velocity;
    public float Volume;
    public bool Paused;
    public ReverbPreset Reverb;
    /// <summary>0..1: how far inside the reverb zone the listener is.</summary>
    public float ReverbAmount;
}
