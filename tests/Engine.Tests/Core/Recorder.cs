/*
 * Appends one "Id.hook" entry to Calls for each lifecycle hook that runs. Awake, Start and Update
 * write their entry before invoking the optional callback, so whatever the callback sets off is
 * logged after it.
 */
namespace Overtake.Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared log.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Each instance starts with its own list; the log is shared once a test assigns one list to
    /// several recorders.
    /// </summary>
    public List<string> Calls = new();
    public string Id = "r";
    public Action<Recorder>? OnAwakeDo, OnStartDo, OnUpdateDo;

    void Add(string hook) => Calls.Add($"{Id}.{hook}");

    protected override void Awake() { Add("Awake"); OnAwakeDo?.Invoke(this); }
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() { Add("Start"); OnStartDo?.Invoke(this); }
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void Update() { Add("Update"); OnUpdateDo?.Invoke(this); }
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}
