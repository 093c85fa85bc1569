using System.Numerics;
using Slashline.Game.UI;
using Slashline.Game.Combat;
using Slashline.Game.Effects;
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

    /// <summary>"WAVE CLEARED!" and a bar that runs down the seven seconds to the clear screen, high on the play screen.</summary>
    private static WaveBanner BuildWaveBanner(SceneObject play, Texture white, OrientationLayout layout)
    {
        var banner = new SceneObject("WaveBanner", play);
        Place(banner, new(0.5f, 0.7f), new(440, 110));
        layout.Add(banner.GetComponent<LayoutRect>()!, Pose(new(0.5f, 0.66f), Vector2.Zero, new(440, 110)), Pose(new(0.5f, 0.6f), Vector2.Zero, new(340, 90)));
        var caption = Label(banner, "Caption", "WAVE CLEARED!", 44, Gold, new(0.5f, 0.66f), new(440, 64), bold: true);
        layout.Add(caption.GetComponent<LayoutRect>()!, Pose(new(0.5f, 0.66f), Vector2.Zero, new(440, 64)), Pose(new(0.5f, 0.66f), Vector2.Zero, new(340, 50)));
        layout.Add(caption, 44 * (int)U, 32 * (int)U);
        Image(banner, "BarBack", white, new Color(0f, 0.02f, 0.08f, 0.6f), new(0.5f, 0.15f), new(300, 14), radius: 7f);
        var bar = Image(banner, "Bar", white, Gold, new(0.5f, 0.15f), new(300, 14), radius: 7f);
        var w = play.AddComponent<WaveBanner>();
        w.banner = banner;
        w.bar = bar.GetComponent<LayoutRect>();
        return w;
    }
}
