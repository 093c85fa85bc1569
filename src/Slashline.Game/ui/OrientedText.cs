namespace Slashline.Game.UI;

/// <summary>A text whose size an <see cref="OrientationLayout"/> sets for each screen shape (layout units).</summary>
public sealed class OrientedText
{
    public TextGraphic? text;
    public int portrait;
    public int landscape;
    public int banner;
}
