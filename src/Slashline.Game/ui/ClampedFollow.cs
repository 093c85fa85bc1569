using System.Numerics;

namespace Slashline.Game.UI;

/// <summary>
/// Keeps its object at an offset from a target, but never higher than <see cref="maxY"/>: the popup
/// point rides with the sword, and a sword held high does not send the popups (which stack upward)
/// into the play screen's top bar. With <see cref="keepBelow"/> it also stays low enough that
/// <see cref="clearance"/> above it (a popup, its hop and the step above) is under that screen
/// element as <see cref="camera"/> sees it: the combo counter sits lower on a tall screen than the
/// world height alone can tell.
/// </summary>
public sealed class ClampedFollow : Behaviour
{
    public Transform? target;
    public Vector3 offset;
    [Limits(-10f, 20f), Tooltip("Highest world y the object goes to.")] public float maxY = 2f;
    public SceneObject? keepBelow;
    public Camera? camera;
    [Limits(0f, 10f), Tooltip("World height above the object kept under the screen element it stays below.")] public float clearance;
    [Limits(-10f, 20f), Tooltip("Lowest world y the screen element may push the object down to.")] public float minY = -1f;

    protected override void OnFirstFrame() => Follow();

    protected override void OnUpdate() => Follow();

    private void Follow()
    {
        if (target == null) return;
        var p = target.Position + offset;
        Transform.Position = p with { Y = MathF.Min(p.Y, Ceiling(p)) };
    }

    // The highest y at p's x and z whose clearance projects under keepBelow's bottom edge.
    private float Ceiling(Vector3 p)
    {
        if (keepBelow == null || camera == null || Scene == null || !keepBelow.ActiveInHierarchy) return maxY;
        int w = Scene.Screen.Width, h = Scene.Screen.Height;
        var canvas = UILayout.CanvasOf(keepBelow);
        if (canvas == null || w <= 0 || h <= 0) return maxY;
        float scale = canvas.ScaleFactor(w, h);
        var r = UILayout.LocalRectOf(keepBelow, w, h);
        var m = UILayout.ToCanvas(keepBelow, w, h);
        float bottom = MathF.Min(Vector2.Transform(r.Min, m).Y, Vector2.Transform(r.Max, m).Y) * scale;
        bool Clear(float y) => camera.WorldToScreenPoint(p with { Y = y + clearance }, w, h).Y <= bottom;
        if (Clear(maxY)) return maxY;
        float lo = minY, hi = maxY;
        if (!Clear(lo)) return lo;
        for (int i = 0; i < 20; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Clear(mid)) lo = mid;
            else hi = mid;
        }
        return lo;
    }
}
