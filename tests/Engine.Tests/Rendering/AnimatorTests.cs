/*
 * Checks Animator states, transitions and tracks, and FacingConstraint, on a headless host with a
 * set frame time. Clips are built in code, host.Step advances whole frames, and the asserts
 * compare the result with values worked out from the key times.
 */
using System.Numerics;
using Overtake.Engine.Rendering;

namespace Overtake.Engine.Tests.Rendering;

public class AnimatorTests
{
    [Fact]
    public void Timed_transitions_and_cross_fades_drive_the_transform()
    {
        using var host = HeadlessHost.ForTests();
        host.FrameTime = 0.1f;
        var so = new SceneObject("anim");
        var anim = so.AddComponent<Animator>();
        var entered = new List<string>();
        // Subscribed before any state is added, so the entry into the first state is caught as
        // well.
        anim.StateEntered += entered.Add;
        // The empty path animates the Animator's own object. The transition names "Slide" before
        // that state exists, so the name can only be looked up later.
        anim.AddState("Rise", new AnimationClip("rise").Position("", (0f, Vector3.Zero), (1f, new Vector3(0f, 10f, 0f))))
            .AddTransition("Slide", exitTime: 1f, duration: 0.5f);
        anim.AddState("Slide", new AnimationClip("slide", loop: true).Position("", (0f, new Vector3(4f, 0f, 0f)), (2f, new Vector3(4f, 0f, 0f))));

        host.Step(5);
        Assert.Equal("Rise", anim.CurrentStateName);
        Assert.Equal(5f, so.Transform.LocalPosition.Y, 3);
        host.Step(5);
        // Ten frames of 0.1 s reach the end of the 1 s clip. The new state is already the current
        // one while the fade is still running.
        Assert.Equal("Slide", anim.CurrentStateName);
        Assert.True(anim.IsInTransition);
        host.Step(2);
        // Weight 0.4 of the way from (0, 10, 0) to (4, 0, 0).
        var p = so.Transform.LocalPosition;
        Assert.Equal(1.6f, p.X, 3);
        Assert.Equal(6f, p.Y, 3);
        // Seven frames after the switch, 0.7 s have passed, more than the 0.5 s fade, so only
        // "Slide" is left in the pose.
        host.Step(5);
        Assert.False(anim.IsInTransition);
        Assert.Equal(new Vector3(4f, 0f, 0f), so.Transform.LocalPosition);
        Assert.Equal(new[] { "Rise", "Slide" }, entered);
        Assert.False(anim.Play("Nope"));
    }

    [Fact]
    public void Colour_and_frame_tracks_reach_their_targets()
    {
        using var host = HeadlessHost.ForTests();
        host.FrameTime = 0.25f;
        var so = new SceneObject("sign");
        var child = new SceneObject("Panel", so.Transform);
        var r = child.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(ShaderKind.Lit, Color.White);
        var frames = new List<int>();
        var anim = so.AddComponent<Animator>();
        anim.AddState("Blink", new AnimationClip("blink")
            .Color("Panel", (0f, Color.Black), (1f, Color.White))
            .Frames(frames.Add, (0f, 0), (0.5f, 1), (0.75f, 2)));
        host.Step(2);
        // Two frames of 0.25 s reach 0.5 s, halfway from black to white.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), r.MaterialFor(0)!.Color);
        host.Step(2);
        // Four frames passed but three values arrived: the callback runs when the frame value
        // changes, not on each update.
        Assert.Equal(new[] { 0, 1, 2 }, frames);
    }

    [Fact]
    public void Look_at_constraint_faces_the_target_or_the_camera()
    {
        using var host = HeadlessHost.ForTests();
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var sign = new SceneObject("sign");
        sign.Transform.Position = new Vector3(10f, 0f, -10f);
        var c = sign.AddComponent<FacingConstraint>();
        host.Step();
        // With no target set, the sign turns to the main camera, which lies along -x from it.
        Assert.True(Vector3.Dot(sign.Transform.Forward, -Vector3.UnitX) > 0.999f);
        c.Billboard = true;
        cam.Transform.Rotation = QuaternionUtil.Euler(0f, 30f, 0f);
        host.Step();
        // Billboard mode copies the camera's rotation instead of pointing at it; the 30° turn
        // makes the two results differ.
        Assert.True(QuaternionUtil.Angle(sign.Transform.Rotation, cam.Transform.Rotation) < 0.01f);
    }
}
