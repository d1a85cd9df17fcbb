using System.Numerics;

namespace Overtake.Engine.Tweening;

/// <summary>
/// The entry point of the tween library for game code. Every tween made here (and by the extension methods
/// on transforms and UI elements in <see cref="TransformTweens"/> and <see cref="UiTweens"/>) runs on the
/// current host's <see cref="TweenSystem"/>. Typical use:
/// <code>
/// rect.TweenAnchoredPosition(Vector2.Zero, 0.4f).WithEase(Ease.OutCubic).Unscaled().WhenCompleted(OnShown);
/// Tweens.Delay(3f, Loop, unscaled: true).WithLoops(-1).WithId("ToolTip_1");
/// Tweens.Kill("ToolTip_1");            // by id
/// rect.KillTweens(complete: true);     // by target, jumping to the end first
/// </code>
/// </summary>
public static class Tweens
{
    /// <summary>The ease a new tween gets unless told otherwise.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The current host's tween system, or null outside a host.</summary>
    public static TweenSystem? System => GameHost.Current?.GetSystem<TweenSystem>();

    static T Run<T>(T tween) where T : Tween
    {
        System?.Add(tween);
        return tween;
    }

    /// <summary>Tweens a float reached through <paramref name="getter"/> and <paramref name="setter"/> to <paramref name="end"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Run(new Tweener<float>(getter, setter, end, duration, FloatMath.I));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Run(new Tweener<Vector2>(getter, setter, end, duration, Vector2Math.I));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Run(new Tweener<Vector3>(getter, setter, end, duration, Vector3Math.I));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Run(new Tweener<Color>(getter, setter, end, duration, ColorMath.I));

    /// <summary>Rotation the shortest way.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Run(new Tweener<Quaternion>(getter, setter, end, duration, QuaternionMath.I));

    /// <summary>An int through a float tween, rounded to the nearest whole number at each update.</summary>
    public static Tweener<float> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Run(new Tweener<float>(() => getter(), v => setter((int)MathF.Round(v)), end, duration, FloatMath.I));

