using System.Numerics;
using Kestrivane;
using Slashline.Game.Combat;
using Slashline.Game.Effects;
using Slashline.Game.Flow;
using Slashline.Game.Services;
using Slashline.Game.Tests.Harness;
using Slashline.Game.UI;

namespace Slashline.Game.Tests.Flow;

// What a level can be lost by, and the retry that a lost level makes reachable.
public class FailStateTests
{
    // Cubes straight down the middle, close by, one every half second: each one nobody strikes is a miss.
    internal static LevelData Cubes(int count, float interval = 0.5f)
    {
        var l = GameHarness.EmptyLevel();
        l.enemyCubeSpawnNum = count;
        l.enemyCubeSpawnInterval = interval;
        l.enemySpawnPointZ = 8f;
        return l;
    }

    private static GameHarness Unguarded(LevelData level, int allowed)
    {
        var h = new GameHarness([level]);
        h.MissLimit.allowedMisses = allowed;
        h.Sword.GetComponent<Collider>()!.Enabled = false;
        h.Step();
        return h;
    }

    [Fact]
    public void A_lost_level_shows_no_popup_over_its_game_over_screen_and_a_retry_starts_with_none_and_no_miss_ring()
    {
        using var h = Unguarded(Cubes(10, 0.2f), 1);
        static int Popups(GameHarness h) => h.Scene.FindAll<UITextController>().Count;
        Assert.True(h.RunUntil(() => h.MissLimit.Misses == 1, 20f));
        h.Sword.Combo(); // a "Combo 1" popup still fading when the level is lost
        Assert.True(h.RunUntil(() => h.Game.gameState == GameManager.GameState.GameOver, 5f));
        Assert.Equal(0, Popups(h));
        // The cubes still in flight pass behind the screen: no popup comes with them.
        Assert.False(h.RunUntil(() => Popups(h) > 0, 3f), "a popup shows over the game-over screen");

        // A miss just before the retry: its popup and its ring go with the lost attempt.
        h.Sword.ShowMissPopups();
        h.Sword.Miss();
        h.Scene.Spawn(h.Scene.FindAll<PassLine>().Single().missMarker!, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        Assert.True(Popups(h) > 0);
        Assert.NotEmpty(h.Scene.FindAll<MissMarker>());
        h.Game.retryButton.OnClick.Raise();
        Assert.Equal(0, Popups(h));
        Assert.Empty(h.Scene.FindAll<MissMarker>());
    }

    [Theory]
    [InlineData(0, 6, false)]
    [InlineData(2, 3, true)]
    [InlineData(5, 6, true)]
    [InlineData(6, 6, false)]
    public void The_miss_after_the_allowed_ones_loses_the_level_and_0_allows_any(int allowed, int cubes, bool lost)
    {
        using var h = Unguarded(Cubes(cubes), allowed);
        var outcomes = new List<string>();
        h.Levels.levelLost.AddListener(() => outcomes.Add($"lost after {h.MissLimit.Misses} misses"));
        bool ended = h.RunUntil(() => h.Game.gameState != GameManager.GameState.Playing, 30f);
        Assert.True(ended);
        if (lost)
        {
            Assert.Equal(GameManager.GameState.GameOver, h.Game.gameState);
            Assert.Equal([$"lost after {allowed + 1} misses"], outcomes);
            Assert.True(h.Game.gameOverUI.ActiveSelf);
            Assert.Equal("fail Level_1", Analytics.Service.Calls[^1]);
            // Misses after the loss count for nothing and lose nothing again.
            h.Run(4f);
            Assert.Equal(allowed + 1, h.MissLimit.Misses);
            Assert.Equal(1, h.CountLines("HandleGameOver"));
        }
        else
        {
            Assert.Equal(GameManager.GameState.Completed, h.Game.gameState);
            Assert.Empty(outcomes);
        }
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_retry_after_a_loss_runs_only_the_new_loads_spawns_and_every_miss_is_back()
    {
        using var h = Unguarded(Cubes(10), 1);
        var lives = h.Game.gamePlayUI.GetComponentInChildren<MissesLeft>(true)!;
        h.MissLimit.LevelStarted();
        Assert.Equal("1 LIFE", lives.caption!.Text);
        Assert.True(h.RunUntil(() => h.Game.gameState == GameManager.GameState.GameOver, 30f));
        Assert.Equal(0, h.MissLimit.Left);
        Assert.Equal("0 LIVES", lives.caption.Text);
        Assert.Equal(lives.spent, lives.pips[0].Color);
        // Lost with cubes still to come: their routine must end with the level.
        Assert.InRange(h.Levels.spawnedEnemies.Count, 2, 9);
        h.Run(3f);
        // The game-over screen's own Retry, as a player presses it.
        var overRetry = h.Game.gameOverUI.Find("Retry")!.GetComponent<Button>()!;
        Assert.True(overRetry.SceneObject.ActiveInHierarchy);
        overRetry.Click();
        Assert.Equal(GameManager.GameState.Playing, h.Game.gameState);
        Assert.Equal(1, h.MissLimit.Left);
        Assert.Empty(h.Levels.spawnedEnemies);
        h.MissLimit.allowedMisses = 0;
        Assert.True(h.RunUntil(() => h.Game.gameState == GameManager.GameState.Completed, 30f));
        Assert.Equal(10, h.Levels.spawnedEnemies.Count);
        Assert.Equal(10, h.ClearLine.enemyCount);
    }

    [Fact]
    public void A_loss_during_the_clear_wait_and_a_retry_cancel_the_wait_so_the_new_load_is_not_completed_early()
    {
        // The last cube reaches the clear line (the wait starts), then the damage line: the miss that loses.
        using var h = Unguarded(Cubes(2), 1);
        Assert.True(h.RunUntil(() => h.Game.gameState == GameManager.GameState.GameOver, 30f));
        Assert.Equal(2, h.ClearLine.enemyCount);
        h.Game.retryButton.OnClick.Raise();
        h.MissLimit.allowedMisses = 0;
        // The old wait would have ended within seven seconds of the loss.
        h.Run(7.5f);
        Assert.Equal(GameManager.GameState.Playing, h.Game.gameState);
        Assert.Equal(0, h.CountLines("HandleGameCompleted"));
        Assert.True(h.RunUntil(() => h.Game.gameState == GameManager.GameState.Completed, 20f));
        Assert.Equal(1, h.CountLines("HandleGameCompleted"));
    }

    [Fact]
    public void Misses_in_a_burst_sound_one_soft_cue_and_the_losing_miss_only_the_sting()
    {
        using var h = Unguarded(Cubes(0), 3);
        var loss = h.Scene.FindAll<LossSounds>().Single();
        var voices = h.Scene.GetSystem<AudioSystem>().Voices;
        List<string> Started() => voices.Where(v => v.Source == loss.source).Select(v => v.Clip.Name).ToList();

        // Two enemies at the damage line in one frame, then a third a moment later: one cue.
        h.Sword.Miss();
        h.Sword.Miss();
        h.Run(0.1f);
        h.Sword.Miss();
        Assert.Equal(["Miss"], Started());
        Assert.Equal(3, h.MissLimit.Misses);
        // Past the gap, the next miss sounds again; it is the one that loses: the sting stops the cue.
        h.Run(0.2f);
        h.Sword.Miss();
        Assert.Equal(GameManager.GameState.GameOver, h.Game.gameState);
        Assert.Equal(["Lost"], Started());
    }

    [Fact]
    public void Once_the_level_is_lost_a_sword_held_in_the_way_strikes_cuts_and_pops_up_nothing_until_the_retry()
    {
        using var h = new GameHarness([Cubes(0)]);
        h.MissLimit.allowedMisses = 1;
        h.Step();
        var blade = h.Scene.Find("LaserSword")!.GetComponent<LaserSword>()!;
        int cuts = 0, combos = 0;
        blade.OnSliceEnd!.AddListener((_, _) => cuts++);
        h.Sword.comboRaised.AddListener(_ => combos++);
        // The player presses during play and holds on past the loss.
        h.Scene.Input.PointerDown(new Vector2(270, 600));
        h.Step();
        h.Sword.Miss();
        h.Sword.Miss();
        Assert.Equal(GameManager.GameState.GameOver, h.Game.gameState);
        Assert.True(h.Player.IsDragging);

        // A cube and a die right on the sword, and a beam sent back before the loss crossing a third.
        var sword = h.Sword.Transform.Position;
        var cube = h.SpawnEnemy(h.Levels.enemyCubePrefab, sword + new Vector3(0f, 0f, 2f));
        var die = h.SpawnEnemy(h.Levels.enemyDicePrefab, sword + new Vector3(0.3f, 0f, 3f));
        var beamed = h.SpawnEnemy(h.Levels.enemyCubePrefab, new Vector3(0f, 1f, 30f));
        var laser = h.SpawnEnemy(h.Levels.enemyLaserPrefab, new Vector3(0f, 1f, 30f));
        var beam = laser.SceneObject.GetComponentInChildren<LaserController>()!;
        beam.isActive = true;
        Hooks.TriggerEnter(beam, beamed.GetComponent<Collider>()!);
        h.Run(1.5f);

        Assert.False(cube.IsHit, "the cube was struck behind the game-over screen");
        Assert.False(die.IsHit, "the die was knocked down behind the game-over screen");
        Assert.False(beamed.IsHit, "the beam broke an enemy behind the game-over screen");
        Assert.Equal(0, cuts);
        Assert.Equal(0, combos);
        Assert.Equal(0, h.Levels.score);
        Assert.Empty(h.Scene.FindAll<UITextController>());

        // The retry puts the sword back in play.
        h.Scene.Input.PointerUp(new Vector2(270, 600));
        h.Game.retryButton.OnClick.Raise();
        var next = h.SpawnEnemy(h.Levels.enemyCubePrefab, sword + new Vector3(0f, 0f, 2f));
        Assert.True(h.RunUntil(() => next.IsHit, 2f), "the sword does not strike after the retry");
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void An_idle_player_on_the_game_over_screen_is_shown_a_hand_tapping_on_retry_after_a_few_seconds()
    {
        using var h = new GameHarness([Cubes(0)]);
        h.MissLimit.allowedMisses = 0;
        h.Step();
        var hint = h.Game.gameOverUI.GetComponentInChildren<TapHint>(true)!;
        var hand = hint.hand!;
        void Lose()
        {
            h.MissLimit.allowedMisses = 1;
            h.Sword.Miss();
            h.Sword.Miss();
            Assert.Equal(GameManager.GameState.GameOver, h.Game.gameState);
        }
        Lose();
        h.Run(hint.idleSeconds - 0.2f);
        Assert.False(hint.Showing, "the hand shows before the player had a moment to choose");
        Assert.True(h.RunUntil(() => hint.Showing, 0.5f), "no hand on RETRY after the idle seconds");
        var at = hand.LocalPosition;
        Assert.True(h.RunUntil(() => hand.LocalPosition != at, 1f), "the hand does not tap");
        // A press puts it away; the next game-over screen waits its idle seconds again.
        h.Scene.Input.PointerDown(new Vector2(5, 5));
        h.Run(0.5f);
        Assert.False(hint.Showing);
        h.Scene.Input.PointerUp(new Vector2(5, 5));
        h.Game.retryButton.OnClick.Raise();
        h.Run(hint.idleSeconds + 1f);
        Assert.False(hint.SceneObject.ActiveInHierarchy);
        Lose();
        h.Step();
        Assert.False(hint.Showing);
        Assert.True(h.RunUntil(() => hint.Showing, hint.idleSeconds + 0.5f));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_resting_sword_strikes_nothing_until_the_first_touch_lights_it()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()], shippedStakes: true);
        h.Step();
        var sheath = h.Sword.GetComponent<SwordSheath>()!;
        var sword = h.Sword.Transform.Position;
        // One cube right on the resting sword: it passes untouched.
        var cube = h.SpawnEnemy(h.Levels.enemyCubePrefab, new Vector3(sword.X, sword.Y, sword.Z + 2f));
        h.Run(1.5f);
        Assert.False(cube.IsHit);
        Assert.Equal(0, h.Levels.score);
        Assert.False(sheath.Drawn);

        h.Scene.Input.PointerDown(new Vector2(270, 300));
        h.Step();
        h.Scene.Input.PointerUp(new Vector2(270, 300));
        Assert.True(sheath.Drawn);
        var second = h.SpawnEnemy(h.Levels.enemyCubePrefab, new Vector3(sword.X, sword.Y, sword.Z + 2f));
        Assert.True(h.RunUntil(() => second.IsHit, 2f));
        Assert.True(h.Levels.score > 0);
    }
}

// A miss that comes once the wave is done or the level is lost shows no popup over the tally or the end screen.
public class LateMissTests
{
    private static LevelData Cubes(int count, float interval = 0.5f) => FailStateTests.Cubes(count, interval);

