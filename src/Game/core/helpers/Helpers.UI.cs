using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

// UI and canvas maths, the pointer test and scrolling a list to a child.
public static partial class Helpers
{
    /// <summary>How far in front of the UI camera a canvas element's world point lies.</summary>
    public const float CanvasPlaneDistance = 100f;

    /// <summary>The pointer position of the last <see cref="isOverUI"/> test (screen pixels).</summary>
    public static Vector2 _enventDataCurrentPostion;

    /// <summary>The hits of the last <see cref="isOverUI"/> test (reused from call to call).</summary>
    public static readonly List<UiHit> _raycastResults = new();

    /// <summary>True when a UI element lies under the pointer (the first touch, else the mouse).</summary>
    public static bool isOverUI()
    {
        var ui = UiSystem.Current;
        if (ui is null) return false;
        _enventDataCurrentPostion = Input.PointerPosition;
        return ui.Raycast(_enventDataCurrentPostion, _raycastResults) > 0;
    }

    /// <summary>The world point behind a canvas element as <paramref name="uiCamera"/> (the main camera when null) sees it.</summary>
    public static Vector3 GetWoldPositionOfCanvasElement(RectTransform elment, Camera? uiCamera)
    {
        var camera = uiCamera ?? Camera;
        var screen = UiConvert.ElementToScreen(elment);
        if (camera is null) return new Vector3(screen, 0f);
        return UiConvert.ScreenToWorld(camera, screen, CanvasPlaneDistance);
    }

    /// <summary>A canvas-local point (origin at the canvas centre) over a world point seen by <paramref name="camera"/> (the main camera when null).</summary>
    public static Vector2 WorldToCanvas(Canvas canvas, Vector3 world_position, Camera? camera)
    {
        camera ??= Engine.Rendering.Camera.Main;
        if (camera is null) return Vector2.Zero;
        var v = camera.WorldToViewportPoint(world_position);
        var s = canvas.Size;
        return new Vector2(v.X * s.X - s.X * 0.5f, v.Y * s.Y - s.Y * 0.5f);
    }

    /// <summary>Scrolls a horizontal list so that <paramref name="child"/> comes into view, at once or over <paramref name="duration"/> seconds.</summary>
    public static void BringChildIntoView(RectTransform child, RectTransform contentPanel, RectTransform viewport, ScrollRect scrollRect, bool _immediately, float duration)
    {
        UiSystem.Current?.ForceLayoutUpdate();
        var target = new Vector3(-(viewport.LocalPosition.X + child.LocalPosition.X), contentPanel.LocalPosition.Y, 0f);
        if (contentPanel.SceneObject.ActiveInHierarchy && !_immediately)
        {
            contentPanel.KillTweens();
            contentPanel.TweenLocalPosition(target, duration).WhenUpdated(() => ClampScroll(scrollRect));
            return;
        }
        contentPanel.LocalPosition = target;
        ClampScroll(scrollRect);
    }

    static void ClampScroll(ScrollRect scrollRect)
    {
        if (!scrollRect.IsAlive()) return;
        scrollRect.HorizontalNormalizedPosition = Maths.Clamp01(scrollRect.HorizontalNormalizedPosition);
        scrollRect.VerticalNormalizedPosition = Maths.Clamp01(scrollRect.VerticalNormalizedPosition);
    }
}
