using System.Numerics;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;
using Overtake.Engine.UI.Checks;

namespace Overtake.Engine.Tests.UI;

public class UiFrameAllocationTests
{
    [Fact]
    public void A_busy_ui_frame_allocates_nothing_once_warm()
    {
        using var host = HeadlessHost.ForTests();
        UiBusyScreen.Create();
        var input = host.GetSystem<InputSystem>();
        // The pointer rests on the screen, held down, so every frame ray casts and tracks the press.
        input.Script.PointerDown(new Vector2(300f, 300f));
        host.Step(120);
        Assert.True(host.GetSystem<TweenSystem>().Count >= UiBusyScreen.TweenCount);
        Assert.InRange(host.GetSystem<UiSystem>().DrawCount, UiBusyScreen.Widgets - 20, UiBusyScreen.Widgets);
        // The least of a few rounds: a steady per-frame allocation shows in every one, a one-off (the JIT) in one.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
