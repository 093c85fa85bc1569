namespace Slashline.Game.Tests;

/// <summary>
/// The shipped game stands without its examples: the example scenes may use everything of the
/// game, but nothing of the game outside examples/ may use them. Only the scene catalog, which
/// lists every scene the executable can run, names both.
/// </summary>
public class LayoutRulesTests
{
    private const string ExamplesNamespace = "Slashline.Game.Examples";

    [Fact]
    public void Nothing_of_the_game_outside_its_examples_uses_them()
    {
        var game = Path.Combine(RepositoryRoot(), "src", "Slashline.Game");
        var examples = Path.Combine(game, "examples") + Path.DirectorySeparatorChar;
        var broken = new List<string>();
        foreach (var path in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(game, path).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            var source = File.ReadAllText(path);
            bool inExamples = path.StartsWith(examples, StringComparison.Ordinal);
            if (inExamples && !source.Contains($"namespace {ExamplesNamespace};", StringComparison.Ordinal))
                broken.Add($"{relative} is an example outside namespace {ExamplesNamespace}");
            if (!inExamples && relative != "host/SceneCatalog.cs" && source.Contains(ExamplesNamespace, StringComparison.Ordinal))
                broken.Add($"{relative} uses the examples");
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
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
        var game = Path.Combine(RepositoryRoot(), "src", "Slashline.Game");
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

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Slashline.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests run outside the repository: no Slashline.slnx above " + AppContext.BaseDirectory);
    }
}
