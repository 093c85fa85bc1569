using System.Diagnostics;
using System.Globalization;
using Slashline.Game;
using Slashline.Game.Combat;
using Slashline.Game.Flow;
using Slashline.Game.Host;
using Slashline.Game.Scenes;
using Slashline.Game.Settings;

namespace Slashline.Benchmarks;

/// <summary>
/// What the cut along the swing costs: the broken copy of a cube, sphere and drone made (its body cut
/// through the slicer, both halves given bodies and hull colliders), timed one at a time; and how many
/// such cuts the busiest level (the last row of the table) makes per frame under the autoplay bot.
/// Run with: dotnet run -c Release --project bench/Slashline.Benchmarks -- cuts [copies] [seeds]
/// </summary>
public static class CutCost
{
    public static void Run(TextWriter output, int copies = 400, int seeds = 3)
    {
        var settings = SettingsLoader.LoadDefault();
        if (Shader.Find("CameraShake") == null) Shader.Register("CameraShake");
        using (var scene = new Scene("cut-cost", 1) { Log = new EngineLog() })
        {
            GameScene.Build(new SceneContext(scene, settings));
            scene.Frame(PlayThrough.FrameTime);
            var levels = LevelManager.instance!;
            output.WriteLine("| enemy | triangles | broken copy made with its cut and set-up, median / 90th percentile (µs) | the same copy uncut | the slicer's cut alone |");
            output.WriteLine("| --- | --- | --- | --- | --- |");
            foreach (var (name, template) in new[] { ("cube", levels.enemyCubePrefab), ("sphere", levels.enemySpherePrefab), ("drone", levels.enemyDronePrefab) })
            {
                var broken = template.Root.GetComponent<EnemyController>()!.brokenEnemyPrefab!;
                int triangles = broken.Root.GetComponent<SwingCut>()!.body!.GetComponent<MeshComponent>()!.SharedMesh!.GetTriangles(0).Length / 3;
                var swing = broken.Root.GetComponent<SwingCut>()!;
                var full = Time(scene, copies, i => scene.Spawn(broken, new System.Numerics.Vector3(0f, 1f, 10f), System.Numerics.Quaternion.Identity));
                var cap = swing.capMaterial;
                swing.capMaterial = null;
                var uncut = Time(scene, copies, i => scene.Spawn(broken, new System.Numerics.Vector3(0f, 1f, 10f), System.Numerics.Quaternion.Identity));
                swing.capMaterial = cap;
                var body = swing.body!;
                var slicer = Time(scene, copies, i =>
                {
                    var target = new SceneObject("target");
                    target.AddComponent<MeshComponent>().SharedMesh = body.GetComponent<MeshComponent>()!.SharedMesh;
                    target.AddComponent<MeshRenderer>().SharedMaterial = body.GetComponent<MeshRenderer>()!.SharedMaterial;
                    scene.Place(target);
                    var pieces = Kestrivane.MeshSlicer.CutIntoPieces(target, target.Transform.Position, SwordController.instance!.strikeNormal, cap!);
                    SceneObject.Destroy(pieces[1]);
                    return target;
                }, timeFrom: 1);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {name} | {triangles} | {full.median:0} / {full.p90:0} | {uncut.median:0} / {uncut.p90:0} | {slicer.median:0} / {slicer.p90:0} |"));
            }
        }

        output.WriteLine();
        output.WriteLine("| seed | level | frames of play | cuts | most cuts in one frame | frames with a cut |");
        output.WriteLine("| --- | --- | --- | --- | --- | --- |");
        for (int seed = 1; seed <= seeds; seed++)
        {
            var (level, frames, cuts, most, withCut) = CountCuts(settings, seed);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {seed} | {level} | {frames} | {cuts} | {most} | {withCut} |"));
        }
    }

    // Times one call of make (the first tenth of the calls warm up); what it makes is destroyed after.
    private static (double median, double p90) Time(Scene scene, int copies, Func<int, SceneObject> make, int timeFrom = 0)
    {
        var times = new List<double>();
        for (int i = 0; i < copies; i++)
        {
            float a = i * 0.37f;
            SwordController.instance!.strikeNormal = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(MathF.Cos(a), MathF.Sin(a), 0.3f));
            long t0 = Stopwatch.GetTimestamp();
            var made = make(i);
            double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            if (i >= copies / 10) times.Add(us);
            SceneObject.Destroy(made);
            scene.Frame(PlayThrough.FrameTime);
        }
        times.Sort();
        return (times[times.Count / 2], times[times.Count * 9 / 10]);
    }

    // The bot plays the last row of the table; every enemy struck by a destroying hit whose broken
    // copy is cut along the swing counts as one cut, in the frame it was struck.
    private static (int level, int frames, int cuts, int most, int withCut) CountCuts(GameSettings settings, int seed)
    {
        using var scene = new Scene("cut-count", seed) { Log = new EngineLog() };
        scene.Screen.Width = 540;
        scene.Screen.Height = 960;
        GameScene.Build(new SceneContext(scene, settings));
        var levels = LevelManager.instance!;
        levels.currentLevelIndex = levels.levels.Count - 1;
        var opener = scene.Find("EndCardCanvas")!.GetComponent<Slashline.Game.AdShell.EndCardAfterLevels>()!;
        opener.secondsBeforeEndCard = 0f;
        var bot = new AutoplayBot();
        var seen = new HashSet<EnemyController>();
        int frames = 0, cuts = 0, most = 0, withCut = 0;
        scene.Frame(PlayThrough.FrameTime);
        var game = GameManager.instance!;
        for (int f = 0; f < 60 * 180 && game.gameState == GameManager.GameState.Playing; f++)
        {
            bot.BeforeFrame(scene);
            scene.Frame(PlayThrough.FrameTime);
            frames++;
            int now = 0;
            foreach (var o in levels.spawnedEnemies)
            {
                if (!o.Exists) continue;
                var e = o.GetComponent<EnemyController>()!;
                if (!e.IsHit || !seen.Add(e)) continue;
                if (e.brokenEnemyPrefab?.Root.GetComponent<SwingCut>() != null && o.Tag == GameTags.Enemy) now++;
            }
            cuts += now;
            most = Math.Max(most, now);
            if (now > 0) withCut++;
        }
        return (levels.currentLevelIndex + 1, frames, cuts, most, withCut);
    }
}
