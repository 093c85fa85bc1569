using System.Numerics;
using Slashline.Engine.Core;
using Slashline.Engine.Rendering;

namespace Slashline.Engine.UI;

/// <summary>
/// A scene's UI: it lays the canvases out for the renderer and routes the primary pointer to buttons.
///
/// Pointer routing, in the late phase of each frame (before tweens and animators): a press that
/// goes down over a button makes it the pressed button; when the press comes up over that same
/// button, its <see cref="Button.OnClick"/> is raised. The hit test runs over screen-space canvases
/// (highest sort order first), then world-space canvases (nearest to the camera first), and within a
/// canvas from the last drawn element to the first. The first element hit decides: a button (or an
/// element under one) takes the press when it and every UI group above it are interactable; any other
/// pointer target (an image, by default) swallows it. Only active, enabled elements with an opacity
/// above zero are hit, and masks clip the hit area as they clip the picture.
/// The pointer is not consumed: game code keeps seeing every press through <see cref="Input"/>, and can
/// ask <see cref="PressStartedOverUI"/> or <see cref="IsPointerOverUI"/> to ignore presses on the UI.
/// </summary>
public sealed class UISystem : SceneSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<UICanvasDraw> draws = new();
    private readonly List<UICanvasDraw> sorted = new();
    private readonly List<Camera> cameras = new();
    private Button? pressed;

    public override SystemOrder Order => SystemOrder.UI;

    /// <summary>The button the held press started on (null when none or when it started elsewhere).</summary>
    public Button? PressedButton => pressed;

    /// <summary>Whether the current (or last) press went down over a UI element that takes the pointer.</summary>
    public bool PressStartedOverUI { get; private set; }

    internal void Add(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Remove(Canvas c)
    {
        canvases.Remove(c);
    }

    // ---- layout ----

    /// <summary>
    /// Every enabled canvas laid out for a screen of this size: screen-space and world-space canvases,
    /// by sort order. The lists are rebuilt on each call (they are reused, so do not keep them).
    /// </summary>
    public IReadOnlyList<UICanvasDraw> Build(int screenWidth, int screenHeight)
    {
        int n = 0;
        // Stable order by sort order, then by when the canvas entered the scene.
        sorted.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled || UILayout.CanvasOf(c.SceneObject) != c) continue;
            if (n == draws.Count) draws.Add(new UICanvasDraw());
            var d = draws[n++];
            Fill(d, c, screenWidth, screenHeight);
            int i = sorted.Count;
            while (i > 0 && sorted[i - 1].Canvas.SortOrder > c.SortOrder) i--;
            sorted.Insert(i, d);
        }
        return sorted;
    }

    private static void Fill(UICanvasDraw d, Canvas c, int w, int h)
    {
        d.Canvas = c;
        d.ItemList.Clear();
        d.Hits.Clear();
        d.Rect = c.RectFor(w, h);
        d.Scale = c.Mode == CanvasMode.ScreenSpace ? c.ScaleFactor(w, h) : 1f;
        d.ToWorld = c.Transform.LocalToWorld;
        var ctx = new Walk { Alpha = 1f, Interactable = true, Blocks = true };
        Visit(d, c.SceneObject, Matrix3x2.Identity, d.Rect, ctx, null);
    }

    private struct Walk
    {
        public float Alpha;
        public bool Interactable, Blocks;
        public int MaskCount;
        public MaskClip Mask0, Mask1;
    }

    private static void Visit(UICanvasDraw d, SceneObject o, Matrix3x2 toCanvas, Rect rect, Walk w, Button? button)
    {
        var comps = o.Components;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            var comp = comps[ci];
            if (!comp.IsActiveAndEnabled) continue;
            switch (comp)
            {
                case UIGroup g:
                    w.Alpha *= g.Alpha;
                    w.Interactable &= g.Interactable;
                    w.Blocks &= g.BlocksPointer;
                    break;
                case Button b:
                    button = b;
                    break;
            }
        }
        if (w.Alpha <= 0f) return;
        var mask = o.GetComponent<Mask>();
        bool ownGraphicShown = true;
        if (mask is { IsActiveAndEnabled: true })
        {
            ownGraphicShown = mask.ShowMaskGraphic;
            Matrix3x2.Invert(toCanvas, out var inv);
            var clip = new MaskClip(inv, rect, mask.CornerRadius);
            if (w.MaskCount == 0) w.Mask0 = clip;
            else if (w.MaskCount == 1) w.Mask1 = clip;
            else { w.Mask0 = w.Mask1; w.Mask1 = clip; }
            w.MaskCount = Math.Min(w.MaskCount + 1, 2);
        }

        var multiplier = new Color(1, 1, 1, w.Alpha);
        if (button != null)
        {
            bool usable = button.Interactable && w.Interactable;
            if (!usable) multiplier *= button.DisabledTint;
            else if (button.IsPressed) multiplier *= button.PressedTint;
        }

        bool canInvert = Matrix3x2.Invert(toCanvas, out var canvasToLocal);
        var ownButton = o.GetComponent<Button>();
        bool hitAdded = false;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            var comp = comps[ci];
            if (comp is not Graphic gr || !comp.IsActiveAndEnabled) continue;
            if (ownGraphicShown || mask == null || !mask.IsActiveAndEnabled)
                d.ItemList.Add(new UIDrawItem
                {
                    Graphic = gr,
                    ToCanvas = toCanvas,
                    Rect = rect,
                    Tint = gr.Color * multiplier,
                    Multiplier = multiplier,
                    MaskCount = w.MaskCount,
                    Mask0 = w.Mask0,
                    Mask1 = w.Mask1,
                });
            if (gr.PointerTarget && canInvert && !hitAdded)
            {
                AddHit(d, o, button, canvasToLocal, rect, w);
                hitAdded = true;
            }
        }
        if (ownButton is { IsActiveAndEnabled: true } && canInvert && !hitAdded) AddHit(d, o, button, canvasToLocal, rect, w);

        for (int i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (!child.ActiveInHierarchy) continue;
            var childRect = UILayout.OwnRect(child, rect);
            var childToCanvas = UILayout.ToParent(child, rect) * toCanvas;
            Visit(d, child, childToCanvas, childRect, w, button);
        }
    }

    private static void AddHit(UICanvasDraw d, SceneObject o, Button? button, Matrix3x2 canvasToLocal, Rect rect, Walk w) =>
        d.Hits.Add(new UICanvasDraw.HitItem
        {
            Object = o,
            Button = button,
            CanvasToLocal = canvasToLocal,
            Rect = rect,
            Interactable = w.Interactable && button is { Interactable: true },
            Blocks = w.Blocks,
            MaskCount = w.MaskCount,
            Mask0 = w.Mask0,
            Mask1 = w.Mask1,
        });

    // ---- hit testing ----

    /// <summary>What the pointer at a screen point (pixels, origin bottom-left) hits: whether any UI takes it, and the button that would.</summary>
    public (bool overUI, Button? button) HitTest(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        var list = Build(screenWidth, screenHeight);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var d = list[i];
            if (d.Mode != CanvasMode.ScreenSpace) continue;
            var p = screenPoint / d.Scale;
            if (HitIn(d, p, out var b)) return (true, b);
        }
        // World-space canvases: nearest first along the ray of the topmost camera that sees the point.
        (bool, Button?) best = (false, null);
        float bestDist = float.MaxValue;
        CollectCameras();
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            var vp = cam.Viewport;
            if (screenPoint.X < vp.X * screenWidth || screenPoint.X > (vp.X + vp.Z) * screenWidth ||
                screenPoint.Y < vp.Y * screenHeight || screenPoint.Y > (vp.Y + vp.W) * screenHeight) continue;
            var (origin, dir) = cam.ScreenPointToRay(screenPoint, screenWidth, screenHeight);
            for (int di = 0; di < list.Count; di++)
            {
                var d = list[di];
                if (d.Mode != CanvasMode.WorldSpace || (cam.CullingMask & (1 << d.Canvas.SceneObject.Layer)) == 0) continue;
                if (!Matrix4x4.Invert(d.ToWorld, out var toLocal)) continue;
                var o = Vector3.Transform(origin, toLocal);
                var e = Vector3.Transform(origin + dir, toLocal);
                var ld = e - o;
                if (MathF.Abs(ld.Z) < 1e-8f) continue;
                float t = -o.Z / ld.Z;
                if (t <= 0f) continue;
                var hitLocal = o + ld * t;
                float dist = t * dir.Length();
                if (dist >= bestDist) continue;
                if (HitIn(d, new Vector2(hitLocal.X, hitLocal.Y), out var b))
                {
                    best = (true, b);
                    bestDist = dist;
                }
            }
            if (best.Item1) return best;
        }
        return best;
    }

    /// <summary>Whether the pointer is over an element that takes it, now.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => HitTest(screenPoint, Scene.Screen.Width, Scene.Screen.Height).overUI;

    private static bool HitIn(UICanvasDraw d, Vector2 canvasPoint, out Button? button)
    {
        for (int i = d.Hits.Count - 1; i >= 0; i--)
        {
            var h = d.Hits[i];
            if (!h.Blocks) continue;
            if (h.MaskCount > 0 && !h.Mask0.Contains(canvasPoint)) continue;
            if (h.MaskCount > 1 && !h.Mask1.Contains(canvasPoint)) continue;
            var local = Vector2.Transform(canvasPoint, h.CanvasToLocal);
            float radius = 0f;
            var comps = h.Object.Components;
            for (int ci = 0; ci < comps.Count; ci++)
                if (comps[ci] is RawImage { IsActiveAndEnabled: true } ri) radius = MathF.Max(radius, ri.CornerRadius);
            if (!UILayout.InsideRounded(local, h.Rect, radius)) continue;
            button = h.Interactable ? h.Button : null;
            return true;
        }
        button = null;
        return false;
    }

    private void CollectCameras()
    {
        cameras.Clear();
        var roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++) CollectCameras(roots[i]);
        // Highest depth is drawn last, so it is on top.
        cameras.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
    }

    private void CollectCameras(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Camera { Enabled: true } cam) cameras.Add(cam);
        for (int i = 0; i < o.ChildCount; i++) CollectCameras(o.GetChild(i));
    }

    // ---- routing ----

    public override void LateFrame(float dt)
    {
        var input = Scene.Input;
        if (canvases.Count == 0)
        {
            pressed = null;
            return;
        }
        int w = Scene.Screen.Width, h = Scene.Screen.Height;
        bool down = input.PointerWentDown, up = input.PointerWentUp, held = input.PointerHeld;
        if (!down && !up && !held)
        {
            if (pressed != null) { pressed.IsPressed = false; pressed = null; }
            return;
        }
        var (over, hit) = HitTest(input.PointerPosition, w, h);
        // A release and a new press in one frame: the release belongs to the earlier press.
        if (up && down && held)
        {
            Release(hit);
            Press(over, hit);
        }
        else
        {
            if (down) Press(over, hit);
            if (up) Release(hit);
        }
        if (pressed != null) pressed.IsPressed = held && hit == pressed;
    }

    private void Press(bool over, Button? hit)
    {
        PressStartedOverUI = over;
        if (pressed != null) pressed.IsPressed = false;
        pressed = hit;
    }

    private void Release(Button? hit)
    {
        var b = pressed;
        pressed = null;
        if (b == null) return;
        b.IsPressed = false;
        if (hit != b || !b.Exists) return;
        try
        {
            b.OnClick.Raise();
        }
        catch (Exception e)
        {
            Scene.ReportHookError(b, e);
        }
    }
}
