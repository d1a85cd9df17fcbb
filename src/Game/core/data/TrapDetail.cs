namespace Overtake.Game;

/// <summary>A trap of a level: a row of the trap grid placed along the road.</summary>
public struct TrapDetail
{
    /// <summary>Row of the trap grid.</summary>
    public int trapIndex;
    /// <summary>Distance along the piece, in bot-size units.</summary>
    public int trapPostion;
    /// <summary>The bot kinds per lane ("0" = all Random).</summary>
    public string trapSpec;
}
