namespace Slashline.TestSupport;

/// <summary>The checkout the tests run in.</summary>
public static class Repository
{
    /// <summary>The folder holding Slashline.slnx, found upwards from the test's own folder.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Slashline.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests run outside the repository: no Slashline.slnx above " + AppContext.BaseDirectory);
    }
}
