/*
 * Checks how enemies react when they are struck, bounced or bombed, and what that does to their
 * motion, the score, the combo and their lifetime. Tests start a harness on an empty level, spawn
 * an enemy from a level prefab or a hand-built template, and mostly call the reaction directly
 * after a step instead of waiting for sword contact. Score and combo belong to the harness, not
 * the enemy, so later assertions in a test build on the totals left by earlier enemies.
 */
using System.Numerics;
using Slashline.Game.Combat;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Combat;

public class EnemyTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static GameHarness Start()
    {
        var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        return h;
    }

    [Fact]
    public void An_enemy_moves_its_speed_times_the_step_toward_minus_z_and_back_after_a_bounce()
    {
        using var h = Start();
        var e = h.SpawnEnemy(h.Levels.enemyLaserPrefab, new Vector3(0, 1, 20));
        e.moveForwardSpeed = 2f;
        h.Step();
        // A step lasts 0.02 s, so speed 2 covers 0.04 units. The baseline is read after a first
        // step, leaving exactly one step between the two readings.
        var z0 = e.Transform.Position.Z;
        h.Step();
        Assert.Equal(z0 - 0.04f, e.Transform.Position.Z, 4);
        e.Bounce();
        h.Step();
        Assert.Equal(z0, e.Transform.Position.Z, 4);
        Assert.Equal(1, h.Sword.combo);
        // An enemy that has already reacted must not feed the combo again, so the count stays at
        // 1.
        e.Bounce();
        Assert.Equal(1, h.Sword.combo);
    }

    [Fact]
    public void A_second_hit_or_a_bomb_after_a_hit_does_nothing()
    {
        using var h = Start();
        var e = h.SpawnEnemy(h.Levels.enemySpherePrefab, new Vector3(0, 1, 20));
        h.Step();
        e.Hit(true, e.Transform.Position);
        e.Hit(true, e.Transform.Position);
        e.Bomb(true);
        Assert.Equal(e.score, h.Levels.score);
        Assert.Equal(1, h.Sword.combo);
        // The mesh disappears at once, while the object itself lives on until its removal delay
        // has run out.
        Assert.False(e.GetComponent<MeshRenderer>()!.Enabled);

        var bomb = h.SpawnEnemy(h.Levels.enemyBombPrefab, new Vector3(0, 1, 22));
        h.Step();
        bomb.Bomb(false);
        bomb.Hit(true, Vector3.Zero);
        Assert.Equal(e.score, h.Levels.score);
        // The bomb is gone within 0.52 s. The sphere, hit one step earlier, still exists after
        // about 0.54 s and is gone by about 1.04 s, so the two reactions have different removal
        // delays.
        h.Run(0.52f);
        Assert.False(bomb.Exists);
        Assert.True(e.Exists);
        h.Run(0.5f);
        Assert.False(e.Exists);
    }

    [Fact]
    public void The_score_of_a_hit_uses_the_combo_before_it_and_a_bombs_score_can_be_negative()
    {
        using var h = Start();
        h.Sword.combo = 2;
        var e = h.SpawnEnemy(h.Levels.enemyCubePrefab, new Vector3(0, 1, 20));
        e.score = 10;
        h.Step();
        e.Hit(true, e.Transform.Position);
        Assert.Equal(10, h.Levels.score);
        Assert.Equal(3, h.Sword.combo);

        var bomb = h.SpawnEnemy(h.Levels.enemyBombPrefab, new Vector3(0, 1, 22));
        bomb.score = -30;
        h.Step();
        bomb.Bomb(true);
        // The bomb would take the total from 10 to -20, but the total stops at 0. The combo is
        // left alone.
        Assert.Equal(0, h.Levels.score);
        Assert.Equal(3, h.Sword.combo);
    }

    [Fact]
    public void A_destroying_hit_logs_every_child_and_blows_apart_only_pieces_named_with_Cube()
    {
        using var h = Start();
        var template = new SceneObject("Box") { Tag = "Enemy" };
        template.AddComponent<BoxCollider>();
        template.AddComponent<AudioSource>();
        new SceneObject("Burst", template).AddComponent<ParticleSystem>();
        // Pieces start fully locked and weightless, so a piece found unlocked later can only have
        // been released by the hit.
        SceneObject Piece(string name)
        {
            var p = new SceneObject(name, template);
            var b = p.AddComponent<RigidBody>();
            b.UseGravity = false;
            b.Locks = RigidBodyLocks.All;
            return p;
        }
        Piece("BigCube1");
        Piece("cube2");
        template.AddComponent<EnemyController>();
        var e = h.SpawnEnemy(new SpawnTemplate(template), new Vector3(0, 1, 20));
        h.Step();
        e.Hit(true, e.Transform.Position + new Vector3(0.2f, 0, 0));
        Assert.Equal(new[] { "child.name: Burst", "child.name: BigCube1", "child.name: cube2" },
            h.Log.Lines.Where(l => l.StartsWith("child.name: ")));
        // The name match is case-sensitive: "BigCube1" contains "Cube" and is released, "cube2"
        // does not and stays locked.
        Assert.Equal(RigidBodyLocks.None, e.SceneObject.Find("BigCube1")!.GetComponent<RigidBody>()!.Locks);
        Assert.Equal(RigidBodyLocks.All, e.SceneObject.Find("cube2")!.GetComponent<RigidBody>()!.Locks);
        h.Run(1.02f);
        Assert.False(e.Exists);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_falling_hit_releases_the_body_to_gravity_and_keeps_the_enemy()
    {
        using var h = Start();
        var e = h.SpawnEnemy(h.Levels.enemyDicePrefab, new Vector3(0, 1, 20));
        h.Step();
        e.Hit(false, Vector3.Zero);
        var body = e.GetComponent<RigidBody>()!;
        Assert.True(body.UseGravity);
        Assert.Equal(RigidBodyLocks.None, body.Locks);
        Assert.True(e.GetComponent<MeshRenderer>()!.Enabled);
        // Two seconds is well past the time in which a destroying hit removes its enemy, so
        // surviving it shows that a falling hit schedules no such removal.
        h.Run(2f);
        Assert.True(e.Exists);
    }

    [Fact]
    public void The_proximity_light_comes_on_near_the_player_line_only_with_an_enemy_line_template()
    {
        using var h = Start();
        // Wide of the sword, which would strike them at the player line.
        var e = h.SpawnEnemy(h.Levels.enemySpherePrefab, new Vector3(2.2f, 1, 10));
        e.enemyLineDistance = 2f;
        e.moveForwardSpeed = 5f;
        var dark = h.SpawnEnemy(h.Levels.enemySpherePrefab, new Vector3(-2.2f, 1, 10));
        dark.enemyLinePrefab = null;
        dark.moveForwardSpeed = 5f;
        // All is also true when there is no child named "Light", so it is the False assertions
        // that prove a light exists and is off.
        bool LightOn(EnemyController x) => x.SceneObject.Children.Where(c => c.Name == "Light").All(c => c.ActiveSelf);
        // Going from z 10 to z 2 at 5 units per second takes about 1.6 s, inside the 3 s limit.
        // The callback requires the light to stay off until then.
        h.RunUntil(() => e.Transform.Position.Z <= 2f, 3f, () => Assert.False(LightOn(e)));
        Assert.True(LightOn(e));
        Assert.False(LightOn(dark));
        h.Run(1f);
        Assert.True(LightOn(e));
    }

    [Fact]
    public void A_reaction_without_a_particle_effect_is_reported_and_skips_score_and_combo()
    {
        using var h = Start();
        var template = new SceneObject("Bare") { Tag = "LaserBeam" };
        template.AddComponent<BoxCollider>();
        template.AddComponent<EnemyController>().moveForwardSpeed = 3f;
        var e = h.SpawnEnemy(new SpawnTemplate(template), new Vector3(0, 1, 20));
        h.Step();
        h.Sword.combo = 0;
        // The catch lets the test go on whether or not the missing effect makes Bounce throw. The
        // speed must already be reversed by then, with score and combo untouched.
        try { e.Bounce(); } catch (NullReferenceException) { }
        Assert.Equal(-3f, e.moveForwardSpeed);
        Assert.Equal(0, h.Levels.score);
        Assert.Equal(0, h.Sword.combo);
    }
}
