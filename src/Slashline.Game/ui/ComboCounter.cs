using System.Globalization;
using System.Numerics;
using Slashline.Game.Effects;
using Slashline.Game.Flow;

namespace Slashline.Game.UI;

/// <summary>
/// The combo as the player feels it: a counter on the play screen that always shows the multiplier
/// the next hit scores with (x1, x2, x4, x8) and the combo under it, popping on every hit and more at
/// each step; at the steps a praise word, a rising chime and a stronger flash; on every hit a screen
/// flash and a hit-stop that grow with the multiplier. Bound by the scene to the sword's
/// <c>comboRaised</c> and <c>comboReset</c> events.
/// </summary>
public sealed class ComboCounter : Behaviour
{
    public UIText? multiplierText;
    public UIText? comboText;
    /// <summary>What pops: the counter's group.</summary>
    public Transform? counter;
    public UIText? praiseText;
    public UIGroup? praiseGroup;
    public RawImage? flash;
    public AudioSource? stepSound;
    public HitStop? hitStop;

    /// <summary>Praise at the steps x2, x4 and x8.</summary>
    public string[] praise = ["NICE!", "GREAT!", "AMAZING!"];
    /// <summary>The counter's colour at x1, x2, x4 and x8.</summary>
    public Color[] stepColors =
    [
        new(0.85f, 0.9f, 1f), new(0.35f, 0.9f, 1f), new(1f, 0.82f, 0.25f), new(1f, 0.35f, 0.9f),
    ];
    /// <summary>The flash's opacity on a hit at x1, x2, x4 and x8.</summary>
    public float[] flashAlpha = [0.05f, 0.09f, 0.14f, 0.22f];
    public float flashSeconds = 0.22f;
    public float praiseSeconds = 0.9f;

    [RuntimeState] private int step;
    [RuntimeState] private float pop;
    [RuntimeState] private float flashLeft;
    [RuntimeState] private float flashPeak;
    [RuntimeState] private float praiseLeft;

    /// <summary>The multiplier's step for a combo: 0 (x1) to 3 (x8), that of the next hit's points.</summary>
    public static int StepOf(int combo) => LevelManager.ComboFactor(combo) switch
    {
        1 => 0,
        2 => 1,
        4 => 2,
        _ => 3,
    };

    public int Step => step;

    protected override void OnFirstFrame()
    {
        Show(0);
        if (praiseGroup != null)
        {
            praiseGroup.Alpha = 0f;
            praiseGroup.SceneObject.SetActive(false);
        }
        if (flash != null) flash.Color = flash.Color with { A = 0f };
    }

    /// <summary>The combo rose to <paramref name="combo"/>.</summary>
    public void Raised(int combo)
    {
        int now = StepOf(combo);
        bool stepped = now > step;
        Show(combo);
        pop = stepped ? 1f : MathF.Max(pop, 0.35f);
        flashPeak = flashAlpha[Math.Min(now, flashAlpha.Length - 1)] * (stepped ? 1.8f : 1f);
        flashLeft = flashSeconds;
        if (flash != null) flash.Color = stepColors[now] with { A = flashPeak };
        hitStop?.Hit(now);
        if (!stepped) return;
        if (praiseText != null)
        {
            praiseText.Text = praise[Math.Min(now - 1, praise.Length - 1)];
            praiseText.Color = stepColors[now];
            praiseLeft = praiseSeconds;
            praiseGroup?.SceneObject.SetActive(true);
        }
        if (stepSound != null)
        {
            stepSound.Pitch = MathF.Pow(1.19f, now - 1);
            stepSound.Play();
        }
    }

    /// <summary>The combo fell to zero: back to x1.</summary>
    public void Reset() => Show(0);

    private void Show(int combo)
    {
        step = StepOf(combo);
        if (multiplierText != null)
        {
            multiplierText.Text = "x" + LevelManager.ComboFactor(combo).ToString(CultureInfo.InvariantCulture);
            multiplierText.Color = stepColors[step];
        }
        if (comboText != null) comboText.Text = combo > 0 ? "COMBO " + combo.ToString(CultureInfo.InvariantCulture) : "";
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (counter != null)
        {
            pop = MathF.Max(0f, pop - dt * 4f);
            counter.LocalScale = new Vector3(1f + 0.15f * pop * pop);
        }
        if (flash != null && flashLeft > 0f)
        {
            flashLeft = MathF.Max(0f, flashLeft - dt);
            flash.Color = flash.Color with { A = flashPeak * flashLeft / flashSeconds };
        }
        if (praiseGroup != null && praiseGroup.SceneObject.ActiveSelf)
        {
            praiseLeft = MathF.Max(0f, praiseLeft - dt);
            if (praiseLeft <= 0f) praiseGroup.SceneObject.SetActive(false);
            float t = 1f - praiseLeft / praiseSeconds;
            praiseGroup.Alpha = praiseLeft <= 0f ? 0f : MathF.Min(1f, praiseLeft / (praiseSeconds * 0.35f));
            // It grows into its box and no further, so it never leaves its place.
            praiseGroup.Transform.LocalScale = new Vector3(praiseLeft <= 0f ? 1f : 0.7f + 0.3f * MathF.Min(1f, t * 5f));
        }
    }
}
