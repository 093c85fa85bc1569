namespace Slashline.Engine.Core;

/// <summary>
/// The project's named layer table (32 layers). Layer 0 is "Default"; the built-in names take
/// the low layers and the game names its own with <see cref="Define"/>. The physics world's
/// collision matrix is indexed by these layers.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;

    private static readonly string?[] names = new string?[32];

    static Layers()
    {
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Line Tests";
        names[UI] = "UI";
    }

    /// <summary>Names a layer (a project setting, made once at start-up).</summary>
    public static void Define(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        lock (names) names[layer] = name;
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] ?? "" : "";

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Every layer.</summary>
    public const int All = ~0;
}
