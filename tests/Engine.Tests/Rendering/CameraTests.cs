/*
 * Checks the camera's conversions, culling, copying and render targets, together with the render
 * system's quality settings. Each test opens its own headless host, whose screen is 1280 by 720,
 * and builds its cameras inside it. Conversions and culling are read straight from the camera and
 * need no frame. Render-texture resizing and queued renders are handled by the render system, so
 * those checks step the host first.
 */
using System.Numerics;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.Backend;

namespace Overtake.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The pose is set before the camera component is added, and a null rotation becomes identity.
    /// The tag is what lets Camera.Main find the camera.
    /// </summary>
    static Camera MakeCamera(HeadlessHost host, Vector3 position, Quaternion? rotation = null)
    {
        var so = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        so.Transform.Position = position;
        so.Transform.Rotation = rotation ?? Quaternion.Identity;
        return so.AddComponent<Camera>();
    }

    [Fact]
    public void World_and_screen_points_agree_and_right_is_right()
    {
        using var host = HeadlessHost.ForTests();
        var cam = MakeCamera(host, new Vector3(0f, 2f, -10f));
        Assert.Same(cam, Camera.Main);
        // The point lies straight ahead of the camera, so it lands on the screen's centre, (640,
        // 360). The third component is the depth along the view: from −10 to 10 is 20.
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 2f, 10f));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(20f, centre.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(3f, 4f, 10f));
        Assert.True(right.X > 640f && right.Y > 360f, "a point right of and above the view's centre shows right and up (y up)");

        // The way back needs that depth in Z; x and y alone describe only a ray.
        var back = cam.ScreenToWorldPoint(right);
        Assert.Equal(3f, back.X, 3);
        Assert.Equal(4f, back.Y, 3);
        Assert.Equal(10f, back.Z, 3);
        var ray = cam.ScreenPointToRay(new Vector2(right.X, right.Y));
        // The ray gets no depth, so the straight distance from its origin to the known point is
        // used to walk along it.
        var hit = ray.GetPoint((new Vector3(3f, 4f, 10f) - ray.Origin).Length());
        Assert.True(Vector3.Distance(hit, new Vector3(3f, 4f, 10f)) < 1e-2f);
    }

    [Fact]
    public void A_custom_view_matrix_drives_the_conversions_and_is_copied()
    {
        using var host = HeadlessHost.ForTests();
        var cam = MakeCamera(host, Vector3.Zero);
        // A camera mirrored in the floor y = 0: seen from it, a point above the floor appears below the centre.
        var mirror = Matrix4x4.CreateScale(1f, -1f, 1f);
        var eye = new SceneObject("eye").AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 2f, -10f);
        // With row vectors the left matrix acts first: the point's y = 2 becomes −2, and the eye
        // at y = 2 then sees it 4 below its centre, hence a viewport y under 0.5.
        cam.CustomWorldToCamera = mirror * eye.WorldToCameraMatrix;
        var p = cam.WorldToViewportPoint(new Vector3(0f, 2f, 10f));
        Assert.True(p.Y < 0.5f);
        var back = cam.ViewportToWorldPoint(p);
        Assert.True(Vector3.Distance(back, new Vector3(0f, 2f, 10f)) < 1e-3f);
        eye.CopyFrom(cam);
        Assert.Equal(cam.CustomWorldToCamera, eye.CustomWorldToCamera);
    }

    /// <summary>
    /// The 60° are vertical. At depth 50 the half-height is 50 × tan 30° ≈ 28.9, and 16:9 widens
    /// that to a half-width of about 51, so x = 30 is inside and x = 200 is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 50f, true)]
    [InlineData(0f, 0f, -5f, false)]       // behind
    [InlineData(0f, 0f, 2000f, false)]     // beyond the far plane
    [InlineData(200f, 0f, 50f, false)]     // far off to the side
    [InlineData(30f, 0f, 50f, true)]       // inside a 60° view at that depth
    public void Frustum_planes_cull_what_the_camera_cannot_see(float x, float y, float z, bool visible)
    {
        using var host = HeadlessHost.ForTests();
        var cam = MakeCamera(host, Vector3.Zero);
        // Frustum writes six planes into the caller's span, and Visible then tests a box one unit
        // wide against them.
        Span<Vector4> planes = stackalloc Vector4[6];
        SceneRenderer.Frustum(cam.WorldToClipMatrix, planes);
        Assert.Equal(visible, SceneRenderer.Visible(planes, new Bounds(new Vector3(x, y, z), new Vector3(0.5f))));
    }

    [Fact]
    public void Layer_cull_distances_fall_back_to_the_far_plane()
    {
        using var host = HeadlessHost.ForTests();
        var cam = MakeCamera(host, Vector3.Zero);
        cam.FarClipPlane = 500f;
        var d = new float[32];
        d[8] = 120f;
        d[9] = 900f;
        cam.LayerCullDistances = d;
        d[8] = 1f; // the camera keeps its own copy
        // Layer 8 keeps its 120. Layer 9 asks for 900, past the far plane, and is held to 500.
        // Layer 0 was left at zero, which means no limit of its own. The quality scale multiplies
        // the layer's distance: 120 × 0.5 = 60.
        Assert.Equal(120f, cam.CullDistanceFor(8));
        Assert.Equal(500f, cam.CullDistanceFor(9));
        Assert.Equal(500f, cam.CullDistanceFor(0));
        Assert.Equal(60f, cam.CullDistanceFor(8, qualityScale: 0.5f));
        cam.LayerCullDistances = new float[40]; // longer lists are cut to 32
        Assert.Equal(32, cam.LayerCullDistances.Length);
    }

    [Fact]
    public void Copying_a_camera_takes_its_settings_and_pose_but_not_its_target()
    {
        using var host = HeadlessHost.ForTests();
        var main = MakeCamera(host, new Vector3(1f, 2f, 3f), QuaternionUtil.Euler(10f, 20f, 0f));
        main.FieldOfView = 72f;
        main.CullingMask = 0b1011;
        main.LayerCullDistances = new float[] { 5f };
        var mirror = new SceneObject("mirror").AddComponent<Camera>();
        var target = new RenderTexture(64, 32);
        // The target is set before the copy, so finding it afterwards proves that CopyFrom left it
        // alone.
        mirror.TargetTexture = target;
        mirror.CopyFrom(main);
        Assert.Equal(72f, mirror.FieldOfView);
        Assert.Equal(0b1011, mirror.CullingMask);
        Assert.Equal(5f, mirror.CullDistanceFor(0));
        Assert.Equal(main.Transform.Position, mirror.Transform.Position);
        Assert.Same(target, mirror.TargetTexture);
        // The aspect comes from the mirror's own target, 64 / 32 = 2, and not from the copied
        // camera's screen.
        Assert.Equal(2f, mirror.Aspect, 3);
    }

    [Fact]
    public void Screen_sized_render_textures_follow_the_screen_and_on_demand_renders_keep_the_culling_flag()
    {
        using var host = HeadlessHost.ForTests();
        var rs = host.GetSystem<RenderSystem>();
        var cam = MakeCamera(host, Vector3.Zero);
        var rt = new RenderTexture(16, 16) { ScreenScale = 0.5f };
        cam.TargetTexture = rt;
        int revision = rt.Revision;
        // The step resizes the texture to half the screen, 640 by 360, and the revision changes
        // because the texture was recreated.
        host.Step();
        Assert.Equal((640, 360), (rt.Width, rt.Height));
        Assert.NotEqual(revision, rt.Revision);
        revision = rt.Revision;
        host.Step();
        Assert.Equal(revision, rt.Revision); // same size: nothing recreated

        rs.InvertCulling = true;
        // Render only queues a request, together with the culling flag as it stands now. Resetting
        // the flag before the frame must not alter the queued value.
        cam.Render();
        rs.InvertCulling = false;
        Assert.Equal((cam, true), rs.requests[0]);
        // Drawing the frame empties the queue, so a request is served once.
        host.Step();
        Assert.Empty(rs.requests);
    }

    [Fact]
    public void Quality_levels_clamp_and_scale_particles()
    {
        using var host = HeadlessHost.ForTests();
        var rs = host.GetSystem<RenderSystem>();
        // Levels run from 0 to 3, and values outside are pulled to the nearer end.
        rs.QualityLevel = 7;
        Assert.Equal(3, rs.QualityLevel);
        rs.QualityLevel = -2;
        Assert.Equal(0, rs.QualityLevel);
        Assert.False(rs.Quality.Shadows);
        var ps = new SceneObject("p").AddComponent<ParticleSystem>();
        ps.MaxParticles = 100;
        // Depends on the level still being 0 from above, where 100 particles are scaled down to
        // 35.
        Assert.Equal(35, ps.EffectiveMaxParticles);
        // An unsupported count of 3 is raised to 4.
        rs.AntiAliasing = 3;
        Assert.Equal(4, rs.AntiAliasing);
    }
}
