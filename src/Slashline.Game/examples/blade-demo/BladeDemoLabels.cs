
/*
 * Adds the caption as a child object that fills the button, so the centred text follows the
 * button's size and position.
 */
using Slashline.Game.Scenes;

namespace Slashline.Game.Examples;

/// <summary>Writes a button's caption.</summary>
internal static class BladeDemoLabels
{
    public static void Add(SceneObject button, string text)
    {
        var o = new SceneObject("Label", button);
        o.AddComponent<LayoutRect>().Fill();
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = 54;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.White;
    }
}
