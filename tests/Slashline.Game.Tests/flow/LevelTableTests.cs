/*
 * Checks LevelManager's scoring, rank letters, level wrap, reset and bad index, on rows that spawn
 * nothing by themselves. A test builds a GameHarness, usually steps one frame so the first level
 * load runs, sets score or combo directly, then calls one LevelManager method and reads fields and
 * label text. The combo belongs to the sword while the score belongs to the level manager, so
 * scoring tests must set up both. Errors raised inside a frame are collected in h.Errors instead
 * of reaching the test.
 */
using Slashline.Game.Flow;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Flow;

public class LevelTableTests
{
    /// <summary>
    /// The rows sit on both sides of the steps: combo 2 still gives factor 1, 3 gives 2, 6 gives 4
    /// and 14 gives 8. Moving a step by one breaks a row.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(2, 10)]
    [InlineData(3, 20)]
    [InlineData(5, 20)]
    [InlineData(6, 40)]
    [InlineData(13, 40)]
    [InlineData(14, 80)]
    public void A_positive_count_is_multiplied_by_the_factor_of_the_combo(int combo, int expected)
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        h.Sword.combo = combo;
        h.Levels.AddScore(10);
        Assert.Equal(expected, h.Levels.score);
        Assert.Equal(expected.ToString("D5"), h.Levels.scoreText.Text);
    }

    [Fact]
    public void Zero_and_negative_counts_skip_the_factor_and_the_score_never_goes_below_zero()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        // Combo 10 would mean a factor of 4. 50 - 30 = 20 shows that the loss is taken unscaled;
        // scaled, it would be 50 - 120 and end at 0.
        h.Sword.combo = 10;
        h.Levels.score = 50;
        h.Levels.AddScore(-30);
        Assert.Equal(20, h.Levels.score);
        h.Levels.AddScore(-30);
        Assert.Equal(0, h.Levels.score);
        Assert.Equal("00000", h.Levels.scoreText.Text);

        h.Levels.score = 120;
        // A wrong text is planted so that adding zero must rewrite the label even though the score
        // stays 120.
        h.Levels.scoreText.Text = "stale";
        h.Levels.AddScore(0);
        Assert.Equal(120, h.Levels.score);
        Assert.Equal("00120", h.Levels.scoreText.Text);

        // 123446 + 10 has six digits: D5 pads short numbers with zeros but does not cut long ones.
        h.Levels.score = 123446;
        h.Sword.combo = 0;
        h.Levels.AddScore(10);
        Assert.Equal("123456", h.Levels.scoreText.Text);
    }

    [Theory]
    [InlineData(1000, "S")]
    [InlineData(999, "A")]
    [InlineData(700, "A")]
    [InlineData(699, "B")]
    [InlineData(400, "B")]
    [InlineData(399, "C")]
    [InlineData(0, "C")]
    public void Rank_letters_follow_the_score_thresholds(int score, string rank)
    {
        // No step is needed here, since the rank is worked out from the score field at the moment
        // of the call.
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Levels.score = score;
        Assert.Equal(rank, h.Levels.GetRank());
    }

    [Fact]
    public void Next_level_wraps_to_the_first_row_and_a_single_row_reloads_itself()
    {
        // Starting at index 2 of three rows, the next index 3 wraps to 0. The block disposes this
        // game before the second one is built.
        using (var h = new GameHarness([GameHarness.EmptyLevel(1), GameHarness.EmptyLevel(2), GameHarness.EmptyLevel(3)],
            configure: l => l.currentLevelIndex = 2))
        {
            h.Step();
            Assert.Equal(3, h.Levels.currentLevel.levelNumber);
            h.Levels.GoToNextLevel();
            Assert.Equal(0, h.Levels.currentLevelIndex);
            Assert.Same(h.Levels.levels[0], h.Levels.currentLevel);
            Assert.Equal("Level 1", h.Levels.titleText.Text);
        }

        using var one = new GameHarness([GameHarness.EmptyLevel(7)]);
        one.Step();
        one.Levels.GoToNextLevel();
        Assert.Equal(0, one.Levels.currentLevelIndex);
        // One line comes from the first load and one from GoToNextLevel, so a lone row is really
        // loaded again and not skipped because the index is unchanged.
        Assert.Equal(2, one.CountLines("LoadLevel: 0"));
    }

    [Fact]
    public void Reset_destroys_the_listed_enemies_that_still_exist_and_empties_the_list()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        var a = h.SpawnEnemy(h.Levels.enemyCubePrefab, new(0, 1, 20));
        var b = h.SpawnEnemy(h.Levels.enemySpherePrefab, new(0, 1, 22));
        h.Step();
        // One enemy is gone before the reset, so ResetLevel meets both a dead and a living one;
        // the empty h.Errors shows that the dead one does no harm.
        Slashline.Engine.Core.SceneObject.Destroy(a.SceneObject);
        h.Step();
        h.Levels.score = 70;
        h.Levels.ResetLevel();
        h.Step();
        Assert.Empty(h.Levels.spawnedEnemies);
        Assert.False(b.Exists);
        Assert.Equal(0, h.Levels.score);
        Assert.Equal("00000", h.Levels.scoreText.Text);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void An_index_outside_the_table_fails_after_the_first_log_line()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()], configure: l => l.currentLevelIndex = 3);
        h.Step();
        // The index is logged before the row is looked up, so the log still names the bad index
        // when the lookup throws.
        Assert.Contains("LoadLevel: 3", h.Log.Lines);
        Assert.Single(h.Errors);
        Assert.Contains("ArgumentOutOfRangeException", h.Errors.First());
        Assert.NotEqual(GameManager.GameState.Playing, h.Game.gameState);
    }
}
