using System.Numerics;
using Slashline.Game.Scenes;

namespace Slashline.Game.Examples;

/// <summary>
/// Swings the demo blade: the hand sits on a circle around a pivot and the blade points away from
/// the pivot, toward the pointer while it is held (drag to swing). When nobody has touched the
/// screen for a while the demo plays itself: brisk strokes through the shapes that fly into reach,
/// and between them a loop of swings with rests against the second blade.
/// </summary>
public sealed class BladeDemoDriver : Behaviour
{
    public Camera view = null!;
    /// <summary>Distance of the hand from the pivot.</summary>
    public float handRadius = 0.35f;
    /// <summary>How far the blade may turn either way from straight up, in degrees.</summary>
    public float maxAngle = 75f;
    /// <summary>How quickly the hand catches up with the pointer (per second).</summary>
    public float follow = 28f;
    /// <summary>Seconds without a touch before the built-in pattern takes over.</summary>
    public float idleBeforeAuto = 2f;
    /// <summary>The hand object that carries the blade.</summary>
    public Transform hand = null!;
    /// <summary>Where the shapes come from; the self-playing swing strikes at them. Optional.</summary>
    public SliceDropper? targets;
    /// <summary>Reach of the blade from the pivot, for the self-playing strikes.</summary>
    public float reachMin = 0.55f, reachMax = 1.45f;

    [RuntimeState] private float angle;
    [RuntimeState] private float lastTouch = -100f;
    [RuntimeState] private float autoClock;
    [RuntimeState] private float strikeFrom, strikeTo, strikeTime, strikeLength;
    [RuntimeState] private readonly HashSet<SceneObject> struck = new();

    /// <summary>The built-in pattern: (angle in degrees, seconds to get there), played in a loop.</summary>
    private static readonly (float angle, float seconds)[] Pattern =
    [
        (-55f, 0.55f), (-55f, 0.35f), (48f, 0.22f), (48f, 0.5f), (-30f, 0.2f), (-30f, 0.35f),
        (14f, 0.3f), (14f, 0.9f), (-60f, 0.24f), (-60f, 0.3f), (0f, 0.4f), (0f, 0.45f),
    ];

    public float Angle => angle;

    protected override void OnFirstFrame() => Place(angle);

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        float target;
        if (Input.GetPointer())
        {
            lastTouch = Time.GameTime;
            target = PointerAngle(Input.PointerPosition);
            angle += (target - angle) * MathEx.Clamp01(dt * follow);
        }
        else if (Time.GameTime - lastTouch > idleBeforeAuto)
        {
            if (strikeLength > 0f || FindStrike())
            {
                strikeTime += dt;
                float k = MathEx.Clamp01(strikeTime / strikeLength);
                angle = strikeFrom + (strikeTo - strikeFrom) * k * k * (3f - 2f * k);
                if (k >= 1f) strikeLength = 0f;
            }
            else
            {
                autoClock += dt;
                angle = PatternAngle(autoClock);
            }
        }
        Place(angle);
    }

    /// <summary>Starts a quick stroke through the nearest shape in reach, once per shape.</summary>
    private bool FindStrike()
    {
        if (targets == null) return false;
        foreach (var o in targets.Live)
        {
            if (!o.Exists || struck.Contains(o)) continue;
            var local = Transform.InverseTransformPoint(o.Transform.Position);
            float r = new Vector2(local.X, local.Y).Length();
            if (local.Y <= 0.2f || r < reachMin || r > reachMax || MathF.Abs(local.Z) > 0.4f) continue;
            float at = Math.Clamp(MathF.Atan2(-local.X, local.Y) * MathEx.Rad2Deg, -maxAngle, maxAngle);
            float side = at >= angle ? 1f : -1f;
            struck.Add(o);
            struck.RemoveWhere(static s => !s.Exists);
            strikeFrom = angle;
            strikeTo = Math.Clamp(at + side * 35f, -maxAngle, maxAngle);
            strikeTime = 0f;
            strikeLength = 0.12f + MathF.Abs(strikeTo - strikeFrom) / 900f;
            return true;
        }
        return false;
    }

    private float PointerAngle(Vector2 screen)
    {
        var pivot = Transform.Position;
        var sp = view.WorldToScreenPoint(pivot);
        var world = view.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, sp.Z), Screen.Width, Screen.Height);
        var local = Transform.InverseTransformPoint(world);
        float a = MathF.Atan2(-local.X, MathF.Max(local.Y, 0.05f)) * MathEx.Rad2Deg;
        return Math.Clamp(a, -maxAngle, maxAngle);
    }

    private static float PatternAngle(float t)
    {
        float total = 0f;
        foreach (var p in Pattern) total += p.seconds;
        t %= total;
        float from = Pattern[^1].angle;
        foreach (var (a, s) in Pattern)
        {
            if (t <= s)
            {
                float k = t / s;
                k = k * k * (3f - 2f * k);
                return from + (a - from) * k;
            }
            t -= s;
            from = a;
        }
        return from;
    }

    private void Place(float degrees)
    {
        // Turn about the pivot's own z: positive turns the blade to the pivot's left.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathEx.Deg2Rad);
        hand.LocalPosition = Vector3.Transform(new Vector3(0, handRadius, 0), rot);
        hand.LocalRotation = rot;
    }
}