    // The "Miss" popups made from now on, over the next seconds.
    private static int NewMissPopups(GameHarness h, float seconds)
    {
        var seen = h.Scene.FindAll<UITextController>().ToHashSet();
        int made = 0;
        h.RunUntil(() => false, seconds, () =>
        {
            foreach (var p in h.Scene.FindAll<UITextController>())
                if (seen.Add(p) && p.GetComponentInChildren<RichText>()!.Text == "Miss") made++;
        });
        return made;
    }

    [Fact]
    public void A_lost_level_spawns_nothing_more_and_what_is_left_on_the_track_passes_quietly()
    {
        // Cubes close together: when the second miss loses, more are on the track and more are due.
        using var h = new GameHarness([Cubes(16, 0.3f)]);
        h.MissLimit.allowedMisses = 1;
        h.Sword.GetComponent<Collider>()!.Enabled = false;
        int misses = 0;
        h.Sword.missed.AddListener(() => misses++);
        Assert.True(h.RunUntil(() => h.Game.gameState == GameManager.GameState.GameOver, 20f));
        // A shake asked for while another runs starts a frame later: the losing miss's is counted too.
        h.Step();
        h.Step();
        int spawned = h.Levels.spawnedEnemies.Count;
        Assert.True(spawned < 16, "the level was lost after its last spawn: nothing left to stop");
        int entries = h.CountLines("DamageLine OnTriggerEnter");
        int shakes = h.CountLines("CameraShake.active: True");
        var lives = h.Game.gamePlayUI.GetComponentInChildren<MissesLeft>(true)!.caption!.Text;

        Assert.Equal(0, NewMissPopups(h, 6f));
        Assert.Equal(spawned, h.Levels.spawnedEnemies.Count);
        Assert.True(h.CountLines("DamageLine OnTriggerEnter") > entries, "no enemy left on the track passed after the loss");
        Assert.Equal((shakes, 2, 2), (h.CountLines("CameraShake.active: True"), misses, h.MissLimit.Misses));
        Assert.Equal(lives, h.Game.gamePlayUI.GetComponentInChildren<MissesLeft>(true)!.caption!.Text);
        Assert.Equal(1, h.CountLines("HandleGameOver"));

        // Retry plays the whole level again, shakes and all.
        h.Game.retryButton.OnClick.Raise();
        h.MissLimit.allowedMisses = 0;
        Assert.True(h.RunUntil(() => h.Game.gameState == GameManager.GameState.Completed, 30f));
        Assert.Equal(16, h.Levels.spawnedEnemies.Count);
        Assert.True(h.CountLines("CameraShake.active: True") >= shakes + 16);
    }

