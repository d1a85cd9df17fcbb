namespace KRO;

/// <summary>When steering and the visual wheels are updated.</summary>
public enum UpdateRate
{
    OnUpdate = 0,
    OnFixedUpdate = 1,
    Disabled = 2,
}
