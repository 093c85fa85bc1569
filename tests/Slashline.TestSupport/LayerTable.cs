namespace Slashline.TestSupport;

/// <summary>
/// A project's folders as layers: each folder's namespace and the namespaces it may use besides its
/// own. Namespaces under the table's roots that the table does not list are faults too, so a new
/// folder needs its row before it may be used or use anything. Namespaces outside the roots (the
/// runtime's, a lower project's) are free unless an assembly is kept to some namespaces.
/// </summary>
public sealed class LayerTable
{
    private readonly string[] roots;
    private readonly Dictionary<string, string[]> allowed;
    private readonly List<(string assembly, string[] users)> keptTo = [];
    private readonly List<(string user, string assembly)> forbidden = [];

    /// <param name="roots">namespaces the table governs, with everything under them</param>
    /// <param name="allowed">each layer's namespace and the namespaces it may use</param>
    public LayerTable(string[] roots, Dictionary<string, string[]> allowed)
    {
        this.roots = roots;
        this.allowed = allowed;
    }

    /// <summary>Only <paramref name="users"/> may use the types of <paramref name="assembly"/>.</summary>
    public LayerTable KeepAssembly(string assembly, params string[] users)
    {
        keptTo.Add((assembly, users));
        return this;
    }

    /// <summary><paramref name="user"/> may not use the types of <paramref name="assembly"/>.</summary>
    public LayerTable Forbid(string user, string assembly)
    {
        forbidden.Add((user, assembly));
        return this;
    }

    public IReadOnlyCollection<string> Layers => allowed.Keys;

    private bool Governed(string ns) => roots.Any(r => ns == r || ns.StartsWith(r + ".", StringComparison.Ordinal));

    /// <summary>Every use the table does not allow, one line per pair of types, sorted.</summary>
    public List<string> Violations(IEnumerable<TypeUse> uses)
    {
        var broken = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var u in uses)
        {
            if (!Governed(u.UserNamespace)) continue;
            if (!allowed.TryGetValue(u.UserNamespace, out var mayUse))
            {
                broken.Add($"{u.User}: its namespace {u.UserNamespace} is not in the layer table");
                continue;
            }
            foreach (var (assembly, users) in keptTo)
                if (u.UsedAssembly == assembly && !users.Contains(u.UserNamespace))
                    broken.Add(users.Length == 0
                        ? $"{u.User} uses {u.Used} of {assembly}, which nothing here may use"
                        : $"{u.User} uses {u.Used} of {assembly}, which only {string.Join(", ", users)} may use");
            foreach (var (user, assembly) in forbidden)
                if (u.UserNamespace == user && u.UsedAssembly == assembly)
                    broken.Add($"{u.User} uses {u.Used} of {assembly}, which {user} may not use");
            if (u.UsedNamespace == u.UserNamespace || !Governed(u.UsedNamespace)) continue;
            if (!allowed.ContainsKey(u.UsedNamespace))
                broken.Add($"{u.User} uses {u.Used}, whose namespace {u.UsedNamespace} is not in the layer table");
            else if (!mayUse.Contains(u.UsedNamespace))
                broken.Add($"{u.User} uses {u.Used}: {u.UserNamespace} may not use {u.UsedNamespace}");
        }
        return [.. broken];
    }

    /// <summary>
    /// The `global using` directives in the C# files under <paramref name="folder"/> (build output
    /// left out): a global using hides from a file's own lines what it uses.
    /// </summary>
    public static List<string> GlobalUsings(string folder)
    {
        var found = new List<string>();
        foreach (var path in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
            if (relative.Split('/').Any(part => part is "bin" or "obj")) continue;
            int n = 0;
            foreach (var line in File.ReadLines(path))
            {
                n++;
                if (line.TrimStart().StartsWith("global using ", StringComparison.Ordinal)) found.Add($"{relative}:{n}: {line.Trim()}");
            }
        }
        return found;
    }
}
