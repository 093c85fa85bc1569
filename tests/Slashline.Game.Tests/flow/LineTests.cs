/*
 * Checks the two trigger lines behind the player: the clear line, which counts what has passed and
 * completes the level, and the damage line, which punishes misses. The tests build a tagged
 * collider and hand it to a line through Hooks.TriggerEnter, so no enemy has to fly there. Results
 * are read from the clear line's counters, the sword's combo, the scene and the log. A step must
 * come first, because loading the level sets the total that the clear line compares with.
 */
using System.Numerics;
using Slashline.Game.Combat;
using Slashline.Game.Flow;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Flow;

public class LineTests
{
    private static Collider Tagged(GameHarness h, string tag, bool deflected = false)
    {
        var o = new SceneObject("Visitor") { Tag = tag };
        // The visitor stands well away from the track, so entries come from the explicit trigger
        // calls.
        o.Transform.Position = new Vector3(30f, 30f, 30f);
        var c = o.AddComponent<BoxCollider>();
        // A beam's isActive flag means it has been deflected. The controller is added only for
        // this tag, as the lines look for it on beams.
        if (tag == "LaserBeam") o.AddComponent<LaserController>().isActive = deflected;
        h.Scene.Place(o);
        return c;
    }

    /// <summary>
    /// The spawn count of the row becomes maxEnemyCount, so WithTotal(5) gives a total of 5 with no
    /// enemy in the scene.
    /// </summary>
    private static LevelData WithTotal(int cubes)
    {
        var l = GameHarness.EmptyLevel();
        // Counts only: the interval is long enough that nothing spawns during the test.
        l.enemyCubeSpawnNum = cubes;
        l.enemyCubeSpawnInterval = 1000f;
        return l;
    }

    [Theory]
    [InlineData("Enemy", false, true)]
    [InlineData("EnemySliced", false, true)]
    [InlineData("Bomb", false, true)]
    [InlineData("LaserBeam", false, true)]
    [InlineData("LaserBeam", true, false)]
    [InlineData("Player", false, false)]
    [InlineData("LaserSword", false, false)]
    [InlineData("Untagged", false, false)]
    public void The_clear_line_counts_enemies_bombs_and_undeflected_beams(string tag, bool deflected, bool counts)
    {
        using var h = new GameHarness([WithTotal(5)]);
        h.Step();
        Hooks.TriggerEnter(h.ClearLine, Tagged(h, tag, deflected));
        Assert.Equal(counts ? 1 : 0, h.ClearLine.enemyCount);
        Assert.Equal(5, h.ClearLine.maxEnemyCount);
    }

    [Fact]
    public void Reaching_the_total_completes_the_level_seven_seconds_later_once()
    {
        using var h = new GameHarness([WithTotal(3)]);
        h.Step();
        var enemy = Tagged(h, "Enemy");
        // The same collider enters three times and counts three times: the line counts entries and
        // does not remember objects.
        for (int i = 0; i < 3; i++) Hooks.TriggerEnter(h.ClearLine, enemy);
        h.Run(6.9f);
        Assert.Equal(GameManager.GameState.Playing, h.Game.gameState);
        // A fourth entry at 6.9 s lies past the total of 3 while the wait is running. It raises
        // the count but must not start a second wait, hence one completion line and no routine
        // left at 7.1 s.
        Hooks.TriggerEnter(h.ClearLine, enemy);
        Assert.Equal(4, h.ClearLine.enemyCount);
        h.Run(0.2f);
        Assert.Equal(GameManager.GameState.Completed, h.Game.gameState);
        Assert.Equal(1, h.CountLines("HandleGameCompleted"));
        Assert.Equal(0, h.Scene.Routines.Count);
    }

    [Fact]
    public void With_a_total_of_zero_any_entry_starts_the_completion()
    {
        using var h = new GameHarness([WithTotal(0)]);
        h.Step();
        // The untagged visitor is not counted, yet the total is compared on its entry too, and 0
        // of 0 is already enough.
        Hooks.TriggerEnter(h.ClearLine, Tagged(h, "Untagged"));
        Assert.Equal(0, h.ClearLine.enemyCount);
        h.Run(7.1f);
        Assert.Equal(GameManager.GameState.Completed, h.Game.gameState);
    }

    [Fact]
    public void A_beam_without_its_controller_is_reported_and_not_counted()
    {
        using var h = new GameHarness([WithTotal(2)]);
        h.Step();
        var o = new SceneObject("Beam") { Tag = "LaserBeam" };
        var c = o.AddComponent<BoxCollider>();
        h.Scene.Place(o);
        // The tag says beam but there is no LaserController to ask, so the entry ends as one error
        // before the count is raised.
        Hooks.TriggerEnter(h.ClearLine, c);
        Assert.Equal(0, h.ClearLine.enemyCount);
        Assert.Single(h.Errors);
    }

    /// <summary>
    /// Two rows differ from the clear line: a deflected beam is still punished here, and a bomb
    /// that passes is not.
    /// </summary>
    [Theory]
    [InlineData("Enemy", false, true)]
    [InlineData("EnemySliced", false, true)]
    [InlineData("LaserBeam", false, true)]
    [InlineData("LaserBeam", true, true)]
    [InlineData("Bomb", false, false)]
    [InlineData("Player", false, false)]
    [InlineData("Untagged", false, false)]
    public void The_damage_line_shakes_and_misses_for_enemies_and_beams_only(string tag, bool deflected, bool punishes)
    {
        using var h = new GameHarness([WithTotal(5)]);
        h.Step();
        h.Sword.combo = 4;
        // Only lines logged after this point are compared. The fixed message must come first and
        // the tag right after it, an order that the miss count in WholeLevelTests also reads.
        int before = h.Log.Lines.Count;
        Hooks.TriggerEnter(DamageLineController.instance!, Tagged(h, tag, deflected));
        var lines = h.Log.Lines.Skip(before).ToList();
        Assert.Equal(new[] { "DamageLine OnTriggerEnter", tag }, lines.Take(2));
        Assert.Equal(punishes ? 0 : 4, h.Sword.combo);
        Assert.Equal(punishes, CameraShakes(h) > 0);
        Assert.Equal(punishes ? 1 : 0, h.Scene.Roots.Count(r => r.GetComponent<UITextController>() != null));
    }

    /// <summary>
    /// Counts over the whole log, not from a starting point, so a caller must not have caused a
    /// shake earlier in the same game.
    /// </summary>
    internal static int CameraShakes(GameHarness h) => h.CountLines("CameraShake.active: True");
}
