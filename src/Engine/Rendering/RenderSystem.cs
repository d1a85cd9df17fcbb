using System.Numerics;
using System.Runtime.CompilerServices;
using Overtake.Engine.Rendering.Backend;

namespace Overtake.Engine.Rendering;

/// <summary>
/// The 3D renderer as an engine layer: it knows every camera, renderer, light and effect, holds the
/// shader globals, the quality level and each scene's environment, settles the camera rigs and effects
/// after LateUpdate (also headless), and draws every camera in the window's draw phase.
/// Get it with <c>GameHost.Current.GetSystem&lt;RenderSystem&gt;()</c> or <see cref="Current"/>.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    internal readonly List<MeshRenderer> renderers = new(256);
    internal readonly List<Light> lights = new(16);
    internal readonly List<Camera> cameras = new(4);
    internal readonly List<(Camera camera, bool invert)> requests = new(4);
    internal readonly List<ISettled> settled = new(64);
    internal readonly List<IDrawnEffect> effects = new(64);
    readonly ConditionalWeakTable<Scene, SceneEnvironment> environments = new();
    readonly SceneEnvironment fallbackEnvironment = new();
    int qualityLevel = 2;
    int antiAliasing = 4;
    bool settledDirty;

    /// <summary>The renderer of the host running on this thread (created on first use), or null without a host.</summary>
    public static RenderSystem? Current => GameHost.Current?.GetSystem<RenderSystem>();

    internal static RenderSystem? Of(Component _) => Current;

    public override int Order => 0;

    public ShaderGlobals Globals { get; } = new();

    /// <summary>What the last drawn frame cost.</summary>
    public RenderStats Stats;

    /// <summary>
    /// While true, cameras asked to draw with <see cref="Camera.Render"/> draw with back faces shown and
    /// front faces hidden (a mirrored camera's view would otherwise show the insides of things).
    /// </summary>
    public bool InvertCulling { get; set; }

    // ---- quality -----------------------------------------------------------------------

    /// <summary>0 Low, 1 Normal, 2 High, 3 Ultra; other values are clamped. Applies from the next frame.</summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set => qualityLevel = Math.Clamp(value, 0, RenderQuality.Levels.Length - 1);
    }

    public RenderQuality Quality => RenderQuality.Levels[qualityLevel];

    /// <summary>
    /// Multisample anti-aliasing samples (0 off, 2, 4, 8). The window picks its samples when it opens, so
    /// a change applies at the next start unless the window is not open yet.
    /// </summary>
    public int AntiAliasing
    {
        get => antiAliasing;
        set
        {
            antiAliasing = value <= 1 ? 0 : value <= 2 ? 2 : value <= 4 ? 4 : 8;
            if (Host is WindowHost { IsOpen: false } w) w.MsaaSamples = antiAliasing;
        }
    }

    // ---- screen ------------------------------------------------------------------------

    public int ScreenWidth => Host is WindowHost w ? w.ScreenWidth : Host.Options.Width;

    public int ScreenHeight => Host is WindowHost w ? w.ScreenHeight : Host.Options.Height;

    // ---- scenes ------------------------------------------------------------------------

    /// <summary>The environment of the scene being built, else of the active scene.</summary>
    public SceneEnvironment Environment => Host.Scenes.ActiveScene is { } s ? EnvironmentOf(s) : fallbackEnvironment;

    /// <summary>The environment drawn this frame (the active scene's).</summary>
    internal SceneEnvironment DrawnEnvironment => Host.Scenes.CurrentActiveScene is { } s ? EnvironmentOf(s) : fallbackEnvironment;

    public SceneEnvironment EnvironmentOf(Scene scene) => environments.GetValue(scene, static _ => new SceneEnvironment());

    // ---- cameras -----------------------------------------------------------------------

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one drawing to the window.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.CompareTag(Camera.MainCameraTag)) return c;
                if (first is null && c.TargetTexture is null) first = c;
            }
            return first;
        }
    }

    /// <summary>Every enabled camera, in the order they draw.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<Light> Lights => lights;

    internal void RequestRender(Camera camera) => requests.Add((camera, InvertCulling));

    // ---- registration ------------------------------------------------------------------

    internal void Add(MeshRenderer r) { if (!renderers.Contains(r)) renderers.Add(r); }
    internal void Remove(MeshRenderer r) => SwapRemove(renderers, r);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => SwapRemove(lights, l);

    internal void Add(Camera c)
    {
        if (cameras.Contains(c)) return;
        cameras.Add(c);
        SortCameras();
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void SortCameras()
    {
        // Insertion sort: stable, allocation free, and the list is tiny.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
    }

    // Room for every effect a race shows at once (the finish's confetti came ninth and grew it mid-race).
    internal readonly List<ParticleSystem> screenParticles = new(32);
    internal readonly List<VirtualCamera> virtualCameras = new(8);
    internal readonly List<CameraBrain> brains = new(2);
    int activations;

    internal void Add(VirtualCamera v)
    {
        v.activation = ++activations;
        if (!virtualCameras.Contains(v)) virtualCameras.Add(v);
    }

    internal void Remove(VirtualCamera v) => virtualCameras.Remove(v);

    internal void Add(CameraBrain b)
    {
        if (!brains.Contains(b)) brains.Add(b);
        Add((ISettled)b);
    }

    internal void Remove(CameraBrain b)
    {
        brains.Remove(b);
        Remove((ISettled)b);
    }

    /// <summary>The enabled virtual camera with the highest priority (ties: the one enabled last).</summary>
    public VirtualCamera? HighestPriorityCamera()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < virtualCameras.Count; i++)
        {
            var v = virtualCameras[i];
            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.activation > best.activation)) best = v;
        }
        return best;
    }

    internal CameraBrain? FindBrainShowing(VirtualCamera v)
    {
        for (int i = 0; i < brains.Count; i++)
            if (brains[i].ActiveVirtualCamera == v) return brains[i];
        return null;
    }

    internal void Add(ISettled s)
    {
        if (settled.Contains(s)) return;
        settled.Add(s);
        settledDirty = true;
    }

    internal void Remove(ISettled s) => settled.Remove(s);

    internal void Add(IDrawnEffect e) { if (!effects.Contains(e)) effects.Add(e); }
    internal void Remove(IDrawnEffect e) => SwapRemove(effects, e);

    static void SwapRemove<T>(List<T> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }

    // ---- frame phases ------------------------------------------------------------------

    /// <summary>After LateUpdate: camera rigs place their cameras, shakes, constraints and effects settle.</summary>
    protected internal override void AfterLateUpdate()
    {
        if (settledDirty)
        {
            settledDirty = false;
            for (int i = 1; i < settled.Count; i++)
            {
                var s = settled[i];
                int j = i - 1;
                while (j >= 0 && settled[j].SettleOrder > s.SettleOrder) { settled[j + 1] = settled[j]; j--; }
                settled[j + 1] = s;
            }
        }
        for (int i = 0; i < settled.Count; i++)
        {
            try { settled[i].Settle(); }
            catch (Exception e) { Log.Exception(e, "[Render] settle"); }
        }
        SortCameras();
        FitTargets();
    }

    /// <summary>Resizes the screen-sized targets of the cameras that draw this frame.</summary>
    internal void FitTargets()
    {
        for (int i = 0; i < cameras.Count; i++) Fit(cameras[i].TargetTexture);
        for (int i = 0; i < requests.Count; i++) Fit(requests[i].camera.TargetTexture);
    }

    void Fit(RenderTexture? t)
    {
        if (t is null || t.ScreenScale <= 0f) return;
        t.SetSize(Math.Max(1, (int)(ScreenWidth * t.ScreenScale)), Math.Max(1, (int)(ScreenHeight * t.ScreenScale)));
    }

    protected internal override void Initialize()
    {
        // Screen-space particles draw over the UI, which draws after this system.
        Host.GetSystem<ScreenEffectsLayer>();
    }

    protected internal override void Render()
    {
        Stats.Reset();
        FitTargets();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        SceneRenderer.DrawFrame(this);
        Stats.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        Stats.SubmitMs = (float)System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    protected internal override void EndFrame()
    {
        requests.Clear();
        DebugDraw.Clear();
    }

    protected internal override void Shutdown()
    {
        if (Host is WindowHost) SceneRenderer.Release();
    }
}

/// <summary>Something the renderer settles after LateUpdate each frame (rigs, shakes, effects).</summary>
internal interface ISettled
{
    /// <summary>Low settles first: camera rigs 0, shakes 10, constraints 20, effects 30.</summary>
    int SettleOrder { get; }

    void Settle();
}

/// <summary>Something the backend draws with the camera's view besides meshes (particles, lines).</summary>
internal interface IDrawnEffect
{
    /// <summary>The layer (for culling masks) and whether it should draw at all this frame.</summary>
    int Layer { get; }

    bool Visible { get; }

    /// <summary>Where it sorts among transparent things (back to front).</summary>
    Vector3 SortPosition { get; }

    /// <summary>Fills <paramref name="batch"/> with this frame's quads for the camera in <paramref name="view"/>.</summary>
    void Build(QuadBatch batch, in EffectView view);
}
