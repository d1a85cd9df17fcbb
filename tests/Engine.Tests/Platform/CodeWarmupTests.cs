using System.Runtime.CompilerServices;
using System.Runtime;

namespace Overtake.Engine.Tests.Platform;

public class CodeWarmupTests
{
    // Called only by the test below, after the warm-up: its first call must find code ready.
    static class NeverCalledBefore
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Sum(int[] values)
        {
            int s = 0;
            for (int i = 0; i < values.Length; i++) s += values[i] * (i + 1);
            return s;
        }
    }

    [Fact]
    public async Task Methods_are_compiled_off_the_calling_thread_before_their_first_call()
    {
        var warmup = CodeWarmup.Start(typeof(CodeWarmupTests).Assembly);
        await warmup.Completion.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(warmup.IsDone);
        Assert.True(warmup.Prepared > 1000, $"only {warmup.Prepared} methods prepared");

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int sum = NeverCalledBefore.Sum([1, 2, 3]);
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(14, sum);
        Assert.Equal(0, compiled);
    }

    [Fact]
    public async Task A_cancelled_warm_up_still_completes()
    {
        var warmup = CodeWarmup.Start();
        warmup.Cancel();
        await warmup.Completion.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(warmup.IsDone);
    }
}
