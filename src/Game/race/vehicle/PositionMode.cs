namespace KRO;

/// <summary>How the visual wheel finds its height: from the suspension state, or by its own ray.</summary>
public enum PositionMode
{
    Accurate = 0,
    Fast = 1,
}
