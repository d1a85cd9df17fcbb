/*
 * Runs a body untimed, then timed, and returns mean and worst time with the bytes allocated per
 * run, which Print writes in microseconds. Only the calling thread's allocations are counted, so
 * work a body hands to other threads is missing from the bytes.
 */
using System.Diagnostics;

namespace Overtake.Bench;

/// <summary>Times a body over many runs after a warm-up and reports time and bytes allocated per run.</summary>
public static class Measure
{
    public readonly record struct Result(double MeanNs, double WorstNs, double BytesPerRun);

    /// <summary>
    /// With runs = 0 this is a pure warm-up: the divisions by zero give no usable figures, so the
    /// caller must drop the result.
    /// </summary>
    public static Result Run(int warmup, int runs, Action body)
    {
        for (int i = 0; i < warmup; i++) body();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        double worst = 0;
        var total = Stopwatch.StartNew();
        var one = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            one.Restart();
            body();
            double ns = one.Elapsed.TotalMilliseconds * 1e6;
            if (ns > worst) worst = ns;
        }
        total.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return new Result(total.Elapsed.TotalMilliseconds * 1e6 / runs, worst, (double)bytes / runs);
    }

    public static void Print(string what, Result r) =>
        Console.WriteLine($"{what}: mean {r.MeanNs / 1000.0:F1} us, worst {r.WorstNs / 1000.0:F1} us, {r.BytesPerRun:F1} B allocated per run");
}
