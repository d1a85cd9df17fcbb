namespace Overtake.Engine.Audio;

/// <summary>
/// Receives every block the mixer makes (interleaved stereo float at 48 kHz). Called on the thread
/// that mixes: the audio thread in the window, the main thread on the headless host.
/// </summary>
public interface IAudioSink
{
    void Write(ReadOnlySpan<float> stereo);

    /// <summary>Once, when the audio system shuts down or the sink is removed.</summary>
    void Close();
}
