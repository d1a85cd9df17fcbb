/*
 * Builds one scene with a car, a particle system, an animated state, a billboard and two virtual
 * cameras, then checks that running it leaves the managed heap alone. The first 120 frames let
 * buffers and caches fill. The next 300 are measured by reading the thread's allocation counter
 * before and after them, while the car keeps moving and the camera priority flips so that blends
 * are part of the measured work.
 */
using System.Numerics;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Engine.Tests.Rendering;

public class RenderAllocationTests
{
    [Fact]
    public void Rigs_particles_animators_and_constraints_allocate_nothing_per_frame_once_warm()
    {
        using var host = HeadlessHost.ForTests();
        var car = CarKit.CreateObject("car", CarKit.Build(CarDesign.Sedan), new Material());
        var fx = new SceneObject("fx", car.Transform).AddComponent<ParticleSystem>();
        fx.RateOverTime = 100f;
        fx.RateOverDistance = 1f;
        fx.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
        fx.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
        fx.Bursts.Add(new ParticleBurst(0.5f, 20, 3, 0.1f));
        var anim = car.AddComponent<Animator>();
        anim.AddState("Bob", new AnimationClip("bob", loop: true).Position("Body", (0f, Vector3.Zero), (1f, Vector3.UnitY * 0.1f), (2f, Vector3.Zero)));
        new SceneObject("sign").AddComponent<FacingConstraint>().Billboard = true;

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>();
        camObj.AddComponent<CameraBrain>().DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 0.5f);
        var shaker = camObj.AddComponent<CameraShaker>();
        var chase = new SceneObject("chase").AddComponent<VirtualCamera>();
        chase.Follow = chase.LookAt = car.Transform;
        chase.Transposer = new Transposer();
        chase.Composer = new Composer();
        chase.Noise = new PerlinNoise();
        var side = new SceneObject("side").AddComponent<VirtualCamera>();
        side.Follow = side.LookAt = car.Transform;
        side.Transposer = new Transposer { FollowOffset = new Vector3(5f, 1f, 0f) };
        side.Priority = 0;

        host.Step(120);
        // The counter never goes down, even after a collection, so the difference catches
        // short-lived garbage too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            car.Transform.Position += new Vector3(0f, 0f, 0.3f);
            // Switch cameras now and then, so blends run too.
            if (i % 60 == 0) side.Priority = side.Priority == 0 ? 20 : 0;
            host.Step();
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Guards against an empty pass: zero bytes would prove little if no particle were alive.
        Assert.True(fx.ParticleCount > 0);
        Assert.Equal(0, after - before);
        Assert.False(shaker.IsShaking);
    }
}
