using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Overtake.Engine;

/// <summary>
/// Compiles the methods of whole assemblies on a background thread, so that the first bump, pickup or popup
/// of a race does not hold the frame while the JIT compiles the code it reaches: every non-generic method
/// with a body, then the generic instantiations those methods call (followed through the generic code they
/// reach in turn). Code reached only through reflection or through a type argument chosen at run time still
/// compiles on first use; a method that cannot be prepared is skipped.
/// </summary>
public sealed partial class CodeWarmup
{
    readonly Assembly[] assemblies;
    readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    volatile bool cancelled;
    int prepared, failed;

    CodeWarmup(Assembly[] assemblies) => this.assemblies = assemblies;

    /// <summary>The engine's own assembly and the physics library it drives.</summary>
    public static Assembly[] EngineAssemblies => [typeof(GameHost).Assembly, typeof(Jitter2.World).Assembly];

    /// <summary>Completes when every method has been tried (or the warm-up was cancelled).</summary>
    public Task Completion => done.Task;

    public bool IsDone => done.Task.IsCompleted;

    /// <summary>Methods compiled so far.</summary>
    public int Prepared => Volatile.Read(ref prepared);

    /// <summary>Methods the runtime refused to prepare (skipped).</summary>
    public int Failed => Volatile.Read(ref failed);

    /// <summary>Wall time the whole warm-up took, once done.</summary>
    public TimeSpan Elapsed { get; private set; }

    /// <summary>Starts warming the engine assemblies and <paramref name="more"/> (duplicates are warmed once) on a low-priority background thread.</summary>
    public static CodeWarmup Start(params Assembly[] more)
    {
        var list = new List<Assembly>(EngineAssemblies);
        foreach (var a in more)
            if (a is not null && !list.Contains(a)) list.Add(a);
        var warmup = new CodeWarmup(list.ToArray());
        var thread = new Thread(warmup.Run)
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warm-up",
        };
        thread.Start();
        return warmup;
    }

    /// <summary>Stops after the method being prepared (shutting down before the warm-up finished).</summary>
    public void Cancel() => cancelled = true;

    void Run()
    {
        var clock = Stopwatch.StartNew();
        try
        {
            foreach (var assembly in assemblies)
            {
                if (cancelled) break;
                foreach (var type in TypesOf(assembly))
                {
                    if (cancelled) break;
                    PrepareType(type);
                }
            }
            PrepareCalledInstantiations();
        }
        catch (Exception e)
        {
            // Nothing here may take the game down: the code then compiles on first use as it would anyway.
            Log.Warning($"[Warmup] Stopped early: {e.Message}");
        }
        Elapsed = clock.Elapsed;
        Log.Info($"[Warmup] {Prepared} methods compiled in {Elapsed.TotalMilliseconds:0} ms ({Failed} skipped)");
        done.TrySetResult();
    }

    static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return Array.FindAll(e.Types, static t => t is not null)!; }
        catch (Exception) { return Type.EmptyTypes; }
    }

    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    void PrepareType(Type type)
    {
        if (type.ContainsGenericParameters || type.IsInterface) return;
        MethodInfo[] methods;
        ConstructorInfo[] constructors;
        try
        {
            methods = type.GetMethods(Declared);
            constructors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        }
        catch (Exception)
        {
            return;
        }
        foreach (var m in methods)
            if (!m.IsGenericMethodDefinition && Prepare(m)) roots.Add(m);
        foreach (var c in constructors)
            if (Prepare(c)) roots.Add(c);
    }

    bool Prepare(MethodBase method, RuntimeTypeHandle[]? instantiation = null)
    {
        if (cancelled || method.IsAbstract || !HasBody(method)) return false;
        try
        {
            var handle = method.MethodHandle;
            // A new-slot virtual (an interface's method) is only compiled once it has an entry point of its own.
            if (method.IsVirtual) _ = handle.GetFunctionPointer();
            if (instantiation is null) RuntimeHelpers.PrepareMethod(handle);
            else RuntimeHelpers.PrepareMethod(handle, instantiation);
            Interlocked.Increment(ref prepared);
            return true;
        }
        catch (Exception)
        {
            Interlocked.Increment(ref failed);
            return false;
        }
    }

    static bool HasBody(MethodBase method)
    {
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        var impl = method.MethodImplementationFlags;
        return (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime | MethodImplAttributes.Native)) == 0;
    }
}
