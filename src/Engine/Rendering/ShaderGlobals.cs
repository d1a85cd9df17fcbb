using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// Named values every material can read, set once for the whole frame (the curved-world bend among them).
/// Unknown names read as zero.
/// </summary>
public sealed class ShaderGlobals
{
    public const string Curvature = "_Curvature";
    public const string Distance = "_Distance";
    public const string UseCurved = "_UseCurved";

    readonly Dictionary<string, Vector4> values = new(StringComparer.Ordinal);

    public void SetVector(string name, Vector4 value) => values[name] = value;

    public Vector4 GetVector(string name) => values.TryGetValue(name, out var v) ? v : default;

    public void SetFloat(string name, float value) => values[name] = new Vector4(value, 0f, 0f, 0f);

    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v.X : 0f;

    public void SetInt(string name, int value) => values[name] = new Vector4(value, 0f, 0f, 0f);

    public int GetInt(string name) => values.TryGetValue(name, out var v) ? (int)v.X : 0;

    public bool Has(string name) => values.ContainsKey(name);

    /// <summary>The curved-world values as the shaders read them this frame.</summary>
    public CurvedWorldBend Bend => new(
        new Vector2(GetVector(Curvature).X, GetVector(Curvature).Y),
        GetFloat(Distance),
        GetInt(UseCurved) > 0);
}
