/*
 * Hands out consecutive ids in order of first request, kept for the life of the process; both
 * collections are guarded by the lock on ids.
 */
using Slashline.Engine.Core;

namespace Slashline.Engine.Rendering;

/// <summary>Turns shader property names into identifiers, once, so that hot paths avoid strings.</summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> ids = new();
    private static readonly List<string> names = new();

    public static int Id(string name)
    {
        lock (ids)
        {
            if (ids.TryGetValue(name, out var id)) return id;
            id = names.Count;
            names.Add(name);
            ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id)
    {
        // The unsigned cast turns negative ids into huge ones, so one comparison rejects both
        // ends.
        lock (ids) return (uint)id < (uint)names.Count ? names[id] : "";
    }

    /// <summary>
    /// Must stay below ids and names: static initialisers run in textual order.
    /// </summary>
    public static readonly int Color = Id("_Color");
    public static readonly int EmissionColor = Id("_EmissionColor");
    public static readonly int MainTex = Id("_MainTex");
}
