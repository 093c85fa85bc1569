/*
 * Plays a small level with a bot to check that cutting enemies does not disturb the count that
 * completes the level. A listener on the blade collects each new half during play, and the halves
 * are examined once the run has ended.
 */
using Kestrivane;
using Slashline.Game.Combat;
using Slashline.Game.Host;
using Slashline.Game.Services;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Blade;

public class GameSlicingTests
{
    [Fact]
    public void Sliced_enemies_are_cut_in_two_and_each_still_counts_once()
    {
        var level = GameHarness.EmptyLevel();
        level.enemyDiceSpawnNum = 6;
        level.enemyDiceSpawnInterval = 1.2f;
        using var h = new GameHarness([level]);
        var blade = h.Scene.Find("LaserSword")!.GetComponent<LaserSword>()!;
        var halves = new List<SceneObject>();
        // Runs at the moment of the cut, so it sees the half as the blade hands it over.
        blade.OnSliceEnd!.AddListener((enemy, half) =>
        {
            Assert.Equal("EnemySliced", enemy.Tag);
            Assert.NotNull(enemy.GetComponent<EnemyController>());
            // One collider: the blade leaves the pieces to the game, which makes each once.
            Assert.IsType<MeshCollider>(Assert.Single(half.GetComponents<Collider>()));
            halves.Add(half);
        });
        var bot = new AutoplayBot();

        // The bot acts before each frame. If the completion line does not appear within the limit,
        // the result is false and the message below shows the progress.
        bool done = h.RunUntil(() => h.CountLines("HandleGameCompleted") > 0, 90f, () => bot.BeforeFrame(h.Scene));

        Assert.True(done, $"the level did not complete: {h.ClearLine.enemyCount} of {h.ClearLine.maxEnemyCount} counted");
        Assert.Empty(h.Errors);
        // Assert.All passes on an empty list, so enough cuts must be proven first.
        Assert.True(halves.Count >= 2, $"{halves.Count} cuts");
        Assert.All(halves, half =>
        {
            Assert.Equal(SceneObject.Untagged, half.Tag);
            Assert.Equal(GameLayers.Debris, half.Layer);
        });
        // Every enemy counted once: the halves never add to the count.
        Assert.Equal(6, h.ClearLine.enemyCount);
    }
}