    /// <summary>A free value from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> at each update.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        var t = new Tweener<float>(() => from, onValue, to, duration, FloatMath.I);
        t.StartingAt(from);
        return Run(t);
    }

    public static Tweener<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue)
    {
        var t = new Tweener<Vector3>(() => from, onValue, to, duration, Vector3Math.I);
        t.StartingAt(from);
        return Run(t);
    }

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/> (game time, or real time when
    /// <paramref name="unscaled"/>). With <see cref="Tween.WithLoops"/> it repeats, calling at the end of each loop.
    /// Kill it (or its id) to cancel.
    /// </summary>
    public static Tween Delay(float seconds, Action action, bool unscaled = false)
    {
        var t = new TimerTween(seconds);
        t.WhenStepCompleted(action).Unscaled(unscaled);
        return Run(t);
    }

    /// <summary>A new empty sequence, running once something is in it.</summary>
    public static TweenSequence Sequence() => Run(new TweenSequence());

    /// <summary>Shakes a vector value (see <see cref="VibrationTween"/>).</summary>
    public static VibrationTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var rng = System?.Random ?? new RandomSource(1);
        return Run(new VibrationTween(getter, setter, strength, duration, vibrato, randomness, fadeOut, rng));
    }

    /// <summary>Punches a vector value (see <see cref="VibrationTween"/>).</summary>
    public static VibrationTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Run(new VibrationTween(getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>Kills every tween whose id equals <paramref name="id"/> (int, string or object); returns how many.</summary>
    public static int Kill(object id, bool complete = false) => System?.KillById(id, complete) ?? 0;

    /// <summary>Kills every tween that animates <paramref name="target"/>.</summary>
    public static int KillTarget(object target, bool complete = false) => System?.KillByTarget(target, complete) ?? 0;

    /// <summary>Kills every running tween.</summary>
    public static int KillAll(bool complete = false) => System?.KillAll(complete) ?? 0;

    /// <summary>Completes (jumps to the end of) every tween with this id.</summary>
    public static int Complete(object id) => Kill(id, true);

    public static bool IsTweening(object idOrTarget) => System?.IsTweening(idOrTarget) ?? false;

    public static int Pause(object idOrTarget) => System?.SetPaused(idOrTarget, true) ?? 0;

    public static int Play(object idOrTarget) => System?.SetPaused(idOrTarget, false) ?? 0;

    public static int PauseAll() => System?.SetPaused(null, true) ?? 0;

    public static int PlayAll() => System?.SetPaused(null, false) ?? 0;
}

/// <summary>How a rotation tween given in Euler angles turns.</summary>
public enum RotationPath
{
    /// <summary>The shortest way to the end orientation (never more than half a turn).</summary>
    Shortest,
    /// <summary>Each Euler angle runs from its current value to the given one, so 720 turns twice.</summary>
    FullTurns,
    /// <summary>The given angles are added to the current ones, about the object's own axes.</summary>
    AddLocal,
}

/// <summary>Tweens of transforms. Each targets the transform, so <see cref="KillTweens"/> on it stops them.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        (Tweener<Vector3>)Tweens.To(() => t.Position, v => t.Position = v, end, duration).WithTarget(t);

    public static Tweener<float> TweenPositionX(this Transform t, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => t.Position.X, v => { var p = t.Position; p.X = v; t.Position = p; }, end, duration).WithTarget(t);

    public static Tweener<float> TweenPositionY(this Transform t, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, end, duration).WithTarget(t);

    public static Tweener<float> TweenPositionZ(this Transform t, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => t.Position.Z, v => { var p = t.Position; p.Z = v; t.Position = p; }, end, duration).WithTarget(t);

    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        (Tweener<Vector3>)Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).WithTarget(t);

    public static Tweener<float> TweenLocalPositionX(this Transform t, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, end, duration).WithTarget(t);

    public static Tweener<float> TweenLocalPositionY(this Transform t, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, end, duration).WithTarget(t);

    public static Tweener<float> TweenLocalPositionZ(this Transform t, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => t.LocalPosition.Z, v => { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }, end, duration).WithTarget(t);

    /// <summary>World rotation to <paramref name="euler"/> degrees along <paramref name="path"/>.</summary>
    public static Tween TweenRotation(this Transform t, Vector3 euler, float duration, RotationPath path = RotationPath.Shortest) => path switch
    {
        RotationPath.Shortest => t.TweenRotation(QuaternionUtil.Euler(euler), duration),
        RotationPath.FullTurns => Tweens.To(() => t.EulerAngles, v => t.EulerAngles = v, euler, duration).WithTarget(t),
        _ => t.TweenLocalRotation(euler, duration, RotationPath.AddLocal),
    };

    public static Tween TweenRotation(this Transform t, Quaternion end, float duration) =>
        Tweens.To(() => t.Rotation, v => t.Rotation = v, end, duration).WithTarget(t);

    /// <summary>Local rotation to <paramref name="euler"/> degrees along <paramref name="path"/>.</summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 euler, float duration, RotationPath path = RotationPath.Shortest)
    {
        switch (path)
        {
            case RotationPath.Shortest: return t.TweenLocalRotation(QuaternionUtil.Euler(euler), duration);
            case RotationPath.FullTurns: return Tweens.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, euler, duration).WithTarget(t);
            default:
            {
                                // Added angles: keep the start orientation (taken when the tween starts) and multiply by the growing extra turn.
                Quaternion baseRotation = Quaternion.Identity;
                return Tweens.To(() => { baseRotation = t.LocalRotation; return Vector3.Zero; }, v => t.LocalRotation = baseRotation * QuaternionUtil.Euler(v), euler, duration).WithTarget(t);
            }
        }
    }

    public static Tween TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        Tweens.To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration).WithTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        (Tweener<Vector3>)Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).WithTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    public static Tweener<float> TweenScaleX(this Transform t, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => t.LocalScale.X, v => { var s = t.LocalScale; s.X = v; t.LocalScale = s; }, end, duration).WithTarget(t);

    public static Tweener<float> TweenScaleY(this Transform t, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => t.LocalScale.Y, v => { var s = t.LocalScale; s.Y = v; t.LocalScale = s; }, end, duration).WithTarget(t);

    /// <summary>Swings the local position by <paramref name="punch"/> and back; <paramref name="vibrato"/> swings a second, each return <paramref name="elasticity"/> (0..1) as far.</summary>
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity).WithTarget(t);

    /// <summary>Swings the local rotation by <paramref name="punch"/> Euler degrees and back.</summary>
    public static Tween PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        Quaternion baseRotation = Quaternion.Identity;
        return Tweens.Punch(() => { baseRotation = t.LocalRotation; return Vector3.Zero; }, v => t.LocalRotation = baseRotation * QuaternionUtil.Euler(v), punch, duration, vibrato, elasticity).WithTarget(t);
    }

    /// <summary>Swings the local scale by <paramref name="punch"/> and back.</summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).WithTarget(t);

    /// <summary>Shakes the local position up to <paramref name="strength"/> on each axis.</summary>
    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut).WithTarget(t);

    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        Quaternion baseRotation = Quaternion.Identity;
        return Tweens.Shake(() => { baseRotation = t.LocalRotation; return Vector3.Zero; }, v => t.LocalRotation = baseRotation * QuaternionUtil.Euler(v), duration, strength, vibrato, randomness, fadeOut).WithTarget(t);
    }

    public static Tween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(() => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, fadeOut).WithTarget(t);

    public static Tween ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakeScale(duration, new Vector3(strength, strength, strength), vibrato, randomness, fadeOut);

    /// <summary>Kills the tweens that target this object (a transform, a component or anything else used as a target).</summary>
    public static int KillTweens(this object target, bool complete = false) => Tweens.KillTarget(target, complete);
}
