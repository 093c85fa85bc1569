/*
 * Plays short stretches of the game and checks what the player sees: enemies that got past
 * disappear, a miss leaves a brief marker, and a banner fills the wait before the clear screen.
 * Enemies move and meet the sword through the running game, so tests wait with RunUntil for a
 * state, and its time limit turns a state that never comes into a failure. Drawn and Markers read
 * the result from the scene.
 */
using System.Numerics;
using Slashline.Game.Combat;
using Slashline.Game.Flow;
using Slashline.Game.Scenes;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Effects;

public class ReadablePlayTests
{
    /// <summary>
    /// One enabled renderer anywhere in the enemy's hierarchy is enough; whether its object is
    /// active is not looked at.
    /// </summary>
    private static bool Drawn(EnemyController e) => e.SceneObject.GetComponentsInChildren<MeshRenderer>().Any(r => r.Enabled);

    private static List<SceneObject> Markers(GameHarness h) => h.Scene.Roots.Where(o => o.Name.StartsWith("MissMarker")).ToList();

    [Fact]
    public void An_enemy_that_gets_past_stops_being_drawn_and_a_miss_is_marked_where_it_passed()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        // Off to the side, out of the resting sword's reach; a bomb beside it.
        var cube = h.SpawnEnemy(h.Levels.enemyCubePrefab, new Vector3(-1.4f, 2.6f, 4f));
        var bomb = h.SpawnEnemy(h.Levels.enemyBombPrefab, new Vector3(1.4f, 2.6f, 4f));
        Assert.True(Drawn(cube) && Drawn(bomb));
        // Enemies come towards smaller Z. The bomb started level with the cube, so both are
        // expected to be past the line here.
        Assert.True(h.RunUntil(() => cube.Transform.Position.Z < GameScene.PassLineZ - 0.6f, 5f));

        Assert.False(Drawn(cube), "the cube that got past is still drawn");
        Assert.False(Drawn(bomb), "the dodged bomb is still drawn");
        // Two enemies got past but there is one marker, and its X of -1.4 is the cube's side: a
        // dodged bomb is not a miss.
        var marker = Assert.Single(Markers(h));
        var at = marker.Transform.Position;
        Assert.Equal(-1.4f, at.X, 0.15f);
        Assert.Equal(2.6f, at.Y, 0.15f);
        // The depth is tied to the sword, 0.6 towards the oncoming enemies, and not to where the
        // cube is now.
        Assert.Equal(GameScene.SwordZ + 0.6f, at.Z, 0.01f);

        // It still reaches the damage line: the miss counts as before. The marker is gone within its second.
        Assert.True(h.RunUntil(() => h.CountLines("DamageLine OnTriggerEnter") >= 1, 5f));
        h.Run(1.2f);
        Assert.Empty(Markers(h));
    }

    [Fact]
    public void A_struck_enemy_leaves_no_marker()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        var cube = h.SpawnEnemy(h.Levels.enemyCubePrefab, new Vector3(0f, 1f, 4f));
        // No hit is raised by hand; the cube has to run into the resting sword.
        Assert.True(h.RunUntil(() => cube.IsHit, 3f), "the resting sword did not strike the cube in its path");
        h.Run(2f);
        Assert.Empty(Markers(h));
    }

    [Fact]
    public void The_banner_shows_that_the_wave_is_done_for_the_seven_second_wait()
    {
        var level = GameHarness.OneCubeLevel();
        using var h = new GameHarness([level]);
        var banner = h.Game.gamePlayUI.Find("WaveBanner")!;
        h.Step();
        Assert.False(banner.ActiveInHierarchy);
        Assert.True(h.RunUntil(() => h.ClearLine.enemyCount == 1, 10f));
        // One more step gives the banner time to react to the count.
        h.Step();
        Assert.True(banner.ActiveInHierarchy, "no banner when the last enemy was counted");
        var bar = banner.Find("Bar")!.GetComponent<LayoutRect>()!;
        float full = bar.SizeDelta.X;
        h.Run(3.5f);
        // Half of the seven seconds has gone, so the bar is at half its full width, with 3 percent
        // of slack for frame steps. The game still counts as Playing during the wait.
        Assert.Equal(full / 2f, bar.SizeDelta.X, full * 0.03f);
        Assert.Equal(GameManager.GameState.Playing, h.Game.gameState);
        // Up to the clear screen, which takes over from the play screen in the same frame.
        Assert.True(h.RunUntil(() => h.Game.gameClearUI.ActiveSelf, 4f, () => Assert.True(banner.ActiveInHierarchy, "the banner went before the clear screen came")));
        Assert.False(banner.ActiveInHierarchy);
        Assert.Equal(GameManager.GameState.Completed, h.Game.gameState);
    }
}
