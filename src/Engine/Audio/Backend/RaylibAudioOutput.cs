using Raylib_cs;

namespace Overtake.Engine.Audio.Backend;

/// <summary>
/// The sound card, through a Raylib audio stream of 32-bit float stereo at 48 kHz. A thread refills
/// each half of the stream's double buffer as the device finishes playing it.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    // 1024 frames a half-buffer: about 21 ms each, 43 ms of latency in all.
    const int BlockFrames = 1024;
    readonly Action<float[]> mix;
    readonly float[] block = new float[BlockFrames * 2];
    readonly Thread thread;
    AudioStream stream;
    volatile bool stop;

    RaylibAudioOutput(Action<float[]> mix, AudioStream stream)
    {
        this.mix = mix;
        this.stream = stream;
        thread = new Thread(Run) { IsBackground = true, Name = "Audio", Priority = ThreadPriority.Highest };
        thread.Start();
    }

    /// <summary>Opens the device and a stream; null (device closed again) when either fails.</summary>
    public static RaylibAudioOutput? TryOpen(Action<float[]> mix)
    {
        try
        {
            // The device may open before the window, which sets the same level; device chatter is not news.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return null;
            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            var stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                return null;
            }
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioOutput(mix, stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"[Audio] The sound library could not be loaded: {e.Message}");
            return null;
        }
    }

    void Run()
    {
        while (!stop)
        {
            bool fed = false;
            while (!stop && Raylib.IsAudioStreamProcessed(stream))
            {
                try { mix(block); }
                catch (Exception e) { Log.Exception(e, "audio mix"); Array.Clear(block); }
                fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
                fed = true;
            }
            if (!fed) Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        stop = true;
        thread.Join(1000);
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
