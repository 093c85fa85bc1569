/*
 * Takes one curve value that an animator has evaluated for this frame and stores it in the bound
 * object. Write tries the transform properties and the active switch first, then the properties of
 * group, graphic and light components, and treats whatever is left as a layout property. Euler
 * supplies the current angles for a single-axis write, and Need looks up a component and logs its
 * absence through the calling animator. The class keeps no state; the record of warnings already
 * given lives in the animator.
 */
using System.Numerics;
using Slashline.Engine.Core;
using Slashline.Engine.Rendering;
using Slashline.Engine.UI;

namespace Slashline.Engine.Animation;

/// <summary>Writes one keyed value to the property of an object that an <see cref="AnimatedProperty"/> names.</summary>
internal static class AnimatedValues
{
    public static void Write(SceneObject o, AnimatedProperty p, float v, Animator from)
    {
        var t = o.Transform;
        switch (p)
        {
            case AnimatedProperty.LocalPositionX: t.LocalPosition = t.LocalPosition with { X = v }; return;
            case AnimatedProperty.LocalPositionY: t.LocalPosition = t.LocalPosition with { Y = v }; return;
            case AnimatedProperty.LocalPositionZ: t.LocalPosition = t.LocalPosition with { Z = v }; return;
            // The angles are read, one axis replaced and all three written back, so the two axes
            // without a key depend on what Euler returns.
            case AnimatedProperty.LocalEulerX: t.LocalEulerAngles = Euler(t) with { X = v }; return;
            case AnimatedProperty.LocalEulerY: t.LocalEulerAngles = Euler(t) with { Y = v }; return;
            case AnimatedProperty.LocalEulerZ: t.LocalEulerAngles = Euler(t) with { Z = v }; return;
            case AnimatedProperty.LocalScaleX: t.LocalScale = t.LocalScale with { X = v }; return;
            case AnimatedProperty.LocalScaleY: t.LocalScale = t.LocalScale with { Y = v }; return;
            case AnimatedProperty.LocalScaleZ: t.LocalScale = t.LocalScale with { Z = v }; return;
            case AnimatedProperty.LocalScaleUniform: t.LocalScale = new Vector3(v); return;
            case AnimatedProperty.Active:
                // The comparison with 0.5 binds first, so exactly 0.5 means off. SetActive is
                // called only when the state differs, not on every frame of the curve.
                if (o.ActiveSelf != v > 0.5f) o.SetActive(v > 0.5f);
                return;
        }
        switch (p)
        {
            case AnimatedProperty.GroupAlpha:
                if (Need<UIGroup>(o, p, from) is { } g) g.Alpha = v;
                return;
            case AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA:
                if (Need<Graphic>(o, p, from) is { } gr)
                {
                    // Changes one channel and assigns the whole colour back, so the other three
                    // keep their current values.
                    var c = gr.Color;
                    if (p == AnimatedProperty.ColorR) c.R = v;
                    else if (p == AnimatedProperty.ColorG) c.G = v;
                    else if (p == AnimatedProperty.ColorB) c.B = v;
                    else c.A = v;
                    gr.Color = c;
                }
                return;
            case AnimatedProperty.LightIntensity:
                if (Need<Light>(o, p, from) is { } l) l.Intensity = v;
                return;
        }
        // Everything not returned above ends here, so a new property for another component needs
        // its case before this line, or it would look for a LayoutRect and write nothing.
        if (Need<LayoutRect>(o, p, from) is not { } r) return;
        switch (p)
        {
            case AnimatedProperty.AnchoredPositionX: r.AnchoredPosition = r.AnchoredPosition with { X = v }; break;
            case AnimatedProperty.AnchoredPositionY: r.AnchoredPosition = r.AnchoredPosition with { Y = v }; break;
            case AnimatedProperty.SizeDeltaX: r.SizeDelta = r.SizeDelta with { X = v }; break;
            case AnimatedProperty.SizeDeltaY: r.SizeDelta = r.SizeDelta with { Y = v }; break;
            case AnimatedProperty.AnchorMinX: r.AnchorMin = r.AnchorMin with { X = v }; break;
            case AnimatedProperty.AnchorMinY: r.AnchorMin = r.AnchorMin with { Y = v }; break;
            case AnimatedProperty.AnchorMaxX: r.AnchorMax = r.AnchorMax with { X = v }; break;
            case AnimatedProperty.AnchorMaxY: r.AnchorMax = r.AnchorMax with { Y = v }; break;
            case AnimatedProperty.PivotX: r.Pivot = r.Pivot with { X = v }; break;
            case AnimatedProperty.PivotY: r.Pivot = r.Pivot with { Y = v }; break;
        }
    }

    // Angles near 360 read back as 359.99: keep them signed so that one keyed axis does not flip the others.
    private static Vector3 Euler(Transform t)
    {
        var e = t.LocalEulerAngles;
        // Maps 359.99 to about -0.01 and 270 to -90; 180 itself stays, and values at or below it
        // pass unchanged.
        static float S(float a) => a > 180f ? a - 360f : a;
        return new Vector3(S(e.X), S(e.Y), S(e.Z));
    }

    private static T? Need<T>(SceneObject o, AnimatedProperty p, Animator from) where T : class
    {
        // A missing component yields null and the caller skips the write. The key combines object
        // and property, so a curve evaluated every frame warns once per animator rather than each
        // frame.
        var c = o.GetComponent<T>();
        if (c == null && from.FirstWarning(HashCode.Combine(o, p)))
            from.Scene?.Log.Warning($"Animator on '{from.Name}': '{o.Name}' has no {typeof(T).Name} for {p}");
        return c;
    }
}
