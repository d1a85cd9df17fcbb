using System.Numerics;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Engine.Rendering;

/// <summary>
/// A soft dark patch on the ground under its object (a car's fake shadow): a child quad drawn only where
/// the quality level draws shadows. Size it to the car's footprint.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    [ThreadStatic] static Mesh? quad;
    [ThreadStatic] static Material? shared;
    MeshRenderer? renderer;

    /// <summary>Width (x) and length (z) of the patch.</summary>
    public Vector2 Size { get; set; } = new(2.2f, 4.6f);

    /// <summary>Height above the object's origin (just above the road, against z-fighting).</summary>
    public float Height { get; set; } = 0.03f;

    const float DefaultOpacity = 0.6f;

    /// <summary>Shadows at the default opacity share one material, so they draw in one batch.</summary>
    public float Opacity { get; set; } = DefaultOpacity;

    static Material MakeMaterial(float opacity) =>
        new(ShaderKind.TransparentUnlit, new Color(1f, 1f, 1f, opacity), "shadow") { Texture = DefaultTextures.ShadowBlob, RenderQueue = -10 };

    public MeshRenderer? Renderer => renderer;

    /// <summary>When first woken: makes the child quad.</summary>
    protected override void Awake()
    {
        quad ??= Shapes.Quad(Vector2.One);
        var so = new SceneObject("Shadow", Transform) { Layer = SceneObject.Layer };
        renderer = so.AddComponent<MeshRenderer>();
        renderer.SharedMesh = quad;
        renderer.SharedMaterial = shared ??= MakeMaterial(DefaultOpacity);
        renderer.IsShadowOnly = true;
        renderer.CastShadows = false;
        Refresh();
    }

    /// <summary>Applies a changed <see cref="Size"/>, <see cref="Height"/> or <see cref="Opacity"/>.</summary>
    public void Refresh()
    {
        if (renderer is null) return;
        renderer.Transform.LocalPosition = new Vector3(0f, Height, 0f);
        renderer.Transform.LocalScale = new Vector3(Size.X, 1f, Size.Y);
        if (Opacity != DefaultOpacity) renderer.SharedMaterial = MakeMaterial(Opacity);
        else renderer.SharedMaterial = shared ??= MakeMaterial(DefaultOpacity);
    }
}
