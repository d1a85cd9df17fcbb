using Newtonsoft.Json;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// The rival's pacing data: three top-speed curves over race progress, their clamp, the Dual and
/// Event base speed with its win-streak step, and the random speed offsets the data manager draws
/// from. Lives on an object kept across scene loads; the statics answer for the one registered.
/// </summary>
public sealed class AIGameLevel : Behaviour
{
    public const string AuthoredPath = "data/AIGameLevel";

    static AIGameLevel? _instance;

    /// <summary>The registered component, or null.</summary>
    public static AIGameLevel? instance => _instance.IsAlive() ? _instance : null;

    public Curve realTimeCurve = new();
    public Curve realTimeCurve1 = new();
    public Curve realTimeCurve2 = new();
    public float minCurveValue = 0.9f;
    public float maxCurveValue = 0.9f;
    public float dualAiWinstreakAdd = 10f;
    public float dualAiSpeedBase = 70f;
    /// <summary>Random speed offsets, percent.</summary>
    public List<float> aiDiffRandomList = new();

    /// <summary>Creation step: registers this component and takes the authored pacing values.</summary>
    protected override void Awake()
    {
        _instance = this;
        SceneObject.KeepAcrossLoads();
        LoadAuthored();
    }

    /// <summary>When destroyed: frees the registration if it was this one.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    void LoadAuthored()
    {
        var text = Resources.Load<TextAsset>(AuthoredPath);
        if (text is null) return;
        try
        {
            var data = JsonConvert.DeserializeObject<Authored>(text.Text);
            if (data is null) return;
            realTimeCurve = ToCurve(data.realTimeCurve);
            realTimeCurve1 = ToCurve(data.realTimeCurve1);
            realTimeCurve2 = ToCurve(data.realTimeCurve2);
            minCurveValue = data.minCurveValue;
            maxCurveValue = data.maxCurveValue;
            dualAiWinstreakAdd = data.dualAiWinstreakAdd;
            dualAiSpeedBase = data.dualAiSpeedBase;
            aiDiffRandomList = data.aiDiffRandomList ?? new();
        }
        catch (JsonException e)
        {
            Log.Error($"[AIGameLevel] Cannot read '{AuthoredPath}': {e.Message}");
        }
    }

    static Curve ToCurve(float[][]? keys)
    {
        if (keys is null) return new Curve();
        var list = new List<CurveKey>();
        foreach (var k in keys)
            if (k is { Length: >= 2 }) list.Add(new CurveKey(k[0], k[1]));
        return new Curve(list.ToArray());
    }

    /// <summary>The rival's top-speed factor at race progress <paramref name="process"/> (0..1) on one of the three curves; 1 without pacing data.</summary>
    public static float GetScaleValueRealTime(float process, int curvedIndex)
    {
        var level = instance;
        if (level is null) return 1f;
        var curve = curvedIndex switch { 0 => level.realTimeCurve, 1 => level.realTimeCurve1, _ => level.realTimeCurve2 };
        float value = curve.Length == 0 ? 1f : curve.Evaluate(process);
        return Math.Clamp(value, Math.Min(level.minCurveValue, level.maxCurveValue), level.maxCurveValue);
    }

    public static float GetDualAiSpeedBase() => 70f;

    public static float GetDualAiWinstreakAdd() => 10f;

    public static int AiDiffRandomListCount() => instance?.aiDiffRandomList.Count ?? 0;

    /// <summary>Offset <paramref name="index"/> of the list; 0 outside it.</summary>
    public static float GetAISPeedRandom(int index)
    {
        var list = instance?.aiDiffRandomList;
        return list is not null && index >= 0 && index < list.Count ? list[index] : 0f;
    }

    sealed class Authored
    {
        public float[][]? realTimeCurve = null;
        public float[][]? realTimeCurve1 = null;
        public float[][]? realTimeCurve2 = null;
        public float minCurveValue = 0.9f;
        public float maxCurveValue = 0.9f;
        public float dualAiWinstreakAdd = 10f;
        public float dualAiSpeedBase = 70f;
        public List<float>? aiDiffRandomList = null;
    }
}
