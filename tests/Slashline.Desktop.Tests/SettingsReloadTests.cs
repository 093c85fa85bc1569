/*
 * Checks what happens to a running game when its settings file changes. Tests write a variant of
 * the shipped settings to a temporary path, start a GameSession on it, step it by hand, rewrite
 * the file and call ReloadSettings, which returns null on success or an error line. A good file
 * rebuilds the scene at the current level, an open end card only takes its own new values, and a
 * bad file leaves the scene alone. The last test instead saves the file under a real windowed
 * process, which has to notice the change by itself. LevelManager.instance and
 * EndCardController.Instance are static, so they must be read after the session or reload that
 * sets them.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Tests.Support;
using Slashline.Game.AdShell;
using Slashline.Game.Flow;

namespace Slashline.Desktop.Tests;

public class SettingsReloadTests : IDisposable
{
    private const float Dt = RunOptions.HeadlessFrameTime;
    private readonly string dir = Directory.CreateTempSubdirectory("slashline-reload-").FullName;
    private readonly string path;

    public SettingsReloadTests() => path = Path.Combine(dir, "settings.json");
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Parses the file afresh on each call, so a test can edit its own copy without affecting
    /// another variant.
    /// </summary>
    private static JsonObject Shipped() => JsonNode.Parse(File.ReadAllText(GameSession.DefaultSettingsPath))!.AsObject();

    /// <summary>
    /// Returns the node inside the settings, not a copy: assigning to it changes the tree that is
    /// later written. The index counts from 0.
    /// </summary>
    private static JsonObject Level(JsonObject settings, int index) => settings["LevelManager"]!["levels"]![index]!.AsObject();

    /// <summary>Level <paramref name="index"/> spawns only <paramref name="bombs"/> bombs, close and quickly.</summary>
    private static JsonObject OnlyBombs(int index, int bombs)
    {
        var s = Shipped();
        var level = Level(s, index);
        foreach (var kind in new[] { "Cube", "Sphere", "Dice", "Drone", "Laser" }) level[$"enemy{kind}SpawnNum"] = 0;
        level["enemyBombSpawnNum"] = bombs;
        level["enemyBombSpawnInterval"] = 0.5;
        level["enemySpawnPointZ"] = 12.5;
        return s;
    }

    private void Write(JsonNode settings) => File.WriteAllText(path, settings.ToJsonString());

    private static void Run(GameSession s, float seconds)
    {
        // Rounded before the cast, which would otherwise drop a step when the division falls just
        // short: 59.999996 gives 60 steps, not 59.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) s.Step(Dt);
    }

    [Fact]
    public void Editing_the_level_table_of_a_running_game_restarts_its_level_with_the_new_spawns()
    {
        var first = Shipped();
        first["LevelManager"]!["currentLevelIndex"] = 1;
        Write(first);
        var log = new StringWriter();
        // The frame limit is far above what the test steps through, so the session does not end by
        // itself.
        using var s = GameSession.Create(new RunOptions { Headless = true, Frames = 100000, SettingsPath = path }, log);
        Run(s, 4);
        var before = s.Scene;
        // Shows that the old table was in force, with cubes spawned, before the edit replaces them
        // with bombs.
        Assert.Contains(LevelManager.instance!.spawnedEnemies, e => e.Name == LevelManager.instance.enemyCubePrefab.Name);

        // The file now starts at the first level; the running game stays on the one it plays.
        var edited = OnlyBombs(1, bombs: 3);
        edited["LevelManager"]!["currentLevelIndex"] = 0;
        // Nobody touches the screen here: the new level's wave need not wait for a touch.
        edited["LevelManager"]!["firstTouchGrace"] = 0;
        Write(edited);
        Assert.Null(s.ReloadSettings());
        Run(s, 3);

        Assert.NotSame(before, s.Scene);
        // Fetched again because the reload built a new scene; the instance used above belonged to
        // the old one.
        var levels = LevelManager.instance!;
        Assert.Equal(1, levels.currentLevelIndex);
        // At an interval of 0.5 s, three bombs fit well within the 3 s just run.
        Assert.Equal(3, levels.spawnedEnemies.Count);
        Assert.All(levels.spawnedEnemies, e => Assert.Equal(levels.enemyBombPrefab.Name, e.Name));
        // The first start logged "LoadLevel: 1" too, so only the text from the reload line on
        // counts. If that line is missing, IndexOf gives -1 and the slice throws, which fails the
        // test.
        var after = log.ToString()[log.ToString().IndexOf($"settings reloaded: {path}", StringComparison.Ordinal)..];
        Assert.Contains("LoadLevel: 1", after);
    }

    [Fact]
    public void A_reload_once_the_end_card_is_open_keeps_the_card_and_gives_it_the_files_end_card_values()
    {
        Write(Shipped());
        var log = new StringWriter();
        using var s = GameSession.Create(new RunOptions { Headless = true, Frames = 100000, SettingsPath = path }, log);
        Run(s, 1);
        EndCardController.Instance!.OpenEndCard();
        Run(s, 1);
        var scene = s.Scene;

        var edited = Shipped();
        edited["EndCardController"]!["_CTAButtonText"] = "INSTALL";
        edited["EndCardController"]!["_buttonPositionY"] = 0.1;
        Write(edited);
        Assert.Null(s.ReloadSettings());
        Run(s, 1);

        // The same scene object shows that the card was updated in place and not rebuilt.
        Assert.Same(scene, s.Scene);
        var card = EndCardController.Instance!;
        Assert.True(card.IsOpen && card.AcceptsPresses);
        var cta = card.SceneObject.Find("Content")!.Find("CTAButton")!;
        Assert.Equal("INSTALL", cta.Find("Caption")!.GetComponent<Engine.UI.UIText>()!.Text);
        Assert.Equal(0.1f, cta.GetComponent<Engine.UI.LayoutRect>()!.AnchorMin.Y, 4);
        string text = log.ToString();
        Assert.Contains("(the end card is open: only its values applied)", text);
        // A count of one for each of these lines shows that the reload did not initialise, load a
        // level or end the game a second time.
        Assert.Equal(1, text.Split('\n').Count(l => l.StartsWith("analytics: initialise", StringComparison.Ordinal)));
        Assert.Equal(1, text.Split('\n').Count(l => l.StartsWith("LoadLevel:", StringComparison.Ordinal)));
        Assert.Equal(1, text.Split('\n').Count(l => l.StartsWith("adhost: game ended", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The second value is what the error must name: the file when the JSON breaks off, the field
    /// when a value has the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{ \"LevelManager\": ", "settings.json")]
    [InlineData("{ \"LevelManager\": { \"levels\": [ { \"enemyCubeSpawnNum\": \"seven\" } ] } }", "enemyCubeSpawnNum")]
    public void A_bad_file_changes_nothing_and_says_what_is_wrong_in_one_line(string text, string named)
    {
        Write(Shipped());
        var log = new StringWriter();
        using var s = GameSession.Create(new RunOptions { Headless = true, Frames = 100000, SettingsPath = path }, log);
        Run(s, 2);
        var scene = s.Scene;
        File.WriteAllText(path, text);

        var error = s.ReloadSettings();
        Run(s, 1);

        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
        Assert.Contains(named, error);
        Assert.Same(scene, s.Scene);
        // 2 s before the failed reload plus 1 s after it: the clock went on without a reset.
        Assert.Equal(3f, scene.Clock.GameTime, 0.01f);
        Assert.Contains("warning: " + error, log.ToString());
    }

    [WindowFact]
    public void Saving_the_settings_file_while_the_window_is_open_changes_the_next_spawns()
    {
        Write(Shipped());
        using var p = Process.Start(Executable.WindowStart("--autoplay", "--seed", "3", "--settings", path, "--seconds", "40", "--levels", "1"))!;
        var lines = new List<string>();
        var started = new ManualResetEventSlim();
        // Runs on another thread than the test, hence the lock around the list and the event to
        // signal the start. A null marks the end of the stream.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data == "LoadLevel: 0") started.Set();
        };
        p.BeginOutputReadLine();
        // Read alongside stdout, so the game cannot block on a full stderr pipe while the test
        // waits for it to exit.
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(started.Wait(TimeSpan.FromSeconds(60)), "the game did not start");
        Thread.Sleep(1000);
        // A level of one bomb: it clears within seconds; the shipped first level takes over twenty.
        Write(OnlyBombs(0, bombs: 1));
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(90)));
        // The overload with a timeout can return before the last output lines are handled; this
        // one waits for them, so the list is complete when read below.
        p.WaitForExit();

        Assert.Equal(0, p.ExitCode);
        Assert.Equal("", stderr.Result);
        int reloaded = lines.IndexOf($"settings reloaded: {path}");
        // IndexOf gives -1 if no reload was logged, and the message then shows the whole log.
        Assert.True(reloaded > 0, string.Join('\n', lines));
        var after = lines.Skip(reloaded).ToList();
        Assert.Contains("LoadLevel: 0", after);
        Assert.Contains("HandleGameCompleted", after);
        // Searched only after the reload, since the shipped level may have spawned cubes before
        // it.
        Assert.DoesNotContain(after, l => l.StartsWith("child.name: Cube"));
        // The host's session outlives the rebuilt scene: one initialise a run, and no fail for the dropped level.
        Assert.Equal(["analytics: initialise", "analytics: start Level_1", "analytics: start Level_1", "analytics: complete Level_1"],
            lines.Where(l => l.StartsWith("analytics: ", StringComparison.Ordinal)).Take(4));
    }
}
