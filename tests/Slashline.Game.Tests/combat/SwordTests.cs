/*
 * Checks what the sword does on contact with enemies, bombs, beams and other objects, by way of
 * the combo, score, popups and force object. Each test takes a harness from Start, which has
 * already stepped an empty level once. Contacts are raised by hand through Hooks, so the tests
 * don't wait for physics to bring two colliders together. Results are read from the sword, the
 * level's score and the popups standing at the scene root.
 */
using System.Numerics;
using Slashline.Game.Combat;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Combat;

public class SwordTests
{
    private static GameHarness Start()
    {
        var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        return h;
    }

    /// <summary>
    /// A popup is known by a UITextController on a root object, so one parented elsewhere would be
    /// missed. An empty list means that no popup is showing.
    /// </summary>
    private static List<string> Popups(GameHarness h) =>
        h.Scene.Roots.Where(r => r.GetComponent<UITextController>() != null)
            .Select(r => r.GetComponentInChildren<RichText>()!.Text).ToList();

    private static Collider ColliderOf(EnemyController e) => e.GetComponent<Collider>()!;

    [Fact]
    public void A_hit_from_combo_zero_shows_combo_1_grows_the_force_and_starts_the_light_sweep()
    {
        using var h = Start();
        Assert.False(h.Sword.force.ActiveSelf);
        var e = h.SpawnEnemy(h.Levels.enemyCubePrefab, new Vector3(0, 1, 5));
        h.Step();
        Hooks.CollisionBegin(h.Sword, ColliderOf(e), e.Transform.Position);
        Assert.Equal(1, h.Sword.combo);
        Assert.Equal(new[] { "Combo 1" }, Popups(h));
        Assert.True(h.Sword.force.ActiveSelf);
        // Combo 1 gives 0.05 + 0.15 / 10 = 0.065.
        Assert.Equal(0.05f + 0.15f / 10f, h.Sword.force.Transform.LocalScale.X, 5);
        Assert.Equal(2.86f, h.LightTarget.SweepDuration, 4);
        Assert.Equal(h.LightTarget.startPosition.Position, h.LightTarget.Transform.Position);
        var popup = h.Scene.Roots.First(r => r.GetComponent<UITextController>() != null);
        Assert.Equal(SwordController.ComboColor, popup.GetComponentInChildren<RichText>()!.Color);
    }

    [Fact]
    public void From_combo_10_on_the_force_has_its_largest_scale()
    {
        using var h = Start();
        h.Sword.combo = 12;
        h.Sword.Combo();
        Assert.Equal(new[] { "Combo 13" }, Popups(h));
        // The formula for combo 1 would give 0.05 + 0.15 * 13 / 10 = 0.245 here, so 0.2 shows that
        // growth stops at ten steps.
        Assert.Equal(0.2f, h.Sword.force.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void A_miss_shows_miss_in_light_red_and_hides_the_force_even_at_combo_zero()
    {
        using var h = Start();
        h.Sword.Miss();
        Assert.Equal(new[] { "Miss" }, Popups(h));
        Assert.False(h.Sword.force.ActiveSelf);
        var popup = h.Scene.Roots.First(r => r.GetComponent<UITextController>() != null);
        // Compared as vectors with a small tolerance, because 150 / 255 has no exact float value.
        Assert.Equal(new Color(1f, 150f / 255f, 150f / 255f, 1f).ToVector4(), popup.GetComponentInChildren<RichText>()!.Color.ToVector4(), new ApproxVector4(1e-6f));
    }

    [Fact]
    public void A_bomb_contact_shakes_resets_the_combo_without_a_popup_and_scores_at_combo_zero()
    {
        using var h = Start();
        h.Sword.combo = 7;
        // The combo was set by hand, so ChangeForce brings the force object in line with it before
        // the bomb arrives.
        h.Sword.ChangeForce();
        h.Levels.score = 100;
        var bomb = h.SpawnEnemy(h.Levels.enemyBombPrefab, new Vector3(0, 1, 5));
        bomb.score = 40;
        h.Step();
        Hooks.CollisionBegin(h.Sword, ColliderOf(bomb), bomb.Transform.Position);
        Assert.Equal(0, h.Sword.combo);
        Assert.False(h.Sword.force.ActiveSelf);
        Assert.Empty(Popups(h));
        // 100 plus the bomb's own 40, with nothing added for the combo of 7 that was just lost.
        Assert.Equal(140, h.Levels.score);
        Assert.True(Flow.LineTests.CameraShakes(h) > 0);
    }

    [Fact]
    public void A_beam_bounces_once_and_then_breaks_enemies_and_sets_off_bombs_it_passes()
    {
        using var h = Start();
        var beam = h.SpawnEnemy(h.Levels.enemyLaserPrefab, new Vector3(0, 1, 5));
        var enemy = h.SpawnEnemy(h.Levels.enemySpherePrefab, new Vector3(0, 1, 15));
        var bomb = h.SpawnEnemy(h.Levels.enemyBombPrefab, new Vector3(0, 1, 17));
        h.Step();
        var laser = beam.GetComponent<LaserController>()!;

        // Undeflected, the beam passes through everything.
        Hooks.TriggerEnter(laser, ColliderOf(enemy));
        Assert.Equal(0, h.Sword.combo);

        Hooks.CollisionBegin(h.Sword, ColliderOf(beam), beam.Transform.Position);
        // The second contact must change nothing: the combo stays at 1 and the beam's score is
        // counted once.
        Hooks.CollisionBegin(h.Sword, ColliderOf(beam), beam.Transform.Position);
        Assert.True(laser.isActive);
        Assert.True(beam.moveForwardSpeed < 0f);
        Assert.Equal(1, h.Sword.combo);
        Assert.Equal(beam.score, h.Levels.score);

        // Read after the bounce, so the checks below measure only what the deflected beam adds.
        int score = h.Levels.score;
        Hooks.TriggerEnter(laser, ColliderOf(enemy));
        Assert.Contains("Laser Hit Enemy", h.Log.Lines);
        Assert.Equal(2, h.Sword.combo);
        Assert.Equal(score + enemy.score, h.Levels.score);

        Hooks.TriggerEnter(laser, ColliderOf(bomb));
        // Setting off a bomb with the beam leaves the combo at 2 and adds no score, unlike
        // breaking the sphere.
        Assert.Equal(2, h.Sword.combo);
        Assert.Equal(score + enemy.score, h.Levels.score);
        // After this wait the bomb's object is gone, while the broken sphere's object still
        // exists.
        h.Run(0.52f);
        Assert.False(bomb.Exists);
        Assert.True(enemy.Exists);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("LaserSword")]
    [InlineData("Untagged")]
    public void Contacts_with_other_tags_do_nothing(string tag)
    {
        using var h = Start();
        var o = new SceneObject("Other") { Tag = tag };
        // The object has a collider but no EnemyController, so the empty error list also shows
        // that its absence caused no failure.
        var c = o.AddComponent<BoxCollider>();
        h.Scene.Place(o);
        Hooks.CollisionBegin(h.Sword, c, Vector3.Zero);
        Assert.Equal(0, h.Sword.combo);
        Assert.Empty(Popups(h));
        Assert.Empty(h.Errors);
    }

    private sealed class ApproxVector4(float eps) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= eps;
        /// <summary>
        /// Values within eps of each other count as equal, so a hash made from the components could
        /// differ for equal vectors. A constant keeps the comparer consistent.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
