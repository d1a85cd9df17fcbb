using System.Collections;
using Overtake.Engine.Physics;

namespace Overtake.Engine;

/// <summary>A component with lifecycle hooks that the frame loop calls.</summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1, startSlot = -1;
    internal HookMask hooks;
    internal List<Sequence>? sequences;

    /// <summary>Enabled behaviours on active objects receive the per-frame and per-step hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is not null && !destroyed) ObjectRegistry.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && enabledCalled;

    /// <summary>Once, when the object is first active in the hierarchy (or when attached to an active object); before OnEnable.</summary>
    protected virtual void Awake() { }

    /// <summary>Each time the behaviour becomes enabled on an active object; right after Awake the first time.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Once, before the first Update and before the first fixed step after the behaviour was enabled.</summary>
    protected virtual void Start() { }

    /// <summary>Every fixed step, before the physics step; Time.DeltaTime is the fixed step here.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Every frame after the fixed steps, before the step sequences resume.</summary>
    protected virtual void Update() { }

    /// <summary>Every frame after Update, the sequences and the tweens, before drawing.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Each time the behaviour stops receiving hooks: disabled, its object deactivated, or before OnDestroy.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Once, when the behaviour or its object is destroyed (only if Awake ran).</summary>
    protected virtual void OnDestroy() { }

    /// <summary>When the application is about to quit, before any object is destroyed.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>When the window gains (true) or loses (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool focused) { }

    /// <summary>When the application goes to the background (true) or returns to the foreground (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>After the physics step, when this object's collider starts touching another non-trigger collider.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>After each physics step while the contact lasts.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }

    /// <summary>After the physics step in which the contact ended.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>After the physics step, when a trigger overlap with <paramref name="other"/> starts.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>After each physics step while the trigger overlap lasts.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>After the physics step in which the trigger overlap ended.</summary>
    protected virtual void OnTriggerExit(Collider other) { }


    // The frame loop calls the hooks through these, so game code overrides them as plain protected members.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>Starts a step sequence: it runs now up to its first wait, then resumes as its waits say.</summary>
    public Sequence StartSequence(IEnumerator routine) => SequenceRunner.Start(this, routine);

    /// <summary>Stops one sequence of this behaviour; a finished or null one is ignored.</summary>
    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    /// <summary>Stops every sequence this behaviour started.</summary>
    public void StopAllSequences()
    {
        if (sequences is null || sequences.Count == 0) return;
        // Stopping a sequence resumes the ones waiting on it, which may end (and leave this list) too.
        var stopping = sequences.ToArray();
        for (int i = stopping.Length - 1; i >= 0; i--) stopping[i].Stop();
        sequences.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless the behaviour stops first.</summary>
    public Sequence Invoke(Action action, float seconds) => StartSequence(InvokeLater(action, seconds));

    static IEnumerator InvokeLater(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
