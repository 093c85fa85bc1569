namespace Slashline.TestSupport;

/// <summary>
/// The layer tables of the three projects, as their READMEs state them. Adding an edge here is a
/// design decision: say why in the README's table.
/// </summary>
public static class LayerTables
{
    private const string E = "Slashline.Engine.";

    /// <summary>The engine's folders (src/Slashline.Engine/README.md). Jitter2 stays inside Physics.</summary>
    public static readonly LayerTable Engine = new LayerTable(["Slashline.Engine"], new()
    {
        [E + "Core"] = [],
        [E + "Rendering"] = [E + "Core"],
        [E + "Audio"] = [E + "Core"],
        [E + "Physics"] = [E + "Core", E + "Rendering"],
        [E + "UI"] = [E + "Core", E + "Rendering"],
        [E + "Animation"] = [E + "Core", E + "Rendering", E + "UI"],
        [E + "Tweening"] = [E + "Core", E + "Rendering", E + "UI"],
        [E + "Particles"] = [E + "Core", E + "Rendering", E + "Animation", E + "Physics"],
        [E + "PostProcessing"] = [E + "Core", E + "Rendering", E + "Physics"],
    }).KeepAssembly("Jitter2", E + "Physics");

    private const string G = "Slashline.Game";
    private const string Blade = "Kestrivane";
    private const string Services = G + ".Services", Content = G + ".Content", Effects = G + ".Effects";
    private const string Combat = G + ".Combat", Flow = G + ".Flow", UI = G + ".UI", AdShell = G + ".AdShell";
    private const string Settings = G + ".Settings", Scenes = G + ".Scenes", Examples = G + ".Examples", Host = G + ".Host";

    /// <summary>
    /// The game's folders (src/Slashline.Game/README.md), bottom to top; combat/ and flow/ are one
    /// layer. The engine below is free to use, Jitter2 is not.
    /// </summary>
    public static readonly LayerTable Game = new LayerTable([G, Blade], Mutual(Stack(
        [G], [Settings], [Services], [Content], [Blade], [Effects], [Combat, Flow], [UI], [AdShell], [Scenes], [Examples], [Host]),
        Combat, Flow))
        .KeepAssembly("Jitter2");

    /// <summary>Layers from the bottom up: each namespace may use every layer below its own, not its peers.</summary>
    private static Dictionary<string, string[]> Stack(params string[][] layers)
    {
        var allowed = new Dictionary<string, string[]>();
        var below = new List<string>();
        foreach (var layer in layers)
        {
            foreach (var ns in layer) allowed[ns] = [.. below];
            below.AddRange(layer);
        }
        return allowed;
    }

    /// <summary>Two peers that use each other: one layer in two folders.</summary>
    private static Dictionary<string, string[]> Mutual(Dictionary<string, string[]> allowed, string a, string b)
    {
        allowed[a] = [.. allowed[a], b];
        allowed[b] = [.. allowed[b], a];
        return allowed;
    }

    private const string D = "Slashline.Desktop";
    private const string CommandLine = D + ".CommandLine", Hosting = D + ".Hosting", Window = D + ".Window";
    private const string Rendering = D + ".Rendering", DAudio = D + ".Audio", DEffects = D + ".Effects", DUI = D + ".UI";
    private const string Modules = D + ".Modules";

    /// <summary>
    /// The desktop's folders (src/Slashline.Desktop/README.md), bottom to top. Hosting (the session,
    /// recording, mixing, the watcher, the headless runner) needs no window and is kept free of
    /// raylib; the root (the frame and the executable) puts everything together.
    /// </summary>
    public static readonly LayerTable Desktop = new LayerTable([D], Stack(
        [Hosting], [CommandLine, Rendering], [Modules], [Window, DAudio, DEffects, DUI], [D]))
        .Forbid(Hosting, "Raylib-cs")
        .KeepAssembly("Jitter2");
}
