using System.Numerics;

namespace Slashline.Game.Effects;

/// <summary>
/// Hides an enemy's extra visual parts together with its body when a hit destroys it; the builder
/// binds <see cref="Hide"/> to the enemy's <see cref="EnemyController.onDestroyingHit"/>. Its
/// "Light" children go out with it; optionally its "Cube" pieces shrink away as they fly apart, and
/// a bomb's blast plays.
/// </summary>
public sealed class HideOnHit : Behaviour
{
    public SceneObject? target;
    /// <summary>Played when hidden: a bomb vanishes in its blast.</summary>
    public ParticleSystem? burst;
    /// <summary>Shrink the "Cube" pieces to nothing over <see cref="ShrinkSeconds"/> once hit.</summary>
    public bool shrinkPieces;
    public const float ShrinkSeconds = 0.8f;
    private float hitAt = -1f;
    private readonly List<(Transform piece, Vector3 scale)> pieces = new();

    public void Hide()
    {
        if (hitAt >= 0f) return;
        hitAt = Time.GameTime;
        if (target != null && target.Exists) target.SetActive(false);
        if (GetComponent<MeshRenderer>() is { } body) body.Enabled = false;
        if (burst != null && !burst.IsPlaying) burst.Play();
        var o = SceneObject;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.Name == "Light") child.SetActive(false);
            else if (shrinkPieces && child.Name.Contains("Cube", StringComparison.Ordinal)) pieces.Add((child.Transform, child.Transform.LocalScale));
        }
    }

    protected override void OnUpdate()
    {
        if (hitAt < 0f || pieces.Count == 0) return;
        float k = MathF.Max(0f, 1f - (Time.GameTime - hitAt) / ShrinkSeconds);
        foreach (var (piece, scale) in pieces) piece.LocalScale = scale * k;
        if (k <= 0f) Enabled = false;
    }
}
