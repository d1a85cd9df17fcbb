/*
 * Turns a RenderSystem's cameras, renderers, lights and effects into OpenGL draws, one DrawFrame
 * per frame. DrawFrame builds the shaders on first use, settles the environment and sun, then runs
 * DrawCamera for each camera in turn. DrawCamera sets the target and matrices, then PickLights
 * fills the light arrays, Collect culls and sorts into two lists, and DrawRuns issues them with
 * the sky in between. This state is static and overwritten by the next camera, so the order
 * matters: Collect's light masks index the arrays PickLights has just filled. Raylib batches its
 * own drawing, so the batch is flushed before shader, target or blend state changes.
 * DrawScreenParticles draws nothing until a DrawFrame has built the shaders, and Release lets them
 * be built again.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Overtake.Engine.Rendering.Backend;

/// <summary>
/// Draws every camera of a <see cref="RenderSystem"/> through Raylib: sky, opaque meshes front to back,
/// transparent meshes and effects back to front, debug lines. The world frame is left-handed (+z
/// forward); the view matrix mirrors z for OpenGL and <see cref="GpuMeshes"/> flips the winding to match.
/// Window thread only; allocates nothing per frame once its lists have grown.
/// </summary>
internal static unsafe class SceneRenderer
{
    /// <summary>
    /// One sortable entry: either an effect, with Effect set and no mesh, or one sub-mesh of a
    /// renderer. DrawRuns tells the two apart by Effect alone.
    /// </summary>
    struct DrawItem
    {
        public Mesh? Mesh;
        public int SubMesh;
        public Material? Material;
        public IDrawnEffect? Effect;
        public Matrix4x4 Model;
        /// <summary>
        /// The model matrix reflects the mesh, which turns its winding round; SetCulling then picks
        /// the other face.
        /// </summary>
        public bool Mirrored;
        public int Queue;
        /// <summary>
        /// From the camera to the centre of the unbent bounds, or to an effect's SortPosition.
        /// </summary>
        public float Distance;
        /// <summary>
        /// Distance of the nearest opaque item with the same Batch. Collect fills it between its
        /// two sorts; blended items leave it at 0.
        /// </summary>
        public float BatchDistance;
        /// <summary>
        /// Equal keys mean the items can share one instanced draw. Effects leave it at 0.
        /// </summary>
        public long Batch;
        /// <summary>
        /// Bit i stands for slot i of the light arrays, so it holds only within the camera pass
        /// that made it.
        /// </summary>
        public int LightMask;
    }

    // Opaque: first by batch (same mesh, sub-mesh, material and mirroring) nearest first, to find each batch's
    // nearest member; then batches front to back by that member.
    sealed class ByBatch : IComparer<DrawItem>
    {
        /// <summary>
        /// Nearest first inside a batch lets Collect read the batch's nearest distance from its
        /// first item.
        /// </summary>
        public int Compare(DrawItem a, DrawItem b) => a.Batch != b.Batch ? a.Batch.CompareTo(b.Batch) : a.Distance.CompareTo(b.Distance);
    }

    sealed class NearFirst : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            // The material's queue outranks distance, so a lower queue is drawn first even when it
            // lies farther away.
            if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
            int c = a.BatchDistance.CompareTo(b.BatchDistance);
            if (c != 0) return c;
            // Two batches may share the same nearest distance. Comparing keys here keeps each
            // batch in one piece; without it their items could interleave and break the instanced
            // runs.
            c = a.Batch.CompareTo(b.Batch);
            return c != 0 ? c : a.Distance.CompareTo(b.Distance);
        }
    }

    sealed class FarFirst : IComparer<DrawItem>
    {
        /// <summary>
        /// Within a queue the farther item comes first, so nearer ones blend over it. Copies of one
        /// mesh become neighbours only where their distances put them together.
        /// </summary>
        public int Compare(DrawItem a, DrawItem b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance);
    }

    // Cached delegates: sorting a span with them allocates nothing.
    static readonly Comparison<DrawItem> nearFirst = new NearFirst().Compare;
    static readonly Comparison<DrawItem> byBatch = new ByBatch().Compare;
    static readonly Comparison<DrawItem> farFirst = new FarFirst().Compare;
    /// <summary>
    /// Only the first opaqueCount or blendedCount entries are valid; later ones are left over from
    /// earlier cameras. Push doubles an array when it is full, so the starting length must not be
    /// zero.
    /// </summary>
    static DrawItem[] opaque = new DrawItem[512];
    static DrawItem[] blended = new DrawItem[256];
    static int opaqueCount, blendedCount;

    /// <summary>
    /// Null until Init has run; the drawing methods use them with "!" and rely on DrawFrame having
    /// returned early when Init fails.
    /// </summary>
    static GpuShader? lit, unlit, litInstanced, unlitInstanced, batch, sky;
    /// <summary>
    /// Holds the model matrices of the current instanced draw. An id of 0 means no buffer exists
    /// yet.
    /// </summary>
    static uint instanceVbo;
    static int instanceCapacity;
    static Matrix4x4[] instanceData = new Matrix4x4[64];

    /// <summary>Fewest copies worth one instanced draw.</summary>
    const int MinInstances = 2;
    /// <summary>
    /// ready means the shaders are usable. broken records a failed build, so later frames skip
    /// drawing instead of compiling again.
    /// </summary>
    static bool ready, broken;
    /// <summary>
    /// Number of the current camera pass. Use compares it with a shader's PassStamp to see whether
    /// that shader already has this camera's uniforms.
    /// </summary>
    static int pass;
    /// <summary>
    /// The shader Use bound last. It goes back to null after anything that binds another program,
    /// or Use would skip a bind it needs.
    /// </summary>
    static GpuShader? current;
    static readonly QuadBatch quads = new();

    /// <summary>
    /// Light slots, valid below lightCount: lightPos is the bent position with the range in w,
    /// lightColor the colour times intensity with the outer cone's cosine in w, lightDir the
    /// direction with the inner cone's cosine in w.
    /// </summary>
    static readonly Vector4[] lightPos = new Vector4[RenderQuality.LightLimit];
    static readonly Vector4[] lightColor = new Vector4[RenderQuality.LightLimit];
    static readonly Vector4[] lightDir = new Vector4[RenderQuality.LightLimit];
    /// <summary>
    /// Scratch space for PickLights, which clears the chosen slots afterwards so that they don't
    /// keep lights alive.
    /// </summary>
    static readonly Light?[] picked = new Light?[RenderQuality.LightLimit];
    static readonly float[] pickedScore = new float[RenderQuality.LightLimit];
    static int lightCount;

    // Per camera pass.
    static Matrix4x4 view, projection;
    static Vector3 camPos;
    static CurvedWorldBend bend;
    static SceneEnvironment env = new();
    static Light? sun;
    /// <summary>
    /// Set when the camera was requested with inverted culling; it swaps the culled face and the
    /// sign given to the shaders as faceSign.
    /// </summary>
    static bool invert;

    static bool Init()
    {
        if (ready) return true;
        if (broken) return false;
        lit = new GpuShader(ShaderSource.MeshVertex(false), ShaderSource.MeshFragment(lit: true), "lit");
        unlit = new GpuShader(ShaderSource.MeshVertex(false), ShaderSource.MeshFragment(lit: false), "unlit");
        litInstanced = new GpuShader(ShaderSource.MeshVertex(true), ShaderSource.MeshFragment(lit: true), "lit instanced");
        unlitInstanced = new GpuShader(ShaderSource.MeshVertex(true), ShaderSource.MeshFragment(lit: false), "unlit instanced");
        batch = new GpuShader(ShaderSource.BatchVertex, ShaderSource.BatchFragment, "effect");
        sky = new GpuShader(ShaderSource.SkyVertex, ShaderSource.SkyFragment, "sky");
        // One invalid program is enough to stop scene drawing, because any material or effect may
        // need any of them.
        if (!lit.Valid || !unlit.Valid || !litInstanced.Valid || !unlitInstanced.Valid || !batch.Valid || !sky.Valid) { broken = true; return false; }
        ready = true;
        return true;
    }

    public static void DrawFrame(RenderSystem rs)
    {
        if (!Init()) return;
        GpuMeshes.Sweep();
        // Environment, bend and sun are read once here, so the frame's cameras share them.
        env = rs.DrawnEnvironment;
        bend = rs.Globals.Bend;
        sun = PickSun(rs);

        // Requested cameras go first and bring their own culling flag; the registered cameras
        // below are drawn without inversion.
        var requests = rs.requests;
        for (int i = 0; i < requests.Count; i++)
        {
            var (cam, inv) = requests[i];
            if (cam.IsAlive()) DrawCamera(rs, cam, inv);
        }
        // Cameras drawing into textures first, so the window's cameras can show what they drew.
        var cams = rs.cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].TargetTexture is not null) DrawCamera(rs, cams[i], false);
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].TargetTexture is null) DrawCamera(rs, cams[i], false);
    }

    static Light? PickSun(RenderSystem rs)
    {
        // A sun named by the environment wins while it is alive and enabled. Otherwise the
        // brightest directional light is taken, the first in the list on a tie, or null when there
        // is none.
        if (env.Sun is { } s && s.IsAlive() && s.IsActiveAndEnabled) return s;
        Light? best = null;
        var lights = rs.lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Directional) continue;
            if (best is null || l.Intensity > best.Intensity) best = l;
        }
        return best;
    }

    static void DrawCamera(RenderSystem rs, Camera cam, bool invertCulling)
    {
        // A new pass number makes each shader reload view, fog, sun and light uniforms the first
        // time this camera uses it.
        pass++;
        invert = invertCulling;
        rs.Stats.Cameras++;
        // Batched drawing still waiting belongs to the previous target and matrices, so it goes
        // out before they change.
        Rlgl.DrawRenderBatchActive();

        var target = cam.TargetTexture;
        if (target is not null) Raylib.BeginTextureMode(GpuTextures.GetTarget(target));
        var rect = cam.PixelRect;
        var size = cam.TargetSize;
        int vx = (int)rect.X, vy = (int)rect.Y, vw = (int)rect.Width, vh = (int)rect.Height;
        bool full = vx == 0 && vy == 0 && vw >= (int)size.X && vh >= (int)size.Y;
        // Lower quality levels draw the window's full-screen cameras smaller, then stretch the picture up.
        float scale = rs.Quality.RenderScale;
        // Only cameras that cover the whole window are scaled. Texture targets and partial views
        // keep their size, since the stretched copy below is drawn from the window's corner.
        bool scaled = target is null && full && scale < 0.999f;
        if (scaled)
        {
            // At scale 0.75 a 1920 by 1080 view is drawn at 1440 by 810. The lower bound of 1
            // keeps a tiny window from asking for an empty texture.
            vw = Math.Max(1, (int)(vw * scale));
            vh = Math.Max(1, (int)(vh * scale));
            Raylib.BeginTextureMode(ScaledTarget(vw, vh));
        }

        // This camera is only there to enter Raylib's 3D mode, which EndMode3D undoes; its
        // matrices are replaced below before anything is drawn.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // Must follow BeginTextureMode, which sets the viewport to the whole texture.
        Rlgl.Viewport(vx, vy, vw, vh);

        var t = cam.Transform;
        camPos = t.Position;
        // The world is left-handed; OpenGL's eye space looks down -z: mirror z after the camera transform.
        view = cam.WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);
        // The limits keep far beyond near, because the projection divides by n - f.
        float n = Math.Max(1e-4f, cam.NearClipPlane), f = Math.Max(n + 1e-3f, cam.FarClipPlane);
        // Cotangent of half the vertical field of view; degrees times PI / 360 is the half angle
        // in radians. For 60 degrees this is 1 / tan(30°), about 1.732.
        float fy = 1f / MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        float aspect = rect.Width / Math.Max(1f, rect.Height);
        // Row-vector projection looking down -z: w becomes -z, and depth runs from -1 at the near
        // plane to 1 at the far plane.
        projection = new Matrix4x4(
            fy / aspect, 0, 0, 0,
            0, fy, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
        // Rlgl expects column-vector matrices, hence the transposes. These serve drawing through
        // Raylib's batch, such as debug lines; mesh shaders get view and projection from Use.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        Clear(cam, vx, vy, vw, vh, full);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(invert ? 0 : 1);
        // Must come before Collect, which tests each renderer against the lights chosen here.
        PickLights(rs, cam);
        Collect(rs, cam);
        // Makes the first Use of this pass bind its program, whatever was bound before.
        current = null;
        DrawRuns(rs, cam, opaque, opaqueCount);
        // The sky goes behind what is drawn already, so its pixels are shaded only where it shows.
        if (cam.ClearMode == CameraClearMode.Sky && env.Sky is { Shader: ShaderKind.Sky } skyMat) DrawSky(cam, skyMat, fy, aspect);
        // Blended items still test depth but don't write it, so a transparent surface can't hide
        // one drawn after it.
        Rlgl.DisableDepthMask();
        DrawRuns(rs, cam, blended, blendedCount);
        // Puts back blending and depth writes and unbinds the mesh state, so the debug lines go
        // through Raylib's own shader and buffers.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        current = null;
        DrawDebugLines();

        // Flush while this camera's matrices and target are still in place.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        if (target is not null) Raylib.EndTextureMode();
        else if (scaled)
        {
            Raylib.EndTextureMode();
            // OpenGL keeps the texture's rows bottom up; the negative source height turns the
            // picture upright.
            var src = new Rectangle(0f, 0f, vw, -vh);
            Raylib.DrawTexturePro(scaledTarget.Texture, src, new Rectangle(0f, 0f, rect.Width, rect.Height), Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
        }
        else Rlgl.Viewport(0, 0, RaylibWindow.Width, RaylibWindow.Height);
    }

    /// <summary>
    /// One texture serves the scaled cameras in turn, since each is copied to the window before the
    /// next begins.
    /// </summary>
    static RenderTexture2D scaledTarget;
    /// <summary>
    /// Size of scaledTarget; a width of 0 means there is none to unload.
    /// </summary>
    static int scaledW, scaledH;

    static RenderTexture2D ScaledTarget(int w, int h)
    {
        // Recreated only when the size changes, such as after a window resize or a new render
        // scale.
        if (scaledW != w || scaledH != h)
        {
            if (scaledW != 0) Raylib.UnloadRenderTexture(scaledTarget);
            scaledTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(scaledTarget.Texture, TextureFilter.Bilinear);
            scaledW = w;
            scaledH = h;
        }
        return scaledTarget;
    }

    static void Clear(Camera cam, int vx, int vy, int vw, int vh, bool full)
    {
        var mode = cam.ClearMode;
        if (mode == CameraClearMode.Nothing) return;
        // A clear ignores the viewport, so a partial view needs the scissor to leave the rest of
        // the target alone.
        if (!full)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
        }
        // A sky camera with no sky material clears to the fog colour when fog is on, so distant
        // objects fade into the background.
        var bg = mode == CameraClearMode.Sky && env.FogEnabled && env.Sky is null ? env.FogColor : cam.BackgroundColor;
        // Clearing obeys the write masks: make sure depth and colour are writable.
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), 255);
        // ClearScreenBuffers clears colour and depth together. Masking colour off keeps the
        // picture already there and resets only depth.
        if (mode == CameraClearMode.DepthOnly) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        if (mode == CameraClearMode.DepthOnly) Rlgl.ColorMask(true, true, true, true);
        if (!full) Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 128, 1.5 gives 255 and negative values give
    /// 0.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static void DrawSky(Camera cam, Material m, float fy, float aspect)
    {
        var s = sky!;
        var r = cam.Transform.Rotation;
        // BeginShaderMode makes the batch draw with this shader later; EnableShader binds it now,
        // because uniforms are written to the bound program.
        Raylib.BeginShaderMode(s.Shader);
        Rlgl.EnableShader(s.Id);
        s.Set(s.Loc("camRight"), Vector3.Transform(Vector3.UnitX, r));
        s.Set(s.Loc("camUp"), Vector3.Transform(Vector3.UnitY, r));
        s.Set(s.Loc("camForward"), Vector3.Transform(Vector3.UnitZ, r));
        // Tangents of the half angles across and up. At 60 degrees and 16:9 they are about 1.026
        // and 0.577.
        s.Set(s.Loc("tanHalf"), new Vector2(aspect / fy, 1f / fy));
        // Sky colours the material doesn't set fall back to its main colour.
        s.Set(s.Loc("skyTop"), Rgb(m.GetColor(Material.SkyTop, m.Color)));
        s.Set(s.Loc("skyHorizon"), Rgb(m.GetColor(Material.SkyHorizon, m.Color)));
        s.Set(s.Loc("skyBottom"), Rgb(m.GetColor(Material.SkyBottom, m.Color)));
        var sc = m.GetColor(Material.SunColor, Color.Clear);
        // Alpha is multiplied into the sun's colour, which leaves w free for its size, 0.04 unless
        // set.
        s.Set(s.Loc("sunColorSize"), new Vector4(sc.R * sc.A, sc.G * sc.A, sc.B * sc.A, m.GetFloat(Material.SunSize, 0.04f)));
        s.Set(s.Loc("sunDir"), SunDirection());
        Rlgl.EnableDepthTest();
        // The sky is tested against the depth of the opaque meshes but leaves no depth of its own.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(7);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        // The quad is only queued until here; it must be drawn while the sky shader and depth
        // state are set.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        current = null;
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// The fixed direction stands in when there is no sun. Use sends black as the sun's colour
    /// then, so it adds no sunlight to meshes.
    /// </summary>
    static Vector3 SunDirection() => sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)) : sun.Transform.Forward;

    // ---- lights -------------------------------------------------------------------------

    static void PickLights(RenderSystem rs, Camera cam)
    {
        int max = Math.Min(rs.Quality.MaxLights, RenderQuality.LightLimit);
        int count = 0;
        var lights = rs.lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional || l.Intensity <= 0f || l.Range <= 0f) continue;
            // Distance from the camera to the edge of the light's reach, negative when inside it.
            // A light 30 away with range 10 scores 20, ahead of one 25 away with range 2, which
            // scores 23.
            float score = Vector3.Distance(l.Transform.Position, camPos) - l.Range;
            // The light's reach starts beyond the far plane.
            if (score > cam.FarClipPlane) continue;
            if (count < max) { picked[count] = l; pickedScore[count] = score; count++; continue; }
            // The slots are full, so this light replaces the one with the highest score, if its
            // own is lower.
            int worst = 0;
            for (int k = 1; k < count; k++) if (pickedScore[k] > pickedScore[worst]) worst = k;
            if (score < pickedScore[worst]) { picked[worst] = l; pickedScore[worst] = score; }
        }
        for (int i = 0; i < count; i++)
        {
            var l = picked[i]!;
            var c = l.Color;
            float k = l.Intensity;
            // Lights move with the bent world they light.
            lightPos[i] = new Vector4(bend.Apply(l.Transform.Position, camPos), l.Range);
            lightLayers[i] = l.CullingMask;
            if (l.Kind == LightKind.Spot)
            {
                // Half the cone angle in radians. A 60 degree spot gets an outer cosine of cos
                // 30°, about 0.866, and an inner one at 70% of that angle, cos 21°, about 0.934.
                float half = Math.Clamp(l.SpotAngle, 1f, 179f) * MathF.PI / 360f;
                lightColor[i] = new Vector4(c.R * k, c.G * k, c.B * k, MathF.Cos(half));
                lightDir[i] = new Vector4(l.Transform.Forward, MathF.Cos(half * 0.7f));
            }
            else
            {
                // A point light has no cone; -2 is below any cosine, so it can't be mistaken for a
                // spot's value.
                lightColor[i] = new Vector4(c.R * k, c.G * k, c.B * k, -2f);
                lightDir[i] = Vector4.Zero;
            }
            picked[i] = null;
        }
        lightCount = count;
    }

    // ---- collection and culling -----------------------------------------------------------

    static void Collect(RenderSystem rs, Camera cam)
    {
        opaqueCount = blendedCount = 0;
        var clip = cam.WorldToClipMatrix;
        Span<Vector4> planes = stackalloc Vector4[6];
        // The planes come from the camera's own clip matrix and are tested against bent bounds,
        // since meshes can be drawn bent.
        Frustum(clip, planes);
        float cullScale = rs.Quality.CullDistanceScale;
        bool shadows = rs.Quality.Shadows;
        int mask = cam.CullingMask;
        var list = rs.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.SharedMesh;
            if (mesh is null || r.MaterialCount == 0) continue;
            int layer = r.SceneObject.Layer;
            if ((mask & (1 << layer)) == 0) continue;
            if (!shadows && r.IsShadowOnly) continue;
            // Counted before culling, so Stats.Culled is a part of this number.
            rs.Stats.Renderers++;
            var model = r.Transform.LocalToWorldMatrix;
            var wb = mesh.Bounds.Transformed(model);
            float dist = Vector3.Distance(wb.Center, camPos);
            var bent = bend.Apply(wb, camPos);
            // Subtracting the half diagonal measures to the near side of a sphere around the
            // bounds. With the centre at 110 and a half diagonal of 15, the object goes only when
            // the limit is below 95.
            if (dist - wb.Extents.Length() > cam.CullDistanceFor(layer, cullScale) || !Visible(planes, bent))
            {
                rs.Stats.Culled++;
                continue;
            }
            int lights = LightsTouching(bent, 1 << layer);
            // A negative determinant means an odd number of mirrored axes.
            bool mirrored = Det3(model) < 0f;
            // The simpler mesh is swapped in after culling and light tests, so those use the full
            // mesh's bounds. The switch distance shrinks and grows with the quality's cull scale.
            if (r.LodMesh is { } lod && dist > r.LodDistance * cullScale) mesh = lod;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var mat = r.MaterialFor(s)!;
                // Sky materials are drawn by DrawSky, not on meshes.
                if (mat.Shader == ShaderKind.Sky) continue;
                // Packs material id from bit 32, mesh id from bit 8, sub-mesh from bit 1 and
                // mirroring in bit 0. Mesh 5, sub-mesh 1, mirrored gives 1280 + 2 + 1 = 1283 in
                // the low part. The fields stay apart for sub-meshes below 128 and mesh ids below
                // 2^24.
                long batchKey = ((long)mat.Id << 32) ^ ((long)mesh.Id << 8) ^ ((long)s << 1) ^ (mirrored ? 1L : 0L);
                var item = new DrawItem { Mesh = mesh, SubMesh = s, Material = mat, Model = model, Mirrored = mirrored, Queue = mat.RenderQueue, Distance = dist, Batch = batchKey, LightMask = lights };
                if (mat.IsTransparent) Push(ref blended, ref blendedCount, item);
                else Push(ref opaque, ref opaqueCount, item);
            }
        }
        var effects = rs.effects;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (!e.Visible || (mask & (1 << (e.Layer & 31))) == 0) continue;
            // Queue 0 draws effects ahead of transparent meshes with a higher queue, whatever
            // their distances.
            Push(ref blended, ref blendedCount, new DrawItem { Effect = e, Queue = 0, Distance = Vector3.Distance(e.SortPosition, camPos) });
        }
        // Say batch A has items at 2 and 9 and batch B one at 5. The first sort groups them, the
        // loop gives both A items BatchDistance 2 and B's 5, and the second sort yields A2, A9,
        // B5, so A stays one run.
        opaque.AsSpan(0, opaqueCount).Sort(byBatch);
        for (int i = 0; i < opaqueCount;)
        {
            int j = i;
            float nearest = opaque[i].Distance;
            while (j < opaqueCount && opaque[j].Batch == opaque[i].Batch) opaque[j++].BatchDistance = nearest;
            i = j;
        }
        opaque.AsSpan(0, opaqueCount).Sort(nearFirst);
        blended.AsSpan(0, blendedCount).Sort(farFirst);
    }

    /// <summary>
    /// Culling mask of the light in the same slot of lightPos.
    /// </summary>
    static readonly int[] lightLayers = new int[RenderQuality.LightLimit];

    /// <summary>Which of this frame's lights reach into <paramref name="b"/> (a bit per light), so each draw shades only those.</summary>
    static int LightsTouching(in Bounds b, int layerBit)
    {
        int mask = 0;
        var min = b.Min;
        var max = b.Max;
        for (int i = 0; i < lightCount; i++)
        {
            if ((lightLayers[i] & layerBit) == 0) continue;
            var p = lightPos[i];
            // The point of the box nearest the light; the light reaches the box if that point is
            // within its range. For a spot this tests the whole sphere and ignores the cone.
            var c = Vector3.Clamp(new Vector3(p.X, p.Y, p.Z), min, max);
            if (Vector3.DistanceSquared(c, new Vector3(p.X, p.Y, p.Z)) <= p.W * p.W) mask |= 1 << i;
        }
        return mask;
    }

    static void SetLights(GpuShader s, int mask)
    {
        // The uniforms already hold these lights. Use resets LightMask at each new pass, because
        // the same bits then name other lights.
        if (s.LightMask == mask) return;
        s.LightMask = mask;
        Span<Vector4> pos = stackalloc Vector4[RenderQuality.LightLimit];
        Span<Vector4> col = stackalloc Vector4[RenderQuality.LightLimit];
        Span<Vector4> dir = stackalloc Vector4[RenderQuality.LightLimit];
        int n = 0;
        // Packs the chosen lights to the front: mask 101 in binary puts light 0 in slot 0 and
        // light 2 in slot 1.
        for (int i = 0; i < lightCount; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            pos[n] = lightPos[i];
            col[n] = lightColor[i];
            dir[n] = lightDir[i];
            n++;
        }
        s.Set(s.Loc("lightCount"), n);
        // With a count of zero the old arrays may stay in the program.
        if (n == 0) return;
        s.Set(s.Loc("lightPos"), pos[..n]);
        s.Set(s.Loc("lightColor"), col[..n]);
        s.Set(s.Loc("lightDir"), dir[..n]);
    }

    static void Push(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    /// <summary>
    /// Determinant of the rotation and scale part. Scale (-1, 1, 1) gives -1, while (-1, -1, 1)
    /// gives 1 because two mirrorings cancel.
    /// </summary>
    static float Det3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    /// <summary>The six planes (inside: dot ≥ 0) of a row-vector clip matrix with NDC z in −1..1.</summary>
    internal static void Frustum(in Matrix4x4 m, Span<Vector4> planes)
    {
        // Clip coordinates are dot products with the matrix's columns, so -w ≤ x becomes point ·
        // (c4 + c1) ≥ 0, and likewise for the other five. The planes aren't normalised; Visible
        // needs only the sign.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    internal static bool Visible(ReadOnlySpan<Vector4> planes, in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            // d places the box's centre against the plane and r is how far the box reaches towards
            // it. With d = -3, a reach of 2 is fully outside and a reach of 4 still crosses. A box
            // near a frustum corner may pass without being visible, which costs a draw but never
            // loses one.
            float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
            float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (d + r < 0f) return false;
        }
        return true;
    }

    // ---- meshes -------------------------------------------------------------------------

    static GpuShader ShaderFor(ShaderKind k, bool instanced) => k is ShaderKind.Lit or ShaderKind.Transparent
        ? (instanced ? litInstanced! : lit!)
        : (instanced ? unlitInstanced! : unlit!);

    /// <summary>Draws the sorted items, one instanced draw for each run of copies of the same thing.</summary>
    static void DrawRuns(RenderSystem rs, Camera cam, DrawItem[] items, int count)
    {
        for (int i = 0; i < count;)
        {
            ref var item = ref items[i];
            if (item.Effect is not null)
            {
                DrawEffect(rs, item.Effect, cam);
                i++;
                continue;
            }
            // Grows the run over neighbours with the same key. Blended items join only when
            // already adjacent, so their back-to-front order is kept.
            int j = i + 1;
            while (j < count && items[j].Effect is null && items[j].Batch == item.Batch) j++;
            if (j - i >= MinInstances) DrawInstanced(rs, items, i, j - i);
            else DrawMeshItem(rs, ref item);
            i = j;
        }
    }

    static void SetMaterial(GpuShader s, Material m)
    {
        // Texture and blending are shared GL state: set them every time; uniforms live with the program.
        Rlgl.ActiveTextureSlot(0);
        // An untextured material gets Raylib's default white texture, which leaves its colour as
        // it is.
        Rlgl.EnableTexture(m.Texture is null ? Rlgl.GetTextureIdDefault() : GpuTextures.Get(m.Texture).Id);
        Rlgl.SetBlendMode(m.Shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
        // Uniforms are kept per program and reset every camera pass, so colours changed between frames still arrive.
        if (s.LastMaterial == m.Id) return;
        s.LastMaterial = m.Id;
        var c = m.Color;
        s.Set(s.Color, new Vector4(c.R, c.G, c.B, c.A));
        s.Set(s.Emission, Rgb(m.Emission));
        s.Set(s.Smoothness, m.Smoothness);
        s.Set(s.UvTransform, new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y));
        s.Set(s.Curved, m.Curved ? 1 : 0);
        s.Set(s.FogMode, FogModeValue(m.Fogged));
        s.Set(s.Opaque, m.IsTransparent ? 0 : 1);
    }

    static void SetCulling(Material m, bool mirrored)
    {
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            // Inverted culling and a mirrored model each swap the face; together they cancel out.
            Rlgl.SetCullFace(invert != mirrored ? 0 : 1);
        }
    }

    static void DrawInstanced(RenderSystem rs, DrawItem[] items, int start, int n)
    {
        ref var first = ref items[start];
        var gpu = GpuMeshes.Get(first.Mesh!);
        if (gpu is null) return;
        var m = first.Material!;
        var s = ShaderFor(m.Shader, instanced: true);
        Use(s);
        // One draw has one light list, so the run uses the union of its members' lights.
        int lights = 0;
        for (int k = 0; k < n; k++) lights |= items[start + k].LightMask;
        SetLights(s, lights);
        SetMaterial(s, m);
        SetCulling(m, first.Mirrored);
        if (instanceData.Length < n) Array.Resize(ref instanceData, Math.Max(n, instanceData.Length * 2));
        for (int k = 0; k < n; k++) instanceData[k] = items[start + k].Model;
        // Bound before the attributes are set up, because the vertex array records them.
        Rlgl.EnableVertexArray(gpu.Vao);
        if (instanceVbo == 0 || instanceCapacity < n)
        {
            if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
            // At least doubles, with a floor of 256: a first run of 10 makes room for 256
            // matrices, and a later run of 300 for 512.
            instanceCapacity = Math.Max(n, instanceCapacity * 2);
            instanceCapacity = Math.Max(instanceCapacity, 256);
            instanceVbo = Rlgl.LoadVertexBuffer(null, instanceCapacity * sizeof(Matrix4x4), true);
        }
        Rlgl.EnableVertexBuffer(instanceVbo);
        fixed (Matrix4x4* p = instanceData) Rlgl.UpdateVertexBuffer(instanceVbo, p, n * sizeof(Matrix4x4), 0);
        // A matrix fills four vec4 attributes, 4 to 7, at byte offsets 0, 16, 32 and 48. A divisor
        // of 1 moves on once per copy instead of once per vertex.
        for (uint a = 4; a < 8; a++)
        {
            Rlgl.SetVertexAttribute(a, 4, 0x1406, false, sizeof(Matrix4x4), (int)(a - 4) * 16);
            Rlgl.EnableVertexAttribute(a);
            Rlgl.SetVertexAttributeDivisor(a, 1);
        }
        int tris = GpuMeshes.DrawInstanced(gpu, first.SubMesh, n);
        // The mesh's vertex array outlives this draw and shouldn't keep reading instance data.
        for (uint a = 4; a < 8; a++) Rlgl.DisableVertexAttribute(a);
        rs.Stats.DrawCalls++;
        rs.Stats.Triangles += tris;
    }

    static void Use(GpuShader s)
    {
        if (current == s) return;
        current = s;
        Rlgl.EnableShader(s.Id);
        // Uniforms stay with their program, so coming back to a shader within the same pass needs
        // only the bind.
        if (s.PassStamp == pass) return;
        s.PassStamp = pass;
        // No longer matches the last material, so SetMaterial uploads again in this pass.
        s.LastMaterial = -1;
        s.Set(s.Loc("matView"), view);
        s.Set(s.Loc("matProjection"), projection);
        s.Set(s.Loc("cameraPos"), camPos);
        s.Set(s.Loc("_Curvature"), new Vector4(bend.Curvature, 0f, 0f));
        s.Set(s.Loc("_Distance"), bend.Distance);
        s.Set(s.Loc("_UseCurved"), bend.Enabled ? 1 : -1);
        s.Set(s.Loc("fogParams"), new Vector4(env.FogStart, env.FogEnd, env.FogDensity, 0f));
        s.Set(s.Loc("fogColor"), Rgb(env.FogColor));
        s.Set(s.Loc("texture0"), 0);
        s.Set(s.Loc("faceSign"), invert ? -1f : 1f);
        s.Set(s.Loc("sunDir"), SunDirection());
        var sc = sun is null ? Color.Black : sun.Color * sun.Intensity;
        s.Set(s.Loc("sunColor"), Rgb(sc));
        s.Set(s.Loc("ambientSky"), Rgb(env.AmbientColor));
        s.Set(s.Loc("ambientGround"), Rgb(env.AmbientGroundColor));
        // Makes the next SetLights upload, since the light slots were refilled for this camera.
        s.LightMask = -1;
    }

    /// <summary>
    /// 0 turns fog off, either for the material or for the whole environment.
    /// </summary>
    static int FogModeValue(bool on) => !on || !env.FogEnabled ? 0 : env.FogMode switch
    {
        FogMode.Linear => 1,
        FogMode.Exponential => 2,
        _ => 3,
    };

    static void DrawMeshItem(RenderSystem rs, ref DrawItem item)
    {
        var gpu = GpuMeshes.Get(item.Mesh!);
        if (gpu is null) return;
        var m = item.Material!;
        var s = ShaderFor(m.Shader, instanced: false);
        Use(s);
        SetLights(s, item.LightMask);
        s.Set(s.Model, item.Model);
        Matrix4x4.Invert(item.Model, out var inv);
        // The inverse transpose keeps normals at right angles to surfaces under uneven scale,
        // where the model matrix itself would tilt them.
        s.Set(s.Normal, Matrix4x4.Transpose(inv));
        SetMaterial(s, m);
        SetCulling(m, item.Mirrored);
        int tris = GpuMeshes.Draw(gpu, item.SubMesh);
        rs.Stats.DrawCalls++;
        rs.Stats.Triangles += tris;
    }

    // ---- effects ------------------------------------------------------------------------

    static void DrawEffect(RenderSystem rs, IDrawnEffect e, Camera cam)
    {
        quads.Clear();
        // The builder is shared between effects, so one effect's texture and blending must not
        // carry over to the next.
        quads.Texture = null;
        quads.Additive = false;
        e.Build(quads, EffectView.Of(cam, bend));
        // Nothing has touched the GL state yet, so an empty effect can simply leave.
        if (quads.VertexCount == 0) return;
        // Effects go through Raylib's batch, not a mesh's vertex array; clearing current makes the
        // next mesh bind its shader again.
        Rlgl.DisableVertexArray();
        current = null;
        var s = batch!;
        Raylib.BeginShaderMode(s.Shader);
        Rlgl.EnableShader(s.Id);
        s.Set(s.Loc("colDiffuse"), Vector4.One);
        s.Set(s.Loc("fogMode"), FogModeValue(true));
        s.Set(s.Loc("fogParams"), new Vector4(env.FogStart, env.FogEnd, env.FogDensity, 0f));
        s.Set(s.Loc("fogColor"), Rgb(env.FogColor));
        s.Set(s.Loc("additive"), quads.Additive ? 1 : 0);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(quads.Additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(quads.Texture is null ? Rlgl.GetTextureIdDefault() : GpuTextures.Get(quads.Texture).Id);
        var p = quads.positions;
        var uv = quads.uvs;
        var col = quads.colors;
        int n = quads.VertexCount;
        Rlgl.Begin(7);
        for (int i = 0; i < n; i++)
        {
            // At the first corner of each quad, make sure four more vertices fit. If the batch had
            // to be flushed, a new Begin goes on with this quad whole.
            if ((i & 3) == 0 && Rlgl.CheckRenderBatchLimit(4))
            {
                Rlgl.Begin(7);
            }
            var (r, g, b, a) = col[i].ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.TexCoord2f(uv[i].X, uv[i].Y);
            Rlgl.Vertex3f(p[i].X, p[i].Y, p[i].Z);
        }
        Rlgl.End();
        // Draws now, while the effect's shader, fog, texture and blending are still set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        rs.Stats.DrawCalls++;
        // Four vertices make one quad of two triangles: 400 vertices count as 200 triangles and
        // 100 particles.
        rs.Stats.Triangles += n / 2;
        rs.Stats.Particles += n / 4;
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Screen-space particles as flat quads in the 2D state the UI leaves (pixels, y down).</summary>
    public static void DrawScreenParticles(RenderSystem rs)
    {
        // Without a successful Init there is nothing to draw with, for example after Release.
        if (!ready) return;
        float h = RaylibWindow.Height;
        var list = rs.screenParticles;
        for (int i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            if (!ps.ScreenSpace || ps.ParticleCount == 0) continue;
            quads.Clear();
            ps.BuildScreen(quads, h);
            if (quads.VertexCount == 0) continue;
            // Sends out the UI drawn so far under its own blending before that changes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetBlendMode(quads.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(quads.Texture is null ? Rlgl.GetTextureIdDefault() : GpuTextures.Get(quads.Texture).Id);
            var p = quads.positions;
            var uv = quads.uvs;
            var col = quads.colors;
            int n = quads.VertexCount;
            Rlgl.Begin(7);
            for (int k = 0; k < n; k++)
            {
                if ((k & 3) == 0 && Rlgl.CheckRenderBatchLimit(4)) Rlgl.Begin(7);
                var (r, g, b, a) = col[k].ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(uv[k].X, uv[k].Y);
                Rlgl.Vertex2f(p[k].X, p[k].Y);
            }
            Rlgl.End();
            // Each system is flushed with its own texture and blending, then the state the UI
            // relies on is put back.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableBackfaceCulling();
        }
    }

    static void DrawDebugLines()
    {
        var lines = DebugDraw.Lines;
        if (lines.Length == 0) return;
        // Two vertices per line, in world space, under the camera matrices DrawCamera has set.
        Rlgl.Begin(1);
        for (int i = 0; i < lines.Length; i++)
        {
            var (a, b, c) = lines[i];
            var (r, g, bl, al) = c.ToBytes();
            Rlgl.Color4ub(r, g, bl, al);
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Needs the window's GL context, so call it before RaylibWindow.Close. It does nothing when
    /// the shaders were not built or are already released.
    /// </summary>
    public static void Release()
    {
        if (!ready) return;
        GpuMeshes.ReleaseAll();
        lit?.Unload();
        unlit?.Unload();
        litInstanced?.Unload();
        unlitInstanced?.Unload();
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        // Zeroed ids and sizes mark the GPU objects as gone, so they are created again on next use
        // and not unloaded twice.
        instanceVbo = 0;
        if (scaledW != 0) Raylib.UnloadRenderTexture(scaledTarget);
        scaledW = scaledH = 0;
        instanceCapacity = 0;
        batch?.Unload();
        sky?.Unload();
        // The next DrawFrame runs Init again and builds new shaders.
        ready = false;
    }
}
