using System.Numerics;
using Slashline.Game.Combat;
using Slashline.Game.Effects;
using Slashline.Game.UI;
using static Slashline.Game.Content.SceneParts;

namespace Slashline.Game.Scenes;

// What makes play read at a glance: the line behind the player where unstruck enemies stop being
// drawn and misses are marked, the miss marker, and the banner of a finished wave.
public static partial class GameScene
{
    /// <summary>Just behind the player: enemies past it have got through.</summary>
    public const float PassLineZ = -0.5f;

    private static SceneObject BuildPassLine(Assets assets)
    {
        var line = BuildLine("PassLine", PassLineZ, new Vector3(12f, 400f, 0.5f), new Vector3(0f, -190f, 0f));
        var pass = line.AddComponent<PassLine>();
        pass.missMarker = BuildMissMarkerTemplate(assets);
        pass.markerZ = SwordZ + 0.6f;
        return line;
    }

    /// <summary>
    /// A red ring facing the camera where the enemy got through. It carries no word of its own: the
    /// sword's "Miss" popup says it, and a second word near the popup point only lands on the popups.
    /// </summary>
    private static SpawnTemplate BuildMissMarkerTemplate(Assets assets)
    {
        var root = new SceneObject("MissMarker");
        root.AddComponent<MissMarker>();
        var ring = Shape("Ring", root, assets.Ring, assets.EyeRed, Vector3.Zero, new Vector3(0.8f));
        ring.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        return new SpawnTemplate(root);
    }

    /// <summary>
    /// "WAVE CLEARED!", the wave's tally counting up under it (hits, best combo, accuracy) and a bar
    /// that runs down the seven seconds to the clear screen, high on the play screen.
    /// </summary>
    private static WaveBanner BuildWaveBanner(SceneObject play, Texture white, OrientationLayout layout)
    {
        var banner = new SceneObject("WaveBanner", play);
        // A banner has room between the pointer hint and the combo counter for the caption and the bar only.
        Place(banner, new(0.5f, 0.63f), new(440, 250));
        layout.Add(banner.GetComponent<LayoutRect>()!, Pose(new(0.5f, 0.6f), Vector2.Zero, new(440, 240)), Pose(new(0.5f, 0.51f), Vector2.Zero, new(340, 62)));
        // A dark panel behind the words: the bright sphere and gate behind them washed them out.
        Backing(banner, white, 28f);
        var caption = Label(banner, "Caption", "WAVE CLEARED!", 44, Gold, new(0.5f, 0.86f), new(440, 64), bold: true);
        layout.Add(caption.GetComponent<LayoutRect>()!, Pose(new(0.5f, 0.86f), Vector2.Zero, new(440, 60)), Pose(new(0.5f, 0.76f), Vector2.Zero, new(340, 28)));
        layout.Add(caption, 42 * (int)U, 24 * (int)U);
        var tally = banner.AddComponent<WaveTally>();
        UIText Row(string name, float y)
        {
            var row = Label(banner, name, "", 28, Ink, new(0.5f, y), new(420, 36), bold: true);
            layout.Add(row.GetComponent<LayoutRect>()!, Pose(new(0.5f, y), Vector2.Zero, new(420, 34)), Pose(new(0.5f, y), Vector2.Zero, new(330, 28)));
            layout.Add(row, 26 * (int)U, 24 * (int)U);
            layout.hiddenInBanner.Add(row.SceneObject);
            return row;
        }
        tally.hitsText = Row("Hits", 0.62f);
        tally.bestComboText = Row("BestCombo", 0.46f);
        tally.accuracyText = Row("Accuracy", 0.3f);
        // A banner has room for one row: the three figures in short.
        var compact = Label(banner, "Compact", "", 18, Ink, new(0.5f, 0.35f), new(330, 22), bold: true);
        layout.Add(compact.GetComponent<LayoutRect>()!, Pose(new(0.5f, 0.35f), Vector2.Zero, new(330, 22)), Pose(new(0.5f, 0.35f), Vector2.Zero, new(330, 22)));
        layout.Add(compact, 18 * (int)U, 18 * (int)U);
        layout.shownInBannerOnly.Add(compact.SceneObject);
        tally.compactText = compact;
        Image(banner, "BarBack", white, new Color(0f, 0.02f, 0.08f, 0.6f), new(0.5f, 0.1f), new(300, 14), radius: 7f);
        var bar = Image(banner, "Bar", white, Gold, new(0.5f, 0.1f), new(300, 14), radius: 7f);
        var w = play.AddComponent<WaveBanner>();
        w.banner = banner;
        w.bar = bar.GetComponent<LayoutRect>();
        return w;
    }
}
