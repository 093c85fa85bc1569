using Slashline.TestSupport;

namespace Slashline.Game.Tests;

/// <summary>
/// The game's folders are its namespaces and layers (the table in TestSupport's LayerTables, as
/// the game's README states it), read from the compiled game. The shipped game stands without its
/// examples: only the scene catalog, which lists every scene the executable can run, names them.
/// </summary>
public class LayoutRulesTests
{
    private const string ExamplesNamespace = "Slashline.Game.Examples";

    [Fact]
    public void Every_game_folder_uses_only_the_layers_below_it_in_the_compiled_game()
    {
        var uses = AssemblyUses.Read(typeof(GameTags).Assembly.Location);
        var broken = LayerTables.Game.Violations(uses);
        Assert.True(broken.Count == 0, "uses that cross the layers the wrong way:\n" + string.Join("\n", broken));
    }

    [Fact]
    public void Nothing_of_the_game_outside_its_examples_uses_them_but_the_scene_catalog()
    {
        var uses = AssemblyUses.Read(typeof(GameTags).Assembly.Location);
        var users = uses.Where(u => u.UsedNamespace == ExamplesNamespace && u.UserNamespace != ExamplesNamespace).Select(u => u.User).Distinct().ToList();
        Assert.Equal(["Slashline.Game.Host.SceneCatalog"], users);
    }

    // One namespace per folder, as the game's README lists them.
    private static readonly Dictionary<string, string> FolderNamespaces = new()
    {
        [""] = "Slashline.Game",
        ["adshell"] = "Slashline.Game.AdShell",
        ["blade"] = "Kestrivane",
        ["combat"] = "Slashline.Game.Combat",
        ["content"] = "Slashline.Game.Content",
        ["effects"] = "Slashline.Game.Effects",
        ["examples"] = ExamplesNamespace,
        ["flow"] = "Slashline.Game.Flow",
        ["game"] = "Slashline.Game.Scenes",
        ["host"] = "Slashline.Game.Host",
        ["services"] = "Slashline.Game.Services",
        ["settings"] = "Slashline.Game.Settings",
        ["ui"] = "Slashline.Game.UI",
    };

    [Fact]
    public void Every_file_is_in_the_namespace_of_its_folder()
    {
        var game = Path.Combine(Repository.Root(), "src", "Slashline.Game");
        var broken = new List<string>();
        foreach (var path in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(game, path).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            int slash = relative.IndexOf('/');
            var folder = slash < 0 ? "" : relative[..slash];
            if (!FolderNamespaces.TryGetValue(folder, out var expected))
                broken.Add($"{relative}: the folder {folder}/ is not in the game's layer table (add it here and to the README)");
            else if (!File.ReadLines(path).Any(l => l == $"namespace {expected};"))
                broken.Add($"{relative} is not in namespace {expected}");
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }
}
