using System.Numerics;
using System.Runtime.CompilerServices;
using Slashline.Game.Combat;

namespace Slashline.Game.UI;

/// <summary>
/// Keeps popup texts that show at the same time off each other: a new popup takes the lowest free
/// step of a column above where it was made. A step is as tall as the popup plus its hop, so two
/// popups in different steps never meet, whatever phase of the hop each is in. Runs when the copy
/// is made, before the popup is shown, so the hop starts and lands in its own step.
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

    /// <summary>The step this popup took: 0 at the popup point, counting up.</summary>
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
        {
            if (!p.Exists) continue;
            p.SceneObject.SetActive(false);
            SceneObject.Destroy(p.SceneObject);
        }
        all.Clear();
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
            others[0].SceneObject.SetActive(false);
            SceneObject.Destroy(others[0].SceneObject);
            others.RemoveAt(0);
        }
        var taken = new HashSet<int>();
        foreach (var other in others) taken.Add(other.step);
        while (taken.Contains(step)) step++;
        if (step > 0) Transform.Position += new Vector3(0f, step * StepHeight, 0f);
    }
}
