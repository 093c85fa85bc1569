using System.Numerics;

namespace Slashline.Game.Effects;

/// <summary>
/// Where an enemy got past: a red ring that snaps open around the spot, held long enough to be seen,
/// then shrinking away; the object removes itself.
/// </summary>
public sealed class MissMarker : Behaviour
{
    public float popSeconds = 0.12f;
    public float holdSeconds = 0.6f;
    public float fadeSeconds = 0.35f;

    [RuntimeState] private float age;

    /// <summary>Removes every marker of the scene at once: a new attempt starts without the last one's.</summary>
    public static void EndAll(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var root = roots[i];
            if (root.Exists && root.GetComponent<MissMarker>() != null)
            {
                root.SetActive(false);
                SceneObject.Destroy(root);
            }
        }
    }

    protected override void OnCreate() => Apply();

    protected override void OnUpdate()
    {
        age += Time.DeltaTime;
        Apply();
        if (age >= popSeconds + holdSeconds + fadeSeconds) SceneObject.Destroy(SceneObject);
    }

    private void Apply()
    {
        float pop = Math.Clamp(age / popSeconds, 0f, 1f);
        float fade = Math.Clamp((age - popSeconds - holdSeconds) / fadeSeconds, 0f, 1f);
        // Opens a little past its size, settles, then shrinks away.
        float scale = (0.5f + 0.6f * pop - 0.1f * pop * pop) * (1f - 0.5f * fade);
        Transform.LocalScale = new Vector3(scale);
    }
}
