using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

// The cached main camera.
public static partial class Helpers
{
    public static Camera? _camera;

    /// <summary>The main camera, looked up again whenever the cached one is gone.</summary>
    public static Camera? Camera
    {
        get
        {
            if (!_camera.IsAlive()) _camera = Camera.Main;
            return _camera;
        }
    }
}
