using System.Reflection;

namespace Slashline.Desktop.Hosting;

/// <summary>The program's version, as the build took it from the VERSION file at the repository's root.</summary>
public static class AppVersion
{
    /// <summary>"1.0.0+commit" when the build knew its commit (what --version prints), else "1.0.0".</summary>
    public static string Full { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version without the commit, for the window title.</summary>
    public static string Short => Full.Split('+')[0];

    /// <summary>The window's title: "Slashline 1.0.0".</summary>
    public static string WindowTitle => "Slashline " + Short;
}
