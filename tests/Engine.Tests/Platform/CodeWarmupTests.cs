/*
 * Checks that CodeWarmup compiles methods ahead of their first call, and that cancelling it still
 * lets its Completion finish. The first test waits for the warm-up, then calls methods nothing has
 * run before and compares the runtime's count of compiled methods before and after.
 */
using System.Runtime.CompilerServices;
using System.Runtime;

namespace Overtake.Engine.Tests.Platform;

public class CodeWarmupTests
{
    interface IArea { int Area(); }

    sealed class Square(int side) : IArea
    {
        int IArea.Area() => side * side;
    }

    struct Cell(int value)
    {
        public int Value = value;
    }

    // Called only by the test below, after the warm-up: their first calls must find code ready, also an
    // interface's method and generic code over a value type.
    static class NeverCalledBefore
    {
        /// <summary>
        /// Inlined, the body would be compiled as part of its caller and the count could not show
        /// whether this method was ready.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Area(IArea shape) => shape.Area();

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Largest(List<Cell> cells)
        {
            int best = int.MinValue;
            for (int i = 0; i < cells.Count; i++) best = Math.Max(best, cells[i].Value);
            return best;
        }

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
        // The time limit turns a warm-up that hangs into a failed test.
        await warmup.Completion.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(warmup.IsDone);
        Assert.True(warmup.Prepared > 1000, $"only {warmup.Prepared} methods prepared");

        var square = new Square(3);
        var cells = new List<Cell> { new(4), new(9), new(2) };
        // Read after the square and the list are built, so their own first calls stay out of the
        // count. No await follows before the second reading, so both belong to the same thread.
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int sum = NeverCalledBefore.Sum([1, 2, 3]);
        int area = NeverCalledBefore.Area(square);
        int largest = NeverCalledBefore.Largest(cells);
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal((14, 9, 9), (sum, area, largest));
        Assert.Equal(0, compiled);
    }

    [Fact]
    public async Task A_cancelled_warm_up_still_completes()
    {
        var warmup = CodeWarmup.Start();
        warmup.Cancel();
        // Awaiting a cancelled or faulted task would throw, so Completion has to end normally even
        // after Cancel.
        await warmup.Completion.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(warmup.IsDone);
    }
}
