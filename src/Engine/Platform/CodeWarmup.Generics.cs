using System.Reflection;
using System.Reflection.Emit;

namespace Overtake.Engine;

public sealed partial class CodeWarmup
{
    // Generic code over a value type (a list of contact points, the physics library's solver over its shape
    // structs) gets its own machine code per instantiation, which warming the generic definitions cannot give.
    // The instantiations are found where the warmed methods call them: the call instructions of their IL.

    /// <summary>How far calls are followed from the warmed methods into generic code.</summary>
    const int MaxDepth = 8;

    /// <summary>Instantiations prepared at most, so a library that builds generic types recursively cannot keep the thread busy.</summary>
    const int MaxInstantiations = 20000;

    readonly List<MethodBase> roots = new(16384);
    readonly HashSet<MethodBase> seen = new();
    static readonly Dictionary<short, OperandType> operands = OperandTypes();

    void PrepareCalledInstantiations()
    {
        foreach (var m in roots)
        {
            if (cancelled) return;
            FollowCalls(m, 0);
        }
    }

    void FollowCalls(MethodBase method, int depth)
    {
        if (cancelled || depth > MaxDepth || seen.Count >= MaxInstantiations) return;
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception) { return; }
        if (il is null) return;
        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var module = method.Module;
        int i = 0;
        while (i < il.Length)
        {
            short code = il[i++];
            if (code == 0xFE && i < il.Length) code = unchecked((short)(0xFE00 | il[i++]));
            if (!operands.TryGetValue(code, out var operand)) return;   // not IL we can read: stop here
            if (operand == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                int token = BitConverter.ToInt32(il, i);
                if (Resolve(module, token, typeArgs, methodArgs) is { } callee) Instantiation(callee, depth);
            }
            i += OperandSize(operand, il, i);
        }
    }

    static MethodBase? Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try { return module.ResolveMethod(token, typeArgs, methodArgs); }
        catch (Exception) { return null; }
    }

    void Instantiation(MethodBase callee, int depth)
    {
        var type = callee.DeclaringType;
        bool genericType = type is { IsConstructedGenericType: true };
        bool genericMethod = callee is MethodInfo { IsGenericMethod: true, IsGenericMethodDefinition: false };
        if (!genericType && !genericMethod) return;
        if (callee.ContainsGenericParameters || (type?.ContainsGenericParameters ?? false)) return;
        if (!seen.Add(callee)) return;
        var args = new List<RuntimeTypeHandle>(4);
        if (genericType)
            foreach (var a in type!.GetGenericArguments()) args.Add(a.TypeHandle);
        if (genericMethod)
            foreach (var a in callee.GetGenericArguments()) args.Add(a.TypeHandle);
        if (!Prepare(callee, args.ToArray())) return;
        FollowCalls(callee, depth + 1);
    }

    static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };

    static Dictionary<short, OperandType> OperandTypes()
    {
        var map = new Dictionary<short, OperandType>();
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.GetValue(null) is OpCode op) map[op.Value] = op.OperandType;
        return map;
    }
}
