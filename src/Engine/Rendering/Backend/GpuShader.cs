using System.Numerics;
using Raylib_cs;

namespace Overtake.Engine.Rendering.Backend;

/// <summary>One compiled shader program and the uniform locations the renderer sets.</summary>
internal sealed unsafe class GpuShader
{
    public readonly Shader Shader;
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    /// <summary>The camera pass whose per-camera values were last set on this program.</summary>
    public int PassStamp = -1;

    /// <summary>The material whose values were last set in this pass (values are not sent again for the same one).</summary>
    public int LastMaterial = -1;

    /// <summary>Which of the frame's lights are uploaded now (−1: none yet this pass).</summary>
    public int LightMask = -1;

    // Per-draw uniforms, looked up once.
    public readonly int Model, Normal, Color, Emission, Smoothness, UvTransform, Curved, FogMode, Opaque;

    public GpuShader(string vertex, string fragment, string name)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Valid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) Log.Error($"[Render] The {name} shader did not compile; drawing it with the default shader");
        Model = Loc("matModel");
        Normal = Loc("matNormal");
        Color = Loc("colDiffuse");
        Emission = Loc("emission");
        Smoothness = Loc("smoothness");
        UvTransform = Loc("uvTransform");
        Curved = Loc("curved");
        FogMode = Loc("fogMode");
        Opaque = Loc("opaque");
    }

    public bool Valid { get; }

    public uint Id => Shader.Id;

    public int Loc(string name)
    {
        if (!locations.TryGetValue(name, out int loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            locations[name] = loc;
        }
        return loc;
    }

    // The program must be the active one (Rlgl.EnableShader) when these run.
    public void Set(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    public void Set(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    public void Set(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    public void Set(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public void Set(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    public void Set(int loc, Matrix4x4 m) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, m); }

    public void Set(int loc, ReadOnlySpan<Vector4> values)
    {
        if (loc < 0 || values.Length == 0) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    public void Unload()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}
