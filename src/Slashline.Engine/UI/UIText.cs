namespace Slashline.Engine.UI;

/// <summary>A plain text: the content is shown as written (angle brackets included).</summary>
public sealed class UIText : TextGraphic
{
    private readonly TextRun[] one = new TextRun[1];

    protected override IReadOnlyList<TextRun> Runs()
    {
        one[0] = new TextRun(Text, 0, Text.Length, false, null);
        return one;
    }
}
