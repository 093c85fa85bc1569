using System.Numerics;
using Slashline.Game.Content;
using Slashline.Game.Effects;
using Slashline.Game.UI;

namespace Slashline.Game.Scenes;

// Feedback that grows with the combo: the counter in the top bar (multiplier and combo), the praise
// word at the steps, the screen flash behind the play screen, and the wave's tally. Every part has a
// portrait, landscape and banner pose through the screens' layout.
public static partial class GameScene
{
    private static ComboCounter BuildComboCounter(Screens s, OrientationLayout layout, Texture white)
    {
        // The flash: the whole play screen, behind everything on it, tinted by the multiplier's colour.
        var flashObject = new SceneObject("Flash", s.Play);
        flashObject.Transform.SetSiblingIndex(0);
        flashObject.AddComponent<LayoutRect>().Fill();
        var flash = flashObject.AddComponent<RawImage>();
        flash.Texture = white;
        flash.Color = new Color(1f, 1f, 1f, 0f);
        flash.PointerTarget = false;

        // The counter: under the top bar in portrait (the bar holds the level and the score), in the
        // middle of the bar in landscape, under it on a banner.
        var top = new Vector2(0.5f, 1f);
        var counter = new SceneObject("ComboCounter", s.Play);
        var counterRect = counter.AddComponent<LayoutRect>();
        RectPose.At(top, new Vector2(0, -164) * U, new Vector2(160, 90) * U).ApplyTo(counterRect);
        layout.Add(counterRect, RectPose.At(top, new Vector2(0, -45) * U, new Vector2(200, 86) * U), RectPose.At(top, new Vector2(0, -88) * U, new Vector2(160, 56) * U));
        // On a banner the counter sits over the bright wireframe sphere: a dark panel keeps it readable.
        Backing(counter, white, 20f);
        var multiplier = Label(counter, "Multiplier", "x1", 48, Ink, new(0.5f, 0.66f), new(160, 56), bold: true);
        layout.Add(multiplier.GetComponent<LayoutRect>()!, Pose(new(0.5f, 0.66f), Vector2.Zero, new(200, 52)), Pose(new(0.5f, 0.7f), Vector2.Zero, new(160, 32)));
        layout.Add(multiplier, 42 * (int)U, 26 * (int)U);
        var combo = Label(counter, "Combo", "", 24, Muted, new(0.5f, 0.18f), new(160, 28), bold: true);
        layout.Add(combo.GetComponent<LayoutRect>()!, Pose(new(0.5f, 0.18f), Vector2.Zero, new(200, 28)), Pose(new(0.5f, 0.2f), Vector2.Zero, new(160, 22)));
        layout.Add(combo, 24 * (int)U, 18 * (int)U);

        // The praise word: right under the counter whose step it praises, in every shape. The popup
        // point keeps its stack under this slot (kept active while the word is out), so the popups
        // rising from the sword never reach the word, wherever the sword is.
        var slot = new SceneObject("PraiseSlot", s.Play);
        var slotRect = slot.AddComponent<LayoutRect>();
        RectPose.At(top, new Vector2(0, -262) * U, new Vector2(500, 90) * U).ApplyTo(slotRect);
        layout.Add(slotRect, RectPose.At(top, new Vector2(0, -126) * U, new Vector2(300, 64) * U), RectPose.At(top, new Vector2(0, -144) * U, new Vector2(300, 52) * U));
        var praise = new SceneObject("Praise", slot);
        praise.AddComponent<LayoutRect>().Fill();
        var praiseGroup = praise.AddComponent<UIGroup>();
        praiseGroup.BlocksPointer = false;
        // Up here the word lies over the bright sphere and gate: a dark panel, fading with it, keeps it read.
        Backing(praise, white, 20f);
        var praiseText = Label(praise, "Text", "NICE!", 68, Gold, Middle, new(500, 90), bold: true);
        praiseText.GetComponent<LayoutRect>()!.Fill();
        layout.Add(praiseText, 40 * (int)U, 34 * (int)U);

        var c = counter.AddComponent<ComboCounter>();
        c.multiplierText = multiplier;
        c.comboText = combo;
        c.counter = counter.Transform;
        c.praiseText = praiseText;
        c.praiseGroup = praiseGroup;
        c.flash = flash;
        var sound = counter.AddComponent<AudioSource>();
        sound.Clip = Clip("Step", GameSounds.Step());
        sound.PlayOnCreate = false;
        sound.Volume = 0.7f;
        c.stepSound = sound;
        return c;
    }

    /// <summary>
    /// The lives a level still allows (the miss limit's), as pips and in words: under the top bar on
    /// the left in portrait, further out on the left in landscape, in words beside the counter on a banner.
    /// </summary>
    private static MissesLeft BuildMissesLeft(Screens s, OrientationLayout layout, Texture white, int pips)
    {
        var root = new SceneObject("MissesLeft", s.Play);
        var rect = root.AddComponent<LayoutRect>();
        RectPose.At(new(0f, 1f), new Vector2(96, -152) * U, new Vector2(140, 64) * U).ApplyTo(rect);
        // A banner: the words alone, left of the combo counter under the top bar.
        layout.Add(rect, RectPose.At(new(0.5f, 1f), new Vector2(-400, -128) * U, new Vector2(140, 64) * U),
            new RectPose(new(0f, 1f), new(0f, 1f), new(0f, 1f), new Vector2(4, -56) * U, new Vector2(82, 42) * U));
        var m = root.AddComponent<MissesLeft>();
        m.root = root;
        for (int i = 0; i < pips; i++)
        {
            // Placed by MissesLeft as the level's allowance is known.
            m.pips.Add(Image(root, "Pip", white, new Color(1f, 0.42f, 0.45f), new(0.5f, 0.74f), new(22, 22), radius: 11f));
        }
        m.caption = Label(root, "Caption", "3 LIVES", 24, Muted, new(0.5f, 0.22f), new(140, 28), bold: true);
        layout.Add(m.caption.GetComponent<LayoutRect>()!, Pose(new(0.5f, 0.22f), Vector2.Zero, new(140, 28)), Pose(Middle, Vector2.Zero, new(82, 28)));
        layout.Add(m.caption, 24 * (int)U, 18 * (int)U);
        return m;
    }
}
