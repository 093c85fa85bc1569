using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.UI;

/// <summary>A canvas laid out for one screen size: its items in drawing order (later items over earlier ones).</summary>
public sealed class UICanvasDraw
{
    internal readonly List<UIDrawItem> ItemList = new();
    internal readonly List<HitItem> Hits = new();

    public Canvas Canvas { get; internal set; } = null!;
    public CanvasMode Mode => Canvas.Mode;
    /// <summary>The canvas rectangle in its own frame.</summary>
    public Rect Rect { get; internal set; }
    /// <summary>Screen pixels per layout unit (screen space only).</summary>
    public float Scale { get; internal set; }
    /// <summary>Canvas frame to world (world space only): the canvas object's local-to-world matrix.</summary>
    public Matrix4x4 ToWorld { get; internal set; }
    public IReadOnlyList<UIDrawItem> Items => ItemList;

    internal struct HitItem
    {
        public SceneObject Object;
        public Button? Button;
        public Matrix3x2 CanvasToLocal;
        public Rect Rect;
        public bool Interactable;
        public bool Blocks;
        public int MaskCount;
        public MaskClip Mask0, Mask1;
    }
}
