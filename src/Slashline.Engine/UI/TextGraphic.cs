using Slashline.Engine.Core;
namespace Slashline.Engine.UI;

/// <summary>
/// The common part of <see cref="UIText"/> and <see cref="RichText"/>: content, font, size, colour,
/// alignment, best fit and line wrapping. '\n' in the content breaks the line. Without a font the
/// text uses <see cref="UI.Font.Default"/>.
/// </summary>
public abstract class TextGraphic : Graphic
{
    private TextLayout? layout;
    private LayoutKey key;

    protected TextGraphic() => PointerTarget = false;

    public string Text { get; set; } = "";
    public Font? Font { get; set; }

    /// <summary>The em size in layout units (without best fit).</summary>
    public int FontSize { get; set; } = 14;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Shrink or grow the size to the largest in [<see cref="MinFontSize"/>, <see cref="MaxFontSize"/>] at which the text fits its rectangle.</summary>
    public bool BestFit { get; set; }
    public int MinFontSize { get; set; } = 10;
    public int MaxFontSize { get; set; } = 40;

    /// <summary>Break lines that would pass the right edge (off: lines run past it).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Factor on the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>A drop shadow drawn under the text (transparent: none), moved by <see cref="ShadowOffset"/> layout units.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>An outline around the glyphs (transparent: none), <see cref="OutlineWidth"/> layout units wide.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>The font this text is drawn with.</summary>
    public Font? EffectiveFont => Font ?? UI.Font.Default;

    /// <summary>The runs of the content in their styles.</summary>
    protected abstract IReadOnlyList<TextRun> Runs();

    /// <summary>The text laid out in <paramref name="rect"/> (its own layout rectangle); kept until something changes.</summary>
    public TextLayout GetLayout(Rect rect)
    {
        var k = new LayoutKey(Text, EffectiveFont, FontSize, rect, Alignment, BestFit, MinFontSize, MaxFontSize, Wrap, LineSpacing);
        if (layout != null && k.Equals(key)) return layout;
        layout ??= new TextLayout();
        key = k;
        var runs = Runs();
        if (BestFit) layout.BuildBestFit(runs, k.Font, MinFontSize, MaxFontSize, rect, Alignment, Wrap, LineSpacing);
        else layout.Build(runs, k.Font, FontSize, rect, Alignment, Wrap, LineSpacing);
        return layout;
    }

    /// <summary>The text laid out in its object's current layout rectangle.</summary>
    public TextLayout GetLayout() => GetLayout(GetComponent<LayoutRect>()?.Rect ?? new Rect(-50, -50, 100, 100));

    protected internal override void OnCopied(Component original)
    {
        layout = null;
        key = default;
    }

    private readonly record struct LayoutKey(string Text, Font? Font, int Size, Rect Rect, TextAnchor Anchor, bool BestFit, int Min, int Max, bool Wrap, float Spacing);
}
