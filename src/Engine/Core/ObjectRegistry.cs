/*
 * Drives the life of behaviours and other components: activation, start, per-frame hooks and
 * destruction. A component enters through ComponentAdded or SetHierarchyActive, which call
 * Activate at once or, inside a build scope, park the behaviour until the outermost EndBuild.
 * Activate runs Awake and OnEnable and then registers the behaviour in the hook lists and among
 * the pending starts; Deactivate undoes the registration. The lists skip a behaviour until
 * RunPendingStarts has marked it started. Slot numbers and state flags live on the behaviour
 * itself, so they must change together with the lists here. Static methods find the registry
 * through GameHost.Current.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Overtake.Engine;

/// <summary>
/// The lifecycle bookkeeping of one host: which behaviours get which hooks, pending starts,
/// deferred destroys, and the build scope that holds Awake back until a whole tree exists.
/// </summary>
public sealed class ObjectRegistry
{
    /// <summary>
    /// Reflection runs once per concrete type; the result is static and so shared by all
    /// registries.
    /// </summary>
    static readonly ConcurrentDictionary<Type, HookMask> hookCache = new();

    /// <summary>
    /// Each list gets a setter for its own slot field, so that it can tell a behaviour its new
    /// index after compacting.
    /// </summary>
    readonly HookList updates = new(static (b, i) => b.updateSlot = i);
    readonly HookList fixedUpdates = new(static (b, i) => b.fixedSlot = i);
    readonly HookList lateUpdates = new(static (b, i) => b.lateSlot = i);
    /// <summary>
    /// An entry turns null when its behaviour is unregistered; removing it would shift the others
    /// and falsify their startSlot.
    /// </summary>
    readonly List<Behaviour?> pendingStarts = new(64);
    readonly List<EngineObject> destroyQueue = new(32);
    readonly List<(EngineObject obj, float time)> delayedDestroys = new(8);
    readonly List<Behaviour> buildPending = new(64);
    readonly List<Behaviour> scratch = new(64);
    int buildDepth;

    /// <summary>How many behaviours currently receive Update (for tests and benchmarks).</summary>
    public int UpdateCount => updates.Live;

    // ---- build scope -------------------------------------------------------------------

    /// <summary>Holds Awake and OnEnable back until the matching <see cref="EndBuild"/>, so a template's whole tree exists first.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        // An unmatched call is ignored, so the depth cannot go negative.
        if (buildDepth == 0) return;
        // Only the outermost scope releases the behaviours: with depth 2, the first call leaves 1
        // and returns.
        if (--buildDepth > 0) return;
        // Activation can start nested builds; take the list as it stands each round.
        while (buildPending.Count > 0)
        {
            scratch.Clear();
            scratch.AddRange(buildPending);
            buildPending.Clear();
            // Earlier hooks may have destroyed a behaviour or switched its object off. One skipped
            // for inactivity is picked up by SetHierarchyActive when its object comes on again.
            foreach (var b in scratch)
                if (!b.destroyed && b.owner is { } o && o.ActiveInHierarchy) Activate(b);
        }
    }

    // ---- activation ---------------------------------------------------------------------

    internal static void ComponentAdded(Component c)
    {
        var so = c.SceneObject;
        if (c is Behaviour b)
        {
            // Must be set before Activate, since Register reads the mask to choose the lists.
            b.hooks = HooksOf(b.GetType());
            // On an inactive object even Awake waits, until SetHierarchyActive reaches the
            // behaviour.
            if (!so.ActiveInHierarchy) return;
            var reg = GameHost.Current?.Objects;
            if (reg is { buildDepth: > 0 }) reg.buildPending.Add(b);
            else Activate(b);
        }
        else if (so.ActiveInHierarchy)
        {
            SafeCall(c, static x => x.OnActiveChanged(true));
        }
    }

    /// <summary>
    /// Brings a behaviour in line with its Enabled flag. Under an inactive object nothing happens
    /// now, because Activate reads the flag when the object comes on.
    /// </summary>
    internal static void RefreshEnabled(Behaviour b)
    {
        if (!b.owner!.ActiveInHierarchy) return;
        if (b.Enabled) Activate(b);
        else Deactivate(b);
    }

    /// <summary>
    /// Awake runs once even when the behaviour is disabled; OnEnable needs Enabled as well. Both
    /// flags are set before their hook, so a nested call from inside the hook does not run it
    /// twice, and a hook that throws still counts as called.
    /// </summary>
    static void Activate(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            SafeCall(b, static x => x.CallAwake());
            // Awake may have destroyed the behaviour or deactivated its object.
            if (b.destroyed || !b.owner!.ActiveInHierarchy) return;
        }
        if (!b.Enabled || b.enabledCalled) return;
        b.enabledCalled = true;
        SafeCall(b, static x => x.CallOnEnable());
        // If OnEnable switched the behaviour off, Deactivate has cleared enabledCalled;
        // registering now would leave a disabled behaviour in the lists.
        if (b.destroyed || !b.enabledCalled) return;
        GameHost.Current?.Objects.Register(b);
    }

    /// <summary>
    /// Does nothing unless OnEnable was called, which keeps OnEnable and OnDisable paired.
    /// </summary>
    static void Deactivate(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        GameHost.Current?.Objects.Unregister(b);
        SafeCall(b, static x => x.CallOnDisable());
    }

    // Made with the type, not lazily at the first switch: the first collider switched on mid-race built one.
    static readonly Action<Component> SwitchedOn = static x => x.OnActiveChanged(true);
    static readonly Action<Component> SwitchedOff = static x => x.OnActiveChanged(false);

    internal static void SetHierarchyActive(SceneObject so, bool active)
    {
        // An unchanged state ends the walk here, so the subtree of a child that stays inactive is
        // not visited.
        if (so.destroyed || so.activeInHierarchy == active) return;
        // Set before the hooks run, because Activate checks ActiveInHierarchy again after Awake.
        so.activeInHierarchy = active;
        var reg = GameHost.Current?.Objects;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is Behaviour b)
            {
                if (active)
                {
                    if (reg is { buildDepth: > 0 }) reg.buildPending.Add(b);
                    else Activate(b);
                }
                else
                {
                    // Sequences stop only when the object goes inactive; disabling just the
                    // behaviour through RefreshEnabled makes no such call.
                    b.StopAllSequences();
                    Deactivate(b);
                }
            }
            else SafeCall(c, active ? SwitchedOn : SwitchedOff);
        }
        var children = so.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // A child with ActiveSelf false stays off when its parent comes on.
            SetHierarchyActive(child, active && child.ActiveSelf);
        }
    }

    void Register(Behaviour b)
    {
        // A behaviour that has started is not queued again when re-enabled, and startSlot prevents
        // a second entry for one still waiting.
        if (!b.started && b.startSlot < 0)
        {
            b.startSlot = pendingStarts.Count;
            pendingStarts.Add(b);
        }
        if ((b.hooks & HookMask.Update) != 0) updates.Add(b, ref b.updateSlot);
        if ((b.hooks & HookMask.FixedUpdate) != 0) fixedUpdates.Add(b, ref b.fixedSlot);
        if ((b.hooks & HookMask.LateUpdate) != 0) lateUpdates.Add(b, ref b.lateSlot);
    }

    void Unregister(Behaviour b)
    {
        updates.Remove(ref b.updateSlot);
        fixedUpdates.Remove(ref b.fixedSlot);
        lateUpdates.Remove(ref b.lateSlot);
        // The entry is cleared only if it still holds this behaviour.
        if (b.startSlot >= 0 && b.startSlot < pendingStarts.Count && pendingStarts[b.startSlot] == b) pendingStarts[b.startSlot] = null;
        b.startSlot = -1;
    }

    // ---- per-frame hooks ----------------------------------------------------------------

    internal void RunPendingStarts()
    {
        // Start may enable further behaviours; they join the same pass.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            if (b is null) continue;
            // Released before Start runs, so a Start that disables its own behaviour finds no
            // entry to clear.
            pendingStarts[i] = null;
            b.startSlot = -1;
            if (b.started || !b.enabledCalled || b.destroyed || QueuedForDestroy(b)) continue;
            // From here HookList.Run lets the behaviour through, even if Start throws.
            b.started = true;
            SafeCall(b, static x => x.CallStart());
        }
        pendingStarts.Clear();
    }

    internal void RunFixedUpdate() => fixedUpdates.Run(static b => b.CallFixedUpdate());

    internal void RunUpdate() => updates.Run(static b => b.CallUpdate());

    internal void RunLateUpdate() => lateUpdates.Run(static b => b.CallLateUpdate());

    // ---- destruction --------------------------------------------------------------------

    /// <summary>True when the behaviour, its object or a parent waits for the end-of-frame destroy: it will not start.</summary>
    static bool QueuedForDestroy(Behaviour b)
    {
        if (b.destroyQueued) return true;
        // Destroy marks only the object it was given, so a doomed parent has to be found by
        // walking up.
        for (var t = b.owner?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.destroyQueued) return true;
        return false;
    }

    /// <summary>
    /// Does not check for duplicates; EngineObject.Destroy has already turned away dead and queued
    /// objects.
    /// </summary>
    internal void QueueDestroy(EngineObject obj)
    {
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>
    /// Leaves destroyQueued unset, so the object still starts and updates until its time comes.
    /// </summary>
    internal void QueueDestroyLater(EngineObject obj, float time) => delayedDestroys.Add((obj, time));

    internal void FlushDestroys(float now)
    {
        // Walks backwards because RemoveAt shifts later entries. A destroy asked for at time 10
        // with 2 seconds is stored as 12 and falls due at the first flush where now is at least
        // 12.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].time > now) continue;
            var obj = delayedDestroys[i].obj;
            delayedDestroys.RemoveAt(i);
            EngineObject.Destroy(obj);
        }
        // OnDestroy may queue more; keep going until the queue is empty.
        for (int i = 0; i < destroyQueue.Count; i++) EngineObject.DestroyImmediate(destroyQueue[i]);
        // An object queued along with its parent is already dead when its turn comes, and
        // DestroyImmediate skips it.
        destroyQueue.Clear();
    }

    /// <summary>
    /// Deactivates the whole tree first, so its OnDisable hooks precede the OnDestroy hooks.
    /// Unlinking comes last, while the hooks can still reach the parent and scene.
    /// </summary>
    internal static void DestroyObjectNow(SceneObject so)
    {
        if (so.destroyed) return;
        if (so.activeInHierarchy) SetHierarchyActive(so, false);
        NotifyDestroyed(so);
        so.Transform.DetachFromParentRaw();
        so.Scene?.RemoveRoot(so);
    }

    /// <summary>
    /// Children go before their parent, last child first. Each destroyed flag is set after the
    /// hooks it covers, so OnDestroy still sees a live component and object.
    /// </summary>
    static void NotifyDestroyed(SceneObject so)
    {
        var children = so.Transform.children;
        for (int i = children.Count - 1; i >= 0; i--) NotifyDestroyed(children[i].SceneObject);
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            // A behaviour that never had Awake gets no OnDestroy.
            if (c is Behaviour { awoken: true } b) SafeCall(b, static x => x.CallOnDestroy());
            SafeCall(c, static x => x.OnDetached());
            c.destroyed = true;
        }
        so.destroyed = true;
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            b.StopAllSequences();
            Deactivate(b);
            if (b.awoken) SafeCall(b, static x => x.CallOnDestroy());
        }
        SafeCall(c, static x => x.OnDetached());
        c.destroyed = true;
        // Needed here because the object lives on; NotifyDestroyed leaves the list alone as the
        // whole object goes.
        c.owner?.components.Remove(c);
    }

    // ---- helpers ------------------------------------------------------------------------

    static HookMask HooksOf(Type type) => hookCache.GetOrAdd(type, static t =>
    {
        var mask = HookMask.None;
        if (Overrides(t, "Update")) mask |= HookMask.Update;
        if (Overrides(t, "FixedUpdate")) mask |= HookMask.FixedUpdate;
        if (Overrides(t, "LateUpdate")) mask |= HookMask.LateUpdate;
        return mask;
    });

    static bool Overrides(Type t, string name)
    {
        // Finds the most derived parameterless method. If A overrides Update and B extends A
        // without doing so, B yields A's method and is still hooked; only Behaviour's own version
        // counts as no override.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>
    /// Logs an exception and returns normally, so one failing hook does not stop the caller's loop
    /// or state changes.
    /// </summary>
    internal static void SafeCall<T>(T target, Action<T> hook) where T : Component
    {
        try { hook(target); }
        catch (Exception e) { Log.Exception(e, $"{target.GetType().Name} on '{target.owner?.Name}'"); }
    }

    /// <summary>A list of behaviours that tolerates adds and removes while it is being run.</summary>
    sealed class HookList
    {
        readonly Action<Behaviour, int> setSlot;
        Behaviour?[] items = new Behaviour?[64];
        /// <summary>
        /// count includes the holes, the null entries left by Remove.
        /// </summary>
        int count, holes;
        bool running;

        public HookList(Action<Behaviour, int> setSlot) => this.setSlot = setSlot;

        public int Live => count - holes;

        /// <summary>
        /// A slot of 0 or more means already listed. The entry goes to the end, so existing slots
        /// stay valid.
        /// </summary>
        public void Add(Behaviour b, ref int slot)
        {
            if (slot >= 0) return;
            if (count == items.Length) Array.Resize(ref items, count * 2);
            slot = count;
            items[count++] = b;
        }

        /// <summary>
        /// Leaves a hole instead of shifting entries, so a loop in progress neither skips nor
        /// repeats a behaviour.
        /// </summary>
        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            items[slot] = null;
            holes++;
            slot = -1;
        }

        public void Run(Action<Behaviour> hook)
        {
            running = true;
            // Fixed up front: behaviours added by a hook wait for the next run.
            int n = count;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null || !b.started) continue;
                try { hook(b); }
                catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} on '{b.owner?.Name}'"); }
            }
            running = false;
            if (holes > 0) Compact();
        }

        /// <summary>
        /// Closes the holes and keeps the order. With A, null, C, the third entry moves to index 1,
        /// C is told its slot is 1, the old index 2 is cleared and count becomes 2.
        /// </summary>
        void Compact()
        {
            if (running) return;
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                var b = items[r];
                if (b is null) continue;
                items[w] = b;
                setSlot(b, w);
                w++;
            }
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }

    }
}
