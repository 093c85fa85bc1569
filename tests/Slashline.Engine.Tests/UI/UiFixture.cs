using System.Numerics;

namespace Slashline.Engine.Tests.UI;

/// <summary>A scene with one screen-space canvas whose layout units are screen pixels (1080 x 1920 at scale 1).</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly Scene Scene = new("ui");
    public readonly SceneObject Root = new("Canvas");
    public readonly Canvas Canvas;

    public UiFixture()
    {
        Scene.Screen.Width = 1080;
        Scene.Screen.Height = 1920;
        Canvas = Root.AddComponent<Canvas>();
    }

    public void Place() => Scene.Place(Root);

    public static SceneObject Element(string name, SceneObject parent, Vector2 center, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<LayoutRect>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.AnchoredPosition = center;
        r.SizeDelta = size;
        return o;
    }

    public static Button ButtonAt(string name, SceneObject parent, Vector2 center, Vector2 size, List<string>? clicks = null)
    {
        var o = Element(name, parent, center, size);
        o.AddComponent<RawImage>();
        var b = o.AddComponent<Button>();
        if (clicks != null) b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>A press at <paramref name="down"/> released at <paramref name="up"/>, one frame each.</summary>
    public void Tap(Vector2 down, Vector2? up = null)
    {
        Scene.Input.PointerDown(down);
        Scene.Frame(1 / 60f);
        Scene.Input.PointerUp(up ?? down);
        Scene.Frame(1 / 60f);
    }

    /// <summary>The shipped font, found by walking up from this source file to the repository.</summary>
    public static Font ShippedFont => shipped ??= FindShippedFont();

    private static Font? shipped;

    // The test binaries may be built anywhere; the sources sit in the repository.
    private static Font FindShippedFont([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        foreach (var start in new[] { Path.GetDirectoryName(here)!, AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var folder = Path.Combine(d.FullName, "src", "Slashline.Game", "content", "fonts");
                if (Directory.Exists(folder)) return Font.FindIn(folder)!;
            }
        throw new InvalidOperationException("the shipped fonts were not found above the test sources");
    }

    public void Dispose() => Scene.Dispose();
}
