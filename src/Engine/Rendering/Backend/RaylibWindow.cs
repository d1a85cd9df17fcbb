using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Overtake.Engine.Rendering.Backend;

/// <summary>The desktop window and its drawing context, through Raylib.</summary>
internal static class RaylibWindow
{
    public static bool Open(int width, int height, string title, int msaaSamples)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        // Raylib offers one multisample setting; any request of 2 or more samples gets it.
        if (msaaSamples >= 2) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return false;
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    public static void SetTargetFps(int fps) => Raylib.SetTargetFPS(fps <= 0 ? 0 : fps);

    public static bool ShouldClose => Raylib.WindowShouldClose();

    public static float FrameTime => Raylib.GetFrameTime();

    public static bool Focused => Raylib.IsWindowFocused();

    public static bool Minimized => Raylib.IsWindowMinimized();

    public static int Width => Raylib.GetScreenWidth();

    public static int Height => Raylib.GetScreenHeight();

    public static void BeginFrame(Color clear)
    {
        Raylib.BeginDrawing();
        var (r, g, b, a) = clear.ToBytes();
        Raylib.ClearBackground(new RColor(r, g, b, a));
    }

    public static void EndFrame() => Raylib.EndDrawing();

    /// <summary>Saves what has been drawn so far this frame as a PNG.</summary>
    public static bool SaveScreenshot(string path)
    {
        // Draw calls are batched until the frame ends; flush them so the picture has everything.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Until a renderer joins, shows that the loop runs: a floor grid, a marker per root object and a status line.</summary>
    public static void DrawPlaceholder(GameHost host)
    {
        var camera = new Camera3D(new Vector3(8f, 6f, 8f), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Raylib.DrawGrid(20, 1f);
        var scene = host.Scenes.CurrentActiveScene;
        if (scene is not null)
        {
            for (int i = 0; i < scene.roots.Count; i++)
            {
                var p = scene.roots[i].Transform.Position;
                // The world frame has +z forward; OpenGL's has it pointing at the viewer.
                Raylib.DrawCubeWires(new Vector3(p.X, p.Y + 0.5f, -p.Z), 1f, 1f, 1f, RColor.SkyBlue);
            }
        }
        Raylib.EndMode3D();
    }

    public static void DrawStatus(string text, int x, int y, int size) => Raylib.DrawText(text, x, y, size, RColor.RayWhite);

    public static (int x, int y) Position
    {
        get
        {
            var p = Raylib.GetWindowPosition();
            return ((int)p.X, (int)p.Y);
        }
        set => Raylib.SetWindowPosition(value.x, value.y);
    }

    public static void Close()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
