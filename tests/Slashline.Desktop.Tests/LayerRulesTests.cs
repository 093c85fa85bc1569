/*
 * Checks which namespaces and assemblies the desktop's types use against the layer tables, and
 * checks the tables themselves against planted violations. AssemblyUses reads the uses from a
 * compiled assembly, and Violations turns them into the messages compared here. Global usings are
 * looked for in the source text instead, because compiling resolves them and leaves no trace of
 * how a name was found. A rule that finds nothing in the real code is therefore backed by a test
 * where it must find something.
 */
using Slashline.Desktop.Hosting;
using Slashline.TestSupport;

namespace Slashline.Desktop.Tests;

/// <summary>
/// The desktop's folders as layers, read from the compiled executable; and the proof that every
/// layer rule of the three projects fails: Slashline.LayerPlants is compiled with one reference
/// that breaks each rule, spelled in a different way each time (a global using, an alias, a
/// qualified name, a generic argument, a cast in a method body).
/// </summary>
public class LayerRulesTests
{
    /// <summary>
    /// Static, so the assembly is read once for the three tests that share it. Naming a planted
    /// type in typeof is what locates the compiled file.
    /// </summary>
    private static readonly IReadOnlyList<TypeUse> Plants = AssemblyUses.Read(typeof(Slashline.Engine.Core.PlantedCoreUsesPhysicsByGlobalUsing).Assembly.Location);

    [Fact]
    public void Every_desktop_folder_uses_only_the_layers_below_it_in_the_compiled_executable()
    {
        // An empty list of uses would also give no violations, so the two Contains checks first
        // prove that the reader saw real ones.
        var uses = AssemblyUses.Read(typeof(GameSession).Assembly.Location);
        // The rules see the executable's own folders and raylib where they are.
        Assert.Contains(uses, u => u.UserNamespace == "Slashline.Desktop.Window" && u.UsedAssembly == "Raylib-cs");
        Assert.Contains(uses, u => u.User == "Slashline.Desktop.FramePipeline" && u.UsedNamespace == "Slashline.Desktop.Modules");
        var broken = LayerTables.Desktop.Violations(uses);
        Assert.True(broken.Count == 0, "uses that cross the layers the wrong way:\n" + string.Join("\n", broken));
    }

    [Fact]
    public void No_source_file_hides_what_it_uses_behind_a_global_using()
    {
        var found = LayerTable.GlobalUsings(Path.Combine(Repository.Root(), "src"));
        Assert.True(found.Count == 0, "global usings in src/ (write the using in the file that needs it):\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_global_using_rule_finds_a_planted_one()
    {
        // Paths in the result are relative to the folder passed in. The result is sorted here so
        // that the order in which files are found does not matter.
        var found = LayerTable.GlobalUsings(Path.Combine(Repository.Root(), "tests", "Slashline.LayerPlants"));
        Assert.Equal(["Engine/Planted.cs:2: global using Slashline.Engine.Physics;", "Game/Planted.cs:2: global using Slashline.Game.Examples;"], found.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_engine_rule_fails_on_each_planted_reference()
    {
        // The whole list is compared, in order and without sorting, so an extra, missing or moved
        // violation fails too. All the plants go in, yet only the engine's four may come out: the
        // table has to pass over the game and desktop ones.
        Assert.Equal(
        [
            "Slashline.Engine.Audio.PlantedAudioUsesJitter uses Jitter2.World of Jitter2, which only Slashline.Engine.Physics may use",
            "Slashline.Engine.Core.PlantedCoreUsesPhysicsByGlobalUsing uses Slashline.Engine.Physics.PhysicsWorld: Slashline.Engine.Core may not use Slashline.Engine.Physics",
            "Slashline.Engine.Rendering.PlantedRenderingUsesPostProcessingByQualifiedField uses Slashline.Engine.PostProcessing.Volume: Slashline.Engine.Rendering may not use Slashline.Engine.PostProcessing",
            "Slashline.Engine.UI.PlantedUiUsesTweeningByAlias uses Slashline.Engine.Tweening.Tween: Slashline.Engine.UI may not use Slashline.Engine.Tweening",
        ], LayerTables.Engine.Violations(Plants));
    }

    [Fact]
    public void The_game_rule_fails_on_each_planted_reference()
    {
        // Two cases differ from a plain wrong-way use: a namespace absent from the table is itself
        // a violation, so a new folder needs an entry, and Jitter2 is barred from every game
        // layer, where the engine allows it to one.
        Assert.Equal(
        [
            "Kestrivane.PlantedBladeUsesCombatInABody uses Slashline.Game.Combat.EnemyController: Kestrivane may not use Slashline.Game.Combat",
            "Slashline.Game.Extra.PlantedFolderOutsideTheTable: its namespace Slashline.Game.Extra is not in the layer table",
            "Slashline.Game.Flow.PlantedFlowUsesExamplesByGlobalUsing uses Slashline.Game.Examples.ShowcaseScene: Slashline.Game.Flow may not use Slashline.Game.Examples",
            "Slashline.Game.Scenes.PlantedGameUsesJitter uses Jitter2.World of Jitter2, which nothing here may use",
            "Slashline.Game.Services.PlantedStandInUsesHostByGenericArgument uses Slashline.Game.Host.IFrameDriver: Slashline.Game.Services may not use Slashline.Game.Host",
        ], LayerTables.Game.Violations(Plants));
    }

    [Fact]
    public void The_desktop_rule_fails_on_each_planted_reference()
    {
        // Raylib is refused to Hosting here, while the executable's Window folder uses it without
        // a violation, so the permission belongs to the layer and not to the whole project.
        Assert.Equal(
        [
            "Slashline.Desktop.Hosting.PlantedSessionUsesRaylib uses Raylib_cs.Raylib of Raylib-cs, which Slashline.Desktop.Hosting may not use",
            "Slashline.Desktop.Rendering.PlantedRendererUsesTheModulesAbove uses Slashline.Desktop.Modules.HostContext: Slashline.Desktop.Rendering may not use Slashline.Desktop.Modules",
        ], LayerTables.Desktop.Violations(Plants));
    }
}
