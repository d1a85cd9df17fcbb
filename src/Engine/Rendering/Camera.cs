using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// Draws the scene from its object's pose (looking along +z, +y up) into the window or into
/// <see cref="TargetTexture"/>. Enabled cameras draw every frame in <see cref="Depth"/> order; a disabled
/// camera draws only when asked with <see cref="Render"/>. Screen points are in pixels with the origin at
/// the bottom left and y up; z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    readonly float[] layerCullDistances = new float[32];
    internal int slot = -1;

    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers drawn, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw from low to high depth; later ones draw over earlier ones.</summary>
    public float Depth { get; set; }

    /// <summary>The part of the target drawn into, in 0..1 of its width and height (origin bottom left).</summary>
    public Rect Viewport { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Per-layer cull distances (32 entries): objects on layer i farther than entry i are not drawn; 0 or
    /// less keeps the far plane for that layer. Returns a copy; assign to change.
    /// </summary>
    public float[] LayerCullDistances
    {
        get => (float[])layerCullDistances.Clone();
        set
        {
            Array.Clear(layerCullDistances);
            if (value is null) return;
            Array.Copy(value, layerCullDistances, Math.Min(32, value.Length));
        }
    }

    internal ReadOnlySpan<float> CullDistances => layerCullDistances;

    /// <summary>How far away an object on <paramref name="layer"/> is still drawn (quality scaling included).</summary>
    public float CullDistanceFor(int layer, float qualityScale = 1f)
    {
        float d = layerCullDistances[layer & 31];
        return d > 0f ? Math.Min(d * qualityScale, FarClipPlane) : FarClipPlane;
    }

    /// <summary>The enabled camera tagged <see cref="MainCameraTag"/>, else the first enabled one drawing to the window.</summary>
    public static Camera? Main => RenderSystem.Current?.MainCamera;

    /// <summary>The size in pixels of what this camera draws into.</summary>
    public Vector2 TargetSize
    {
        get
        {
            if (TargetTexture is { } t) return new Vector2(t.Width, t.Height);
            var rs = RenderSystem.Current;
            return rs is null ? new Vector2(1280, 720) : new Vector2(rs.ScreenWidth, rs.ScreenHeight);
        }
    }

    /// <summary>The viewport in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var s = TargetSize;
            var v = Viewport;
            return new Rect(v.X * s.X, v.Y * s.Y, Math.Max(1f, v.Width * s.X), Math.Max(1f, v.Height * s.Y));
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width / Math.Max(1f, r.Height);
        }
    }

    /// <summary>
    /// Replaces the view built from the pose (a planar reflection sets reflection × view here; a mirroring
    /// matrix turns the triangles round, so draw such a camera with <see cref="RenderSystem.InvertCulling"/>).
    /// Null uses the pose.
    /// </summary>
    public Matrix4x4? CustomWorldToCamera { get; set; }

    /// <summary>World to camera space (camera at the origin looking along +z, no scale).</summary>
    public Matrix4x4 WorldToCameraMatrix => CustomWorldToCamera ??
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Camera space to clip space (row vectors; clip w is the depth in front of the camera, NDC z in −1..1).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = Math.Max(1e-4f, NearClipPlane), f = Math.Max(n + 1e-3f, FarClipPlane);
            float y = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);
            return new Matrix4x4(
                y / Aspect, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 WorldToClipMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>0..1 across the viewport (origin bottom left), z the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), WorldToClipMatrix);
        float w = Math.Abs(c.W) < 1e-6f ? 1e-6f : c.W;
        return new Vector3(c.X / w * 0.5f + 0.5f, c.Y / w * 0.5f + 0.5f, c.W);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and depth z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2f - 1f) * t * Aspect * viewport.Z, (viewport.Y * 2f - 1f) * t * viewport.Z, viewport.Z);
        if (CustomWorldToCamera is { } view && Matrix4x4.Invert(view, out var toWorld)) return Vector3.Transform(local, toWorld);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var far = ViewportToWorldPoint(new Vector3(viewport, 1f));
        var origin = ViewportToWorldPoint(new Vector3(viewport, Math.Max(1e-4f, NearClipPlane)));
        return new Ray(origin, far - origin);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    /// <summary>
    /// Takes every setting of <paramref name="other"/> (lens, clearing, layers, cull distances, viewport,
    /// depth) and its pose; the target texture stays this camera's own.
    /// </summary>
    public void CopyFrom(Camera other)
    {
        FieldOfView = other.FieldOfView;
        NearClipPlane = other.NearClipPlane;
        FarClipPlane = other.FarClipPlane;
        ClearMode = other.ClearMode;
        BackgroundColor = other.BackgroundColor;
        CullingMask = other.CullingMask;
        Depth = other.Depth;
        Viewport = other.Viewport;
        other.layerCullDistances.CopyTo(layerCullDistances, 0);
        CustomWorldToCamera = other.CustomWorldToCamera;
        Transform.SetPositionAndRotation(other.Transform.Position, other.Transform.Rotation);
    }

    /// <summary>
    /// Draws this camera once in the coming draw phase (before the per-frame cameras), with the culling
    /// inversion of <see cref="RenderSystem.InvertCulling"/> as it is now. Works on disabled cameras.
    /// </summary>
    public void Render() => RenderSystem.Of(this)?.RequestRender(this);

    /// <summary>Each time the camera becomes enabled on an active object.</summary>
    protected override void OnEnable() => RenderSystem.Of(this)?.Add(this);

    /// <summary>Each time the camera is disabled, deactivated or destroyed.</summary>
    protected override void OnDisable() => RenderSystem.Of(this)?.Remove(this);
}
