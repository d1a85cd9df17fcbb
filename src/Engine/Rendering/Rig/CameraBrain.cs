namespace Overtake.Engine.Rendering;

/// <summary>
/// Sits on a <see cref="Camera"/>'s object and moves it to the live <see cref="VirtualCamera"/> after
/// LateUpdate each frame (also headless), blending over <see cref="DefaultBlend"/> (or a matching entry
/// of <see cref="CustomBlends"/>) when the live camera changes.
/// </summary>
public sealed class CameraBrain : Behaviour, ISettled
{
    VirtualCamera? live, from;
    CameraPose frozenFrom;
    bool blendFromFrozen;
    float blendTime;
    CameraBlend? blend;
    bool hasPose;

    public CameraBlend DefaultBlend { get; set; } = new(BlendStyle.EaseInOut, 1f);

    /// <summary>Blends by camera object name, from → to; "*" matches any camera.</summary>
    public List<(string from, string to, CameraBlend blend)> CustomBlends { get; } = new();

    /// <summary>Uses real time, so the camera keeps moving in slow motion and pause.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The virtual camera shown now (the end of the blend while blending).</summary>
    public VirtualCamera? ActiveVirtualCamera => live;

    public bool IsBlending => blend is not null;

    /// <summary>0..1 through the running blend (1 when none).</summary>
    public float BlendWeight => blend is null ? 1f : blend.Weight(blendTime);

    /// <summary>The camera being blended away from, or null.</summary>
    public VirtualCamera? BlendingFrom => blend is null || blendFromFrozen ? null : from;

    /// <summary>The pose given to the camera last frame.</summary>
    public CameraPose Output { get; private set; }

    public CameraBlend BlendFor(VirtualCamera? a, VirtualCamera b)
    {
        string an = a?.Name ?? "", bn = b.Name;
        foreach (var (f, t, cb) in CustomBlends)
            if ((f == "*" || f == an) && (t == "*" || t == bn)) return cb;
        return DefaultBlend;
    }

    int ISettled.SettleOrder => 0;

    void ISettled.Settle() => Step(IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Picks the live camera, advances the blend and moves the camera (the renderer calls it each frame).</summary>
    public void Step(float dt)
    {
        var rs = RenderSystem.Current;
        if (rs is null) return;
        var cam = GetComponent<Camera>();
        float aspect = cam?.Aspect ?? 16f / 9f;
        var best = rs.HighestPriorityCamera();
        if (best != live)
        {
            if (best is null) { live = null; blend = null; return; }
            var def = live is null || !hasPose ? CameraBlend.Cut : BlendFor(live, best);
            if (def.Style != BlendStyle.Cut && def.Duration > 0f && live is not null)
            {
                if (blend is not null) { frozenFrom = Output; blendFromFrozen = true; }
                else { from = live; blendFromFrozen = false; }
                blend = def;
                blendTime = 0f;
            }
            else blend = null;
            live = best;
        }
        if (live is null) return;

        live.UpdateState(dt, aspect);
        var pose = live.State;
        if (blend is not null)
        {
            blendTime += dt;
            CameraPose a;
            if (blendFromFrozen || !from.IsAlive()) a = frozenFrom;
            else
            {
                from!.UpdateState(dt, aspect);
                a = from.State;
                frozenFrom = a;
            }
            float w = blend.Weight(blendTime);
            pose = CameraPose.Lerp(a, pose, w);
            if (blendTime >= blend.Duration) { blend = null; from = null; }
        }
        Output = pose;
        hasPose = true;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (cam is not null) cam.FieldOfView = pose.FieldOfView;
    }

    /// <summary>Each time it becomes enabled on an active object: it starts moving its camera.</summary>
    protected override void OnEnable() => RenderSystem.Of(this)?.Add(this);

    /// <summary>Each time it is disabled, deactivated or destroyed.</summary>
    protected override void OnDisable() => RenderSystem.Of(this)?.Remove(this);
}
