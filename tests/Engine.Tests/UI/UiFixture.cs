/*
 * Builds the screen that the widget tests act on and turns taps and drags into scripted pointer
 * input. The constructor fixes the screen size, adds a canvas and steps once. A test then adds its
 * boxes, steps the host and calls Tap or Drag, which step the host themselves so that the input is
 * processed.
 */
using System.Numerics;
using Overtake.Engine.UI;

namespace Overtake.Engine.Tests.UI;

/// <summary>A headless host with a 1000 × 500 screen canvas (scale 1) and helpers to tap at elements.</summary>
sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = HeadlessHost.ForTests();
    public readonly Canvas Canvas;

    public UiFixture()
    {
        Ui.ScreenSizeOverride = new Vector2(1000f, 500f);
        Canvas = RectTransform.Create("Canvas").SceneObject.AddComponent<Canvas>();
        Host.Step();
    }

    public UiSystem Ui => Host.GetSystem<UiSystem>();
    public ScriptedInput Script => Host.GetSystem<InputSystem>().Script;

    public Image Box(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt.SceneObject.AddComponent<Image>();
    }

    /// <summary>The screen point at the centre of an element (the canvas centre is at 500, 250).</summary>
    public static Vector2 Center(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    public void Tap(Vector2 at)
    {
        Script.Tap(at);
        Host.Step(2);
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Script.PointerDown(from);
        Host.Step();
        // The fraction reaches 1 at i = steps, so the pointer is exactly on the target before the
        // release; with 6 steps the first move covers a sixth.
        for (int i = 1; i <= steps; i++)
        {
            Script.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Script.PointerUp();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
