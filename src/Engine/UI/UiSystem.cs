using System.Numerics;

namespace Overtake.Engine.UI;

/// <summary>One graphic in draw order, with everything the renderer and the ray casts need.</summary>
internal struct UiDrawItem
{
    public Graphic Graphic;
    public Canvas Canvas;
    public Matrix4x4 World;
    public float Alpha;
    public int Clip;
    public bool Blocks;
    public bool Draw;
}

/// <summary>
/// The UI of one host. After LateUpdate it sizes the root canvases to the screen, runs the layout groups
/// and fitters, builds the draw list (canvas order, then the hierarchy's order) and delivers pointer
/// events; in the window it draws that list over the 3D view (<see cref="Order"/> 100). The headless host
/// does the same except drawing, so tests can click through scripted input.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    internal readonly List<UiDrawItem> items = new(512);
    internal readonly List<Rect> clips = new(16);
    readonly List<Canvas> roots = new(16);
    readonly List<Canvas> deferred = new(4);
    readonly List<UiHit> hits = new(32);
    readonly PointerEvent pointer = new();
    IPressHandler? pressed;
    IDragHandler? dragged;
    IHoverHandler? hovered;
    bool dragging;
    Vector2 pressPosition;
    InputField? focused;

    public override int Order => 100;

    /// <summary>When set, the screen size the UI lays out for (tests); else the window's or the options' size.</summary>
    public Vector2? ScreenSizeOverride { get; set; }

    /// <summary>Screen pixels the pointer must move before a press turns into a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public Vector2 ScreenSize => ScreenSizeOverride ?? (Host is WindowHost w ? new Vector2(w.ScreenWidth, w.ScreenHeight) : new Vector2(Host.Options.Width, Host.Options.Height));

    /// <summary>The text field that takes the keyboard, if any.</summary>
    public InputField? FocusedField => focused is { IsActiveAndEnabled: true } ? focused : null;

    /// <summary>Number of graphics in the last draw list.</summary>
    public int DrawCount => items.Count;

    /// <summary>The current host's UI system, or null outside a host.</summary>
    public static UiSystem? Current => GameHost.Current?.GetSystem<UiSystem>();

    protected internal override void AfterLateUpdate()
    {
        Layout();
        BuildDrawList();
        ProcessPointer();
    }

    protected internal override void Render()
    {
        // The host's placeholder status line gives way once the game draws its own UI.
        if (items.Count > 0 && Host is WindowHost { ShowStatus: true } w) w.ShowStatus = false;
        Rendering.Backend.UiRenderer.Draw(this);
    }

    /// <summary>Runs the layout and rebuilds the draw list now (e.g. after filling a list, before reading sizes).</summary>
    public void ForceLayoutUpdate()
    {
        Layout();
        BuildDrawList();
    }

    // ----- layout -----

    void CollectRoots()
    {
        roots.Clear();
        var scenes = Host.Scenes;
        for (int s = 0; s <= scenes.SceneCount; s++)
        {
            var scene = s < scenes.SceneCount ? scenes.GetSceneAt(s) : scenes.KeptScene;
            if (s == scenes.SceneCount && ContainsScene(scenes, scene)) continue;
            var list = scene.roots;
            for (int i = 0; i < list.Count; i++)
            {
                var so = list[i];
                if (!so.ActiveInHierarchy || so.Transform is not RectTransform { canvas: { } c } || !c.Enabled) continue;
                AddSorted(c);
            }
        }
    }

    static bool ContainsScene(SceneManager scenes, Scene scene)
    {
        for (int i = 0; i < scenes.SceneCount; i++) if (scenes.GetSceneAt(i) == scene) return true;
        return false;
    }

    void AddSorted(Canvas c)
    {
        int i = roots.Count;
        while (i > 0 && roots[i - 1].SortOrder > c.SortOrder) i--;
        roots.Insert(i, c);
    }

    internal void Layout()
    {
        CollectRoots();
        var screen = ScreenSize;
        for (int i = 0; i < roots.Count; i++)
        {
            var rt = roots[i].RectTransform!;
            roots[i].FitScreen(screen);
            Fit(rt);
            Arrange(rt);
        }
    }

    // Children first, so a fitted parent sees its children's final sizes.
    static void Fit(RectTransform rt)
    {
        for (int i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform c && c.SceneObject.ActiveSelf) Fit(c);
        if (rt.fitter is { IsActiveAndEnabled: true } f) f.Apply(rt);
    }

    static void Arrange(RectTransform rt)
    {
        if (rt.layout is { IsActiveAndEnabled: true } g) g.Arrange(rt);
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c) continue;
            c.FollowParent();
            if (c.SceneObject.ActiveSelf) Arrange(c);
        }
    }

    // ----- draw list -----

    internal void BuildDrawList()
    {
        items.Clear();
        clips.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            deferred.Clear();
            var c = roots[i];
            var rt = c.RectTransform!;
            Walk(rt, c, LocalMatrix(rt), 1f, true, -1, c);
            // Nested canvases that sort themselves go after their root, in their own order.
            SortDeferred();
            for (int d = 0; d < deferred.Count; d++)
            {
                var n = deferred[d];
                var nrt = n.RectTransform!;
                Walk(nrt, n, nrt.LocalToWorldMatrix, GroupAlphaAbove(nrt), true, -1, n);
            }
        }
    }

    void SortDeferred()
    {
        for (int i = 1; i < deferred.Count; i++)
        {
            var c = deferred[i];
            int j = i - 1;
            while (j >= 0 && deferred[j].SortOrder > c.SortOrder) { deferred[j + 1] = deferred[j]; j--; }
            deferred[j + 1] = c;
        }
    }

    static float GroupAlphaAbove(RectTransform rt)
    {
        float a = 1f;
        for (var t = rt.Parent; t is not null; t = t.Parent)
            if (t is RectTransform { group: { IsActiveAndEnabled: true } g })
            {
                a *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
        return a;
    }

    static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    void Walk(RectTransform rt, Canvas canvas, Matrix4x4 world, float alpha, bool blocks, int clip, Canvas? walkRoot)
    {
        if (rt.canvas is { } own && own != walkRoot && own.Enabled && own.OverrideSorting)
        {
            if (!deferred.Contains(own)) deferred.Add(own);
            return;
        }
        if (rt.group is { IsActiveAndEnabled: true } g)
        {
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            blocks = g.IgnoreParentGroups ? g.BlocksPointer : blocks && g.BlocksPointer;
        }
        var mask = rt.mask is { IsActiveAndEnabled: true } m ? m : null;
        if (rt.graphic is { IsActiveAndEnabled: true } gr)
        {
            items.Add(new UiDrawItem
            {
                Graphic = gr,
                Canvas = canvas,
                World = world,
                Alpha = alpha,
                Clip = clip,
                Blocks = blocks,
                Draw = mask is null || mask.ShowGraphic,
            });
        }
        if (mask is not null)
        {
            var r = ScreenBounds(rt.Rect, world);
            if (clip >= 0) r = Rect.Intersect(r, clips[clip]);
            clips.Add(r);
            clip = clips.Count - 1;
        }
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c || !c.SceneObject.ActiveSelf) continue;
            Walk(c, canvas, LocalMatrix(c) * world, alpha, blocks, clip, walkRoot);
        }
    }

    static Rect ScreenBounds(Rect local, Matrix4x4 world)
    {
        var a = Vector2.Transform(local.Min, world);
        var b = Vector2.Transform(new Vector2(local.XMin, local.YMax), world);
        var c = Vector2.Transform(local.Max, world);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMin), world);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    // ----- ray casts -----

    /// <summary>
    /// Every pointer target under the screen point (pixels, origin bottom left, y up), front-most first
    /// (the reverse of draw order). Elements under a group that does not block the pointer, outside their masks,
    /// inactive or without <see cref="Graphic.RaycastTarget"/> are not found. Returns the number of hits.
    /// </summary>
    public int Raycast(Vector2 screen, List<UiHit> results)
    {
        results.Clear();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.Blocks || !it.Graphic.RaycastTarget || !it.Graphic.IsActiveAndEnabled) continue;
            if (it.Clip >= 0 && !clips[it.Clip].Contains(screen)) continue;
            if (!Matrix4x4.Invert(it.World, out var inv)) continue;
            var p = Vector2.Transform(screen, inv);
            var rt = it.Graphic.RectTransform;
            if (rt is null || !rt.Rect.Contains(p)) continue;
            results.Add(new UiHit(it.Graphic, it.Canvas, i));
        }
        return results.Count;
    }

    /// <summary>True when a pointer target lies under the screen point.</summary>
    public bool IsOverUi(Vector2 screen) => Raycast(screen, hits) > 0;

    /// <summary>True when a pointer target lies under the pointer (or touch 0).</summary>
    public bool IsPointerOverUi() => IsOverUi(Host.GetSystem<InputSystem>().PointerPosition);

    // ----- pointer events -----

    internal void ProcessPointer()
    {
        var input = Host.GetSystem<InputSystem>();
        var pos = input.PointerPosition;
        bool any = input.TouchCount > 0;
        var phase = any ? input.GetTouch(0).Phase : TouchPhase.Ended;
        pointer.Position = pos;
        pointer.Delta = input.PointerDelta;
        Graphic? top = null;
        if (any || input.PointerDelta != Vector2.Zero || hovered is not null || input.Scroll != Vector2.Zero)
        {
            Raycast(pos, hits);
            top = hits.Count > 0 ? hits[0].Graphic : null;
        }
        pointer.Hit = top;
        UpdateHover(top);
        if (input.Scroll != Vector2.Zero && top is not null && Find<IScrollHandler>(top.Transform) is { } sh)
        {
            pointer.ScrollDelta = input.Scroll;
            Call(sh, pointer);
        }
        if (!any) return;
        switch (phase)
        {
            case TouchPhase.Began:
                pressPosition = pos;
                pointer.PressPosition = pos;
                pointer.EligibleForClick = true;
                pointer.Dragging = false;
                dragging = false;
                pressed = top is null ? null : Find<IPressHandler>(top.Transform);
                dragged = top is null ? null : Find<IDragHandler>(top.Transform);
                pointer.Scale = top?.Canvas?.ScaleFactor ?? 1f;
                if (focused is not null && !ReferenceEquals(pressed, focused)) Unfocus();
                if (pressed is { } p) Call(p, pointer, Press.Down);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (dragged is { } d)
                {
                    if (!dragging && Vector2.Distance(pos, pressPosition) >= DragThreshold)
                    {
                        dragging = true;
                        pointer.Dragging = true;
                        pointer.EligibleForClick = false;
                        Call(d, pointer, DragStep.Begin);
                    }
                    if (dragging && phase == TouchPhase.Moved) Call(d, pointer, DragStep.Move);
                }
                break;
            case TouchPhase.Ended:
            case TouchPhase.Cancelled:
            {
                var up = pressed;
                var drag = dragged;
                bool click = phase == TouchPhase.Ended && pointer.EligibleForClick && up is not null && top is not null && ReferenceEquals(Find<IPressHandler>(top.Transform), up);
                pressed = null;
                dragged = null;
                if (up is not null) Call(up, pointer, Press.Up);
                if (click) Call(up!, pointer, Press.Click);
                if (dragging && drag is not null) Call(drag, pointer, DragStep.End);
                dragging = false;
                pointer.Dragging = false;
                break;
            }
        }
    }

    void UpdateHover(Graphic? top)
    {
        var h = top is null ? null : Find<IHoverHandler>(top.Transform);
        if (ReferenceEquals(h, hovered)) return;
        var old = hovered;
        hovered = h;
        if (old is not null) Call(old, pointer, false);
        if (h is not null) Call(h, pointer, true);
    }

    static T? Find<T>(Transform start) where T : class
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            for (int i = 0; i < so.components.Count; i++)
                if (so.components[i] is T h && so.components[i] is Behaviour { IsActiveAndEnabled: true }) return h;
        }
        return null;
    }

    enum Press { Down, Up, Click }

    enum DragStep { Begin, Move, End }

    // Handlers are called without closures so a frame with pointer traffic allocates nothing.
    static bool Gone(object h) => h is EngineObject { IsDestroyed: true };

    static void Call(IPressHandler h, PointerEvent e, Press what)
    {
        if (Gone(h)) return;
        try
        {
            if (what == Press.Down) h.OnPointerDown(e);
            else if (what == Press.Up) h.OnPointerUp(e);
            else h.OnPointerClick(e);
        }
        catch (Exception ex) { Log.Exception(ex, "UI pointer handler"); }
    }

    static void Call(IDragHandler h, PointerEvent e, DragStep what)
    {
        if (Gone(h)) return;
        try
        {
            if (what == DragStep.Begin) h.OnBeginDrag(e);
            else if (what == DragStep.Move) h.OnDrag(e);
            else h.OnEndDrag(e);
        }
        catch (Exception ex) { Log.Exception(ex, "UI drag handler"); }
    }

    static void Call(IHoverHandler h, PointerEvent e, bool enter)
    {
        if (Gone(h)) return;
        try
        {
            if (enter) h.OnPointerEnter(e);
            else h.OnPointerExit(e);
        }
        catch (Exception ex) { Log.Exception(ex, "UI hover handler"); }
    }

    static void Call(IScrollHandler h, PointerEvent e)
    {
        try { h.OnScroll(e); }
        catch (Exception ex) { Log.Exception(ex, "UI scroll handler"); }
    }

    // ----- focus -----

    internal void Focus(InputField field)
    {
        if (focused == field) return;
        Unfocus();
        focused = field;
    }

    internal void Unfocus()
    {
        var f = focused;
        focused = null;
        f?.EndEdit();
    }

    internal void ClearFocus(InputField field)
    {
        if (focused == field) focused = null;
    }

    /// <summary>True when <paramref name="rt"/> is inside no alpha group that makes its controls non-interactable.</summary>
    internal static bool GroupsAllowInteraction(Transform rt)
    {
        for (Transform? t = rt; t is not null; t = t.Parent)
            if (t is RectTransform { group: { IsActiveAndEnabled: true } g })
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        return true;
    }

    protected internal override void Shutdown()
    {
        items.Clear();
        roots.Clear();
        pressed = null;
        dragged = null;
        hovered = null;
        focused = null;
    }
}
