using System.Text.RegularExpressions;

namespace Slashline.Engine.Tests;

/// <summary>
/// The engine's folders are layers: each may use only the folders listed for it below, so the
/// dependencies stay a one-way stack (no folder can reach back into one that uses it). Every folder
/// is its own namespace, so a source scan of its references is enough to hold the rule.
/// </summary>
public class LayerRulesTests
{
    /// <summary>What each engine folder may use besides itself. Adding an edge here is a design decision.</summary>
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Core"] = [],
        ["Rendering"] = ["Core"],
        ["Audio"] = ["Core"],
        ["Physics"] = ["Core", "Rendering"],
        ["UI"] = ["Core", "Rendering"],
        ["Animation"] = ["Core", "Rendering", "UI"],
        ["Tweening"] = ["Core", "Rendering", "UI"],
        ["Particles"] = ["Core", "Rendering", "Animation", "Physics"],
        ["PostProcessing"] = ["Core", "Rendering", "Physics"],
    };

    private static readonly string FolderNames = string.Join("|", Allowed.Keys);
    // "using Slashline.Engine.X;", "using static ...", "using A = ...", and fully qualified names.
    private static readonly Regex Qualified = new(@"\bSlashline\.Engine\.(" + FolderNames + @")\b", RegexOptions.Compiled);
    // Inside namespace Slashline.Engine.Y, "X.Type" resolves to the sibling namespace without a using.
    private static readonly Regex Relative = new(@"(?<![\w.])(" + FolderNames + @")\.[A-Z]", RegexOptions.Compiled);
    private static readonly Regex LineComment = new(@"//.*$", RegexOptions.Compiled | RegexOptions.Multiline);

    /// <summary>Every reference of one source text to another engine folder, with its line number.</summary>
    internal static IEnumerable<(string folder, int line)> ReferencesOf(string source)
    {
        var lines = LineComment.Replace(source, "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].TrimStart().StartsWith("namespace ", StringComparison.Ordinal)) continue;
            foreach (Match m in Qualified.Matches(lines[i])) yield return (m.Groups[1].Value, i + 1);
            foreach (Match m in Relative.Matches(lines[i])) yield return (m.Groups[1].Value, i + 1);
        }
    }

    /// <summary>The references of a folder's source that its row of the table does not allow.</summary>
    internal static IEnumerable<string> Violations(string folder, string file, string source) =>
        ReferencesOf(source)
            .Where(r => r.folder != folder && !Allowed[folder].Contains(r.folder))
            .Select(r => $"{folder}/{file}:{r.line} uses {r.folder}");

    [Fact]
    public void Every_engine_folder_uses_only_the_layers_below_it()
    {
        var engine = Path.Combine(RepositoryRoot(), "src", "Slashline.Engine");
        var folders = Directory.GetDirectories(engine).Select(Path.GetFileName).Where(n => n is not ("bin" or "obj")).ToList();
        Assert.True(folders.Count > 0, "no engine folders found under " + engine);
        // A new folder needs its row before it may use anything.
        Assert.DoesNotContain(folders, f => !Allowed.ContainsKey(f!));

        var broken = new List<string>();
        foreach (var folder in folders)
        {
            foreach (var path in Directory.EnumerateFiles(Path.Combine(engine, folder!), "*.cs", SearchOption.AllDirectories))
            {
                var source = File.ReadAllText(path);
                broken.AddRange(Violations(folder!, Path.GetFileName(path), source));
                if (!source.Contains($"namespace Slashline.Engine.{folder};", StringComparison.Ordinal))
                    broken.Add($"{folder}/{Path.GetFileName(path)} is not in namespace Slashline.Engine.{folder}");
                if (folder != "Physics" && source.Contains("Jitter2", StringComparison.Ordinal))
                    broken.Add($"{folder}/{Path.GetFileName(path)} sees Jitter2, which stays inside Physics");
            }
        }
        Assert.True(broken.Count == 0, "references that cross the layers the wrong way:\n" + string.Join("\n", broken));
    }

    [Theory]
    [InlineData("Core", "using Slashline.Engine.Physics;\nnamespace Slashline.Engine.Core;", "Core/X.cs:1 uses Physics")]
    [InlineData("Rendering", "namespace Slashline.Engine.Rendering;\nclass M { PostProcessing.Volume? v; }", "Rendering/X.cs:2 uses PostProcessing")]
    [InlineData("Core", "namespace Slashline.Engine.Core;\nclass B { global::Slashline.Engine.Physics.Collider? c; }", "Core/X.cs:2 uses Physics")]
    [InlineData("UI", "using Tw = Slashline.Engine.Tweening.Tween;", "UI/X.cs:1 uses Tweening")]
    public void The_scan_finds_a_wrong_way_reference_in_every_form(string folder, string source, string expected) =>
        Assert.Equal([expected], Violations(folder, "X.cs", source));

    [Theory]
    [InlineData("Physics", "using Slashline.Engine.Core;\nusing Slashline.Engine.Rendering;")]
    [InlineData("Core", "namespace Slashline.Engine.Core;\n// the Physics.Step of the world runs later\nclass C { int UI = Layers.UI; }")]
    [InlineData("Core", "float d = Clock.PhysicsStep;")]
    public void Allowed_references_comments_and_look_alike_names_pass(string folder, string source) =>
        Assert.Empty(Violations(folder, "X.cs", source));

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Slashline.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests run outside the repository: no Slashline.slnx above " + AppContext.BaseDirectory);
    }
}
