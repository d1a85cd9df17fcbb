namespace Overtake.Engine.Rendering;

/// <summary>What a camera paints before it draws the scene.</summary>
public enum CameraClearMode
{
    /// <summary>The scene's sky material, or the background colour when the scene has none.</summary>
    Sky,
    SolidColor,
    /// <summary>Clears only the depth, drawing over what earlier cameras drew.</summary>
    DepthOnly,
    /// <summary>Clears nothing.</summary>
    Nothing,
}