    [Fact]
    public void No_miss_ring_shows_over_the_game_over_screen_not_even_the_losing_misss()
    {
        using var h = new GameHarness([Cubes(16, 0.3f)]);
        h.MissLimit.allowedMisses = 1;
        h.Sword.GetComponent<Collider>()!.Enabled = false;
        int rings = 0;
        bool Shown(SceneObject o) => o.ActiveInHierarchy && o.GetComponent<MissMarker>() != null;
        Assert.True(h.RunUntil(() => h.Game.gameState == GameManager.GameState.GameOver, 20f,
            () => rings = Math.Max(rings, h.Scene.Roots.Count(Shown))));
        Assert.True(rings > 0, "no miss was marked before the loss: the check saw nothing");
        int passed = h.CountLines("DamageLine OnTriggerEnter");
        var faults = new List<string>();
        h.RunUntil(() => false, 6f, () =>
        {
            int shown = h.Scene.Roots.Count(Shown);
            if (shown > 0) faults.Add($"{shown} miss rings at {h.Time:0.00} s");
        });
        Assert.True(h.CountLines("DamageLine OnTriggerEnter") > passed, "no enemy passed after the loss");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
    }

    [Fact]
    public void The_last_enemys_miss_after_the_wave_is_done_shows_no_popup_and_the_next_level_shows_them_again()
    {
        // The second level's cubes come far apart: each but the last misses before the wave is done.
        using var h = new GameHarness([Cubes(2), Cubes(3, 2f)]);
        h.Sword.GetComponent<Collider>()!.Enabled = false;
        int misses = 0;
        h.Sword.missed.AddListener(() => misses++);
        bool done = false;
        h.ClearLine.waveDone.AddListener(() => done = true);
        Assert.True(h.RunUntil(() => done, 20f));
        int before = misses;

        // The cubes go on from the clear line to the damage line: misses, but over the tally.
        Assert.Equal(0, NewMissPopups(h, 2f));
        Assert.True(misses > before, "no miss came after the wave was done");

        Assert.True(h.RunUntil(() => h.Game.gameClearUI.ActiveSelf, 10f));
        h.Game.nextLevelButton.OnClick.Raise();
        int next = misses;
        Assert.Equal((2, 3), (NewMissPopups(h, 12f), misses - next));
    }
}
