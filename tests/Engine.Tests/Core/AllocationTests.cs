/*
 * Guards the frame loop against garbage: 400 behaviours run update hooks and a repeating sequence,
 * and the bytes allocated by this thread must not grow over 300 frames.
 */
using System.Collections;

namespace Overtake.Engine.Tests.Core;

public class AllocationTests
{
    sealed class Busy : Behaviour
    {
        public float Value;
        /// <summary>
        /// Shared and reused, because creating a wait on each pass of the loop could itself
        /// allocate.
        /// </summary>
        static readonly WaitSeconds Tick = Wait.Seconds(0.05f);
        protected override void Start() => StartSequence(Loop());
        protected override void Update() => Value += Time.DeltaTime;
        protected override void FixedUpdate() => Value -= Time.DeltaTime;
        protected override void LateUpdate() => Transform.Rotate(new System.Numerics.Vector3(0, Value, 0));

        IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Tick;
                yield return Wait.FixedStep;
            }
        }
    }

    [Fact]
    public void A_busy_scene_allocates_nothing_per_frame_once_warm()
    {
        using var host = HeadlessHost.ForTests();
        for (int i = 0; i < 200; i++)
        {
            var parent = new SceneObject($"p{i}");
            parent.AddComponent<Busy>();
            new SceneObject("child", parent.Transform).AddComponent<Busy>();
        }
        // Lets one-time costs, such as Start and the creation of sequences, happen before the
        // first reading.
        host.Step(120);
        // Counts the current thread only, so tests running in parallel do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
