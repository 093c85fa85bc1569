using Slashline.Engine.Core;
namespace Slashline.Engine.UI;

/// <summary>
/// Groups the UI below it: its <see cref="Alpha"/> multiplies the opacity of everything under it (and
/// of nested groups), and with <see cref="Interactable"/> off no button under it takes presses.
/// </summary>
public sealed class UIGroup : Component
{
    private float alpha = 1f;

    /// <summary>Opacity 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>With false, pointer presses pass through this group's elements to what lies below.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>The product of the alphas of every enabled group on <paramref name="o"/> and its parents.</summary>
    public static float EffectiveAlpha(SceneObject o)
    {
        float a = 1f;
        for (var x = o; x != null; x = x.Parent)
        {
            var comps = x.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIGroup { Enabled: true } g && g.Exists) a *= g.alpha;
        }
        return a;
    }
}
