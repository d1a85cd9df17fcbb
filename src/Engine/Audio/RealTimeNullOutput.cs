using System.Diagnostics;

namespace Overtake.Engine.Audio;

/// <summary>
/// Where no sound card opens in the window: a thread that pulls the mix at the pace of real time,
/// so sources end on time and the WAV recorder still gets every block.
/// </summary>
internal sealed class RealTimeNullOutput : IDisposable
{
    const int BlockFrames = 512;
    readonly Action<float[]> mix;
    readonly float[] block = new float[BlockFrames * 2];
    readonly Thread thread;
    volatile bool stop;

    public RealTimeNullOutput(Action<float[]> mix)
    {
        this.mix = mix;
        thread = new Thread(Run) { IsBackground = true, Name = "Audio (no device)", Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    void Run()
    {
        var clock = Stopwatch.StartNew();
        long mixed = 0;
        while (!stop)
        {
            long due = (long)(clock.Elapsed.TotalSeconds * AudioMixer.SampleRate);
            // After a long stall (debugger, suspended machine) skip ahead rather than race to catch up.
            if (due - mixed > AudioMixer.SampleRate / 4) mixed = due - BlockFrames;
            while (mixed + BlockFrames <= due && !stop)
            {
                try { mix(block); }
                catch (Exception e) { Log.Exception(e, "audio mix"); }
                mixed += BlockFrames;
            }
            Thread.Sleep(4);
        }
    }

    public void Dispose()
    {
        stop = true;
        thread.Join(1000);
    }
}
