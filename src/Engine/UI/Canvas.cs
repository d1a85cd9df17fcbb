using System.Numerics;

namespace Overtake.Engine.UI;

/// <summary>
/// The root of a screen of UI. A canvas on a root object covers the whole screen: its rectangle is the screen
/// size divided by the scale of its <see cref="ScreenScaler"/> (1 without one), so the world space of its
/// elements is screen pixels with the origin at the bottom left. Canvases draw over the 3D view in order of
/// <see cref="SortOrder"/>; a canvas nested in another draws with its parent unless <see cref="OverrideSorting"/>.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    /// <summary>Higher draws later (on top).</summary>
    public int SortOrder { get; set; }

    /// <summary>For a nested canvas: draw (and catch the pointer) over the rest of its root canvas, in order of <see cref="SortOrder"/> among such canvases, instead of in hierarchy order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The camera the game uses to relate this canvas to the world (world/screen conversions); drawing ignores it.</summary>
    public Rendering.Camera? WorldCamera { get; set; }

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => RectTransform?.Size ?? Vector2.Zero;

    public bool IsRoot => owner?.Transform.Parent is null;

    private protected override void Register(RectTransform rt)
    {
        rt.canvas = this;
        // The first canvas brings the UI (and the input it reads) to life.
        GameHost.Current?.GetSystem<UiSystem>();
        GameHost.Current?.GetSystem<InputSystem>();
    }

    private protected override void Unregister(RectTransform rt) { if (rt.canvas == this) rt.canvas = null; }

    /// <summary>Sizes a root canvas to the screen: called by the UI's layout each frame.</summary>
    internal void FitScreen(Vector2 screen)
    {
        var rt = RectTransform;
        if (rt is null || !IsRoot) return;
        var scaler = rt.SceneObject.GetComponent<ScreenScaler>();
        float s = scaler is { Enabled: true } ? scaler.ScaleFor(screen) : 1f;
        if (!(s > 0f) || !float.IsFinite(s)) s = 1f;
        ScaleFactor = s;
        var size = screen / s;
        if (rt.AnchorMin != new Vector2(0.5f) || rt.AnchorMax != new Vector2(0.5f)) rt.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        if (rt.Pivot != new Vector2(0.5f)) rt.Pivot = new Vector2(0.5f);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        var pos = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        if (rt.LocalPosition != pos) rt.LocalPosition = pos;
        var scale = new Vector3(s, s, 1f);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
    }
}

/// <summary>How a <see cref="ScreenScaler"/> picks the canvas scale.</summary>
public enum ScaleMode
{
    /// <summary>A fixed <see cref="ScreenScaler.ConstantScale"/>.</summary>
    ConstantPixelSize,
    /// <summary>Scales so the reference size fits the screen, blending width and height by the match factor.</summary>
    ScaleWithScreenSize,
}

/// <summary>Scales a root canvas with the screen so layouts made for <see cref="ReferenceResolution"/> fit any window.</summary>
public sealed class ScreenScaler : UiBehaviour
{
    public ScaleMode Mode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout was made for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, in between blends them (geometrically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ConstantScale { get; set; } = 1f;

    /// <summary>The scale for a screen of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (Mode == ScaleMode.ConstantPixelSize) return ConstantScale;
        var r = ReferenceResolution;
        if (r.X <= 0f || r.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float m = Maths.Clamp01(MatchWidthOrHeight);
        float lw = MathF.Log2(screen.X / r.X), lh = MathF.Log2(screen.Y / r.Y);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}

/// <summary>
/// Fades and gates a whole subtree: alphas multiply down the tree, and a group that is not interactable
/// or does not block the pointer makes its elements ignore it.
/// </summary>
public sealed class AlphaGroup : UiBehaviour
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Maths.Clamp01(value); }

    /// <summary>False: the controls inside do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: the elements inside are not found by pointer ray casts (clicks go through).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>True: groups further up do not affect this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    private protected override void Register(RectTransform rt) => rt.group = this;

    private protected override void Unregister(RectTransform rt) { if (rt.group == this) rt.group = null; }
}

/// <summary>Clips the element's children to its rectangle (drawing and pointer alike). With <see cref="ShowGraphic"/> false the element's own graphic is not drawn.</summary>
public sealed class ClipMask : UiBehaviour
{
    public bool ShowGraphic { get; set; } = true;

    private protected override void Register(RectTransform rt) => rt.mask = this;

    private protected override void Unregister(RectTransform rt) { if (rt.mask == this) rt.mask = null; }
}
