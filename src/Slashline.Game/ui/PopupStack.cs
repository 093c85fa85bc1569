using System.Numerics;
using System.Runtime.CompilerServices;
using Slashline.Game.Combat;

namespace Slashline.Game.UI;

/// <summary>
/// Keeps popup texts that show at the same time off each other: a new popup takes its own point or
/// the step above it, whichever no shown popup's place (its box over its whole hop) meets; when both
/// are taken (the sword dropped between two popups), the popups in its way end and it takes its point.
/// A step is as tall as the popup plus its hop, so two popups a step apart never meet, whatever phase
/// of the hop each is in. Runs when the copy is made, before the popup is shown, so the newest always
/// shows at once where the action was.
/// </summary>
public sealed class PopupStack : Behaviour
{
    [Limits(0f, 1f), Tooltip("Space between two stacked popups, in world units.")] public float gap = 0.05f;

    /// <summary>
    /// Popups shown at once: a new one past these ends the oldest, so the stack never climbs into the
    /// combo counter (the popup point keeps this many steps under it).
    /// </summary>
    public const int MostShown = 2;

    [RuntimeState] private int step;
    // Where this popup rests (before its offset and hop), for the popups that come after it.
    [RuntimeState] private Vector2 rest;

    /// <summary>The step this popup took: 0 at the popup point, 1 the step above it.</summary>
    public int Step => step;

    /// <summary>World height of one step: the popup's rectangle at its scale, its hop, and the gap.</summary>
    public float StepHeight
    {
        get
        {
            var c = GetComponent<UITextController>()!;
            float height = GetComponent<LayoutRect>()?.SizeDelta.Y ?? 0f;
            return height * c.popupTextSize + c.jumpPower + gap;
        }
    }

    /// <summary>World width of the popup's rectangle at its scale, and the gap.</summary>
    public float Width
    {
        get
        {
            var c = GetComponent<UITextController>()!;
            return (GetComponent<LayoutRect>()?.SizeDelta.X ?? 0f) * c.popupTextSize + gap;
        }
    }

    // Each scene's popups in the order they were made. Searching the whole scene for them cost as
    // much as the scene holds, on every popup: a crowded level paid for every enemy's objects.
    private static readonly ConditionalWeakTable<Scene, List<PopupStack>> made = new();

    /// <summary>
    /// Ends every popup of the scene at once: a lost level shows none over its game-over screen, and
    /// a new attempt starts without the last one's.
    /// </summary>
    public static void EndAll(Scene scene)
    {
        if (!made.TryGetValue(scene, out var all)) return;
        foreach (var p in all)
            if (p.Exists) End(p);
        all.Clear();
    }

    // Off the screen this frame; the destruction itself lands at the frame's end.
    private static void End(PopupStack p)
    {
        p.SceneObject.SetActive(false);
        SceneObject.Destroy(p.SceneObject);
    }

    protected override void OnCreate()
    {
        var all = made.GetOrCreateValue(Scene!);
        all.RemoveAll(static p => !p.Exists);
        var others = new List<PopupStack>();
        foreach (var p in all)
            if (p.SceneObject.ActiveInHierarchy) others.Add(p);
        all.Add(this);
        // Found in the order they were made: the first is the oldest.
        while (others.Count >= MostShown)
        {
            End(others[0]);
            others.RemoveAt(0);
        }
        float stepHeight = StepHeight, width = Width;
        var at = new Vector2(Transform.Position.X, Transform.Position.Y);
        bool Meets(PopupStack other, float y) =>
            MathF.Abs(other.rest.X - at.X) < width && MathF.Abs(other.rest.Y - y) < stepHeight - 1e-4f;
        // The step above is as high as the popup point leaves room for under the screen's top parts.
        if (others.Exists(o => Meets(o, at.Y)))
        {
            if (!others.Exists(o => Meets(o, at.Y + stepHeight))) step = 1;
            else
            {
                foreach (var o in others)
                    if (Meets(o, at.Y)) End(o);
            }
        }
        rest = at with { Y = at.Y + step * stepHeight };
        if (step > 0) Transform.Position += new Vector3(0f, step * stepHeight, 0f);
    }
}
