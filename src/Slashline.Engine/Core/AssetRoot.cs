namespace Slashline.Engine.Core;

/// <summary>
/// The folder the engine's files come from: full-screen shaders in Shaders/, the default font in
/// content/fonts/. The host names it (the desktop: the folder of its executable) before the first
/// shader or font is looked up; the engine never guesses. Without one, shaders are known only as
/// registered in code and texts have no default font.
/// </summary>
public static class AssetRoot
{
    public static string? Folder { get; set; }
}
