using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// One camera shake: <see cref="NumberOfShakes"/> swings, each a sine cycle of <see cref="Speed"/> radians
/// per second, moving up to <see cref="ShakeAmount"/> × <see cref="Distance"/> (camera-local units) and
/// turning up to <see cref="RotationAmount"/> degrees, each swing <see cref="Decay"/> times the last.
/// </summary>
public readonly record struct ShakeSettings(
    int NumberOfShakes,
    Vector3 ShakeAmount,
    Vector3 RotationAmount,
    float Distance,
    float Speed,
    float Decay = 0.5f,
    float UiShakeModifier = 1f,
    bool MultiplyByTimeScale = true);
