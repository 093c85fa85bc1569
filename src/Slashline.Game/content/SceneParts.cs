using System.Numerics;

namespace Slashline.Game.Content;

/// <summary>Pieces the scene builders assemble their objects from.</summary>
internal static class SceneParts
{
    /// <summary>
    /// An object drawn with <paramref name="mesh"/> and <paramref name="material"/> at a local position
    /// (and scale, one by default), under <paramref name="parent"/> or detached when it is null.
    /// </summary>
    public static SceneObject Shape(string name, SceneObject? parent, Mesh mesh, Material material, Vector3 position, Vector3? scale = null)
    {
        var o = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        if (scale is { } s) o.Transform.LocalScale = s;
        o.AddComponent<MeshComponent>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>An empty object at a local position under <paramref name="parent"/>: a joint that animations turn.</summary>
    public static SceneObject Pivot(string name, SceneObject parent, Vector3 position)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>A screen-space canvas laid out for a 1080 x 1920 portrait screen.</summary>
    public static SceneObject PortraitCanvas(string name, int sortOrder, CanvasScaleMode mode = CanvasScaleMode.MatchWidthOrHeight)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.ReferenceResolution = new Vector2(1080, 1920);
        c.MatchWidthOrHeight = 0.5f;
        c.ScaleMode = mode;
        c.SortOrder = sortOrder;
        o.AddComponent<LayoutRect>().Fill();
        return o;
    }
}
