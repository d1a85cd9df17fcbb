namespace Overtake.Engine.Rendering;

/// <summary>
/// A rig of virtual cameras switched by an <see cref="Animator"/>'s state: the camera mapped to the
/// current state name is live (its priority is raised above the rig's others), and the brain blends to it.
/// Setting <see cref="Follow"/> or <see cref="LookAt"/> here passes the target to every camera of the rig.
/// </summary>
public sealed class StateDrivenCamera : Behaviour, ISettled
{
    readonly List<(string state, VirtualCamera camera)> map = new();
    Transform? follow, lookAt;

    public Animator? Animator { get; set; }

    /// <summary>The live camera's priority; the rig's other cameras sit far below it.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>Shown when the animator is in a state no camera is mapped to.</summary>
    public VirtualCamera? DefaultCamera { get; set; }

    public void Map(string state, VirtualCamera camera)
    {
        for (int i = 0; i < map.Count; i++)
            if (map[i].state == state) { map[i] = (state, camera); return; }
        map.Add((state, camera));
        DefaultCamera ??= camera;
    }

    public VirtualCamera? CameraFor(string? state)
    {
        if (state is not null)
            for (int i = 0; i < map.Count; i++)
                if (map[i].state == state) return map[i].camera;
        return DefaultCamera;
    }

    /// <summary>The rig's camera for the animator's current state.</summary>
    public VirtualCamera? LiveChild => CameraFor(Animator?.CurrentStateName);

    public Transform? Follow
    {
        get => follow;
        set
        {
            follow = value;
            for (int i = 0; i < map.Count; i++) map[i].camera.Follow = value;
        }
    }

    public Transform? LookAt
    {
        get => lookAt;
        set
        {
            lookAt = value;
            for (int i = 0; i < map.Count; i++) map[i].camera.LookAt = value;
        }
    }

    int ISettled.SettleOrder => -10;

    void ISettled.Settle() => Refresh();

    /// <summary>Raises the live child's priority (the renderer calls it each frame, before the brains).</summary>
    public void Refresh()
    {
        var liveCam = LiveChild;
        for (int i = 0; i < map.Count; i++)
        {
            var c = map[i].camera;
            if (!c.IsAlive()) continue;
            c.Priority = c == liveCam ? Priority : Priority - 1000;
        }
        if (DefaultCamera is { } d && d.IsAlive() && d != liveCam) d.Priority = Priority - 1000;
    }

    /// <summary>Each time it becomes enabled on an active object.</summary>
    protected override void OnEnable() => RenderSystem.Of(this)?.Add((ISettled)this);

    /// <summary>Each time it is disabled, deactivated or destroyed.</summary>
    protected override void OnDisable() => RenderSystem.Of(this)?.Remove((ISettled)this);
}
