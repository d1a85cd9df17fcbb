namespace Overtake.Engine.Rendering;

/// <summary>Which frame a transposer's follow offset is measured in.</summary>
public enum TransposerBinding
{
    /// <summary>The target's heading (offset turns with the car, ignores its pitch and roll).</summary>
    LockToTargetWithWorldUp,
    /// <summary>The target's full rotation.</summary>
    LockToTarget,
    /// <summary>World axes.</summary>
    WorldSpace,
}
