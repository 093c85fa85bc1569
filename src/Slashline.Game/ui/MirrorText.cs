namespace Slashline.Game.UI;

/// <summary>Keeps a text's words equal to another's (a popup's shadow follows its text).</summary>
public sealed class MirrorText : Behaviour
{
    public TextGraphic? source;

    protected override void OnUpdate()
    {
        var own = GetComponent<UIText>();
        if (own != null && source != null && own.Text != Words(source)) own.Text = Words(source);
    }

    /// <summary>The words of a text without rich-text tags.</summary>
    private static string Words(TextGraphic t) => t is RichText r ? r.PlainText : t.Text;
}
