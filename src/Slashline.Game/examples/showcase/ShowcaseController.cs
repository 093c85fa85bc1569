/*
 * Connects three buttons to the effects and fades the card. The scene builder fills the fields
 * before the first frame; Buttons needs at least three entries in the order burst, fade, hop,
 * while the other references are skipped when null. Each press goes through Count first, so the
 * handlers see a total that includes the current press.
 */
using System.Numerics;

namespace Slashline.Game.Examples;

/// <summary>Wires the buttons: sparks and a badge pop, the card's fade, a hop of the cube.</summary>
public sealed class ShowcaseController : Behaviour
{
    public List<Button> Buttons = new();
    public UIGroup? Card;
    public Mask? IconMask;
    public Animator? Badge;
    public RichText? BadgeText;
    public UIText? Counter;
    public ParticleSystem? Sparks;
    public PopupSpawner? Popups;
    public Transform? Cube;
    private int presses;
    private bool cardShown = true;
    private float nextFade = 2.5f;
    private TweenHandle? fade;

    protected override void OnFirstFrame()
    {
        Buttons[0].OnClick.AddListener(Burst);
        Buttons[1].OnClick.AddListener(ToggleCard);
        Buttons[2].OnClick.AddListener(HopCube);
    }

    protected override void OnUpdate()
    {
        // The card fades by itself every few seconds until someone takes over with the button.
        if (Time.GameTime >= nextFade)
        {
            nextFade = Time.GameTime + 3f;
            ToggleCard(false);
        }
    }

    private void Burst()
    {
        Count("Burst");
        Sparks?.Emit(40);
        Badge?.SetTrigger("pop");
        // Doubles per press and stops at 8: totals of 1, 2 and 3 give x2, x4 and x8. Presses of
        // the other buttons count too.
        if (BadgeText != null) BadgeText.Text = $"COMBO <b>x{Math.Min(1 << Math.Min(presses, 3), 8)}</b>";
        Popups?.Show($"Combo {presses}", Color.White);
    }

    private void ToggleCard() => ToggleCard(true);

    /// <summary>
    /// The timer passes false, which fades the card without counting a press or switching the mask.
    /// A real press moves nextFade out of reach, ending the automatic fades.
    /// </summary>
    private void ToggleCard(bool pressed)
    {
        if (pressed)
        {
            Count("Fade");
            nextFade = float.MaxValue;
            if (IconMask != null) IconMask.Enabled = !IconMask.Enabled;
        }
        if (Card == null) return;
        // Stops a fade still under way, so two tweens do not drive the same opacity.
        fade?.Kill();
        cardShown = !cardShown;
        fade = Tween.Fade(Card, cardShown ? 1f : 0.15f, 0.6f).SetEase(Ease.InOutSine);
    }

    private void HopCube()
    {
        Count("Hop");
        if (Cube == null) return;
        var p = Cube.Position;
        Tween.Jump(Cube, p, 1.2f, 2, 0.9f);
        // The shrink starts when the growth completes; 0.3 s and 0.4 s together fit within the 0.9
        // s hop.
        Tween.Scale(Cube, Vector3.One * 1.25f, 0.3f).SetEase(Ease.OutBack)
            .OnComplete(() => Tween.Scale(Cube, Vector3.One, 0.4f));
        Popups?.Show("Miss", new Color(1f, 0.45f, 0.45f));
    }

    private void Count(string what)
    {
        presses++;
        if (Counter != null) Counter.Text = $"{what} pressed \u2022 {presses} press{(presses == 1 ? "" : "es")}";
    }
}
