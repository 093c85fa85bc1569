using Slashline.TestSupport;

namespace Slashline.Engine.Tests;

/// <summary>
/// The engine's folders are layers: each may use only the folders listed for it (the table in
/// TestSupport's LayerTables, as the engine's README states it), so the dependencies stay a one-way
/// stack. The rule reads what was compiled, so no way of spelling a reference escapes it; the
/// desktop tests show each rule failing on planted references.
/// </summary>
public class LayerRulesTests
{
    [Fact]
    public void Every_engine_folder_uses_only_the_layers_below_it_in_the_compiled_engine()
    {
        var uses = AssemblyUses.Read(typeof(Scene).Assembly.Location);
        Assert.Contains(uses, u => u.UserNamespace == "Slashline.Engine.Physics" && u.UsedAssembly == "Jitter2");
        var broken = LayerTables.Engine.Violations(uses);
        Assert.True(broken.Count == 0, "uses that cross the layers the wrong way:\n" + string.Join("\n", broken));
    }

    // The host names the folder the engine's files come from (AssetRoot); the engine never looks
    // for its own program's folder.
    [Fact]
    public void The_engine_never_asks_where_its_program_is()
    {
        var users = AssemblyUses.Read(typeof(Scene).Assembly.Location).Where(u => u.Used == "System.AppContext").Select(u => u.User).Distinct();
        Assert.Empty(users);
    }

    [Fact]
    public void Every_engine_file_is_in_the_namespace_of_its_folder()
    {
        var engine = Path.Combine(Repository.Root(), "src", "Slashline.Engine");
        var broken = new List<string>();
        foreach (var folder in Directory.GetDirectories(engine).Select(Path.GetFileName).Where(n => n is not ("bin" or "obj")))
        {
            if (!LayerTables.Engine.Layers.Contains($"Slashline.Engine.{folder}"))
                broken.Add($"{folder}/ has no row in the layer table");
            foreach (var path in Directory.EnumerateFiles(Path.Combine(engine, folder!), "*.cs", SearchOption.AllDirectories))
                if (!File.ReadLines(path).Any(l => l == $"namespace Slashline.Engine.{folder};"))
                    broken.Add($"{folder}/{Path.GetFileName(path)} is not in namespace Slashline.Engine.{folder}");
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }
}
