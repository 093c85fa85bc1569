using System.Globalization;
using System.Numerics;
using Slashline.Game;
using Slashline.Game.Effects;
using Slashline.Game.Flow;

namespace Slashline.Game.Combat;

/// <summary>
/// The sword: turns its collision contacts into enemy reactions and keeps the combo, shown as a
/// popup text and as the force effect that grows with it. Every rise of the combo speeds up the
/// light target's sweep.
/// </summary>
public sealed class SwordController : Behaviour, IContactHandler
{
    public static SwordController? instance;

    public SpawnTemplate popupTextPrefab = null!;
    public Transform popupTextTransform = null!;
    [RuntimeState] public int combo;
    public SceneObject force = null!;
    [Limits(0f, 2f), Tooltip("Size of the force effect at no combo.")] public float minForceScale = 0.05f;
    [Limits(0f, 2f), Tooltip("Size of the force effect at the highest combo.")] public float maxForceScale = 0.2f;

    /// <summary>The combo from which the force effect has its largest scale.</summary>
    public const int MaxForceCombo = 10;

    /// <summary>Raised when the combo rises, with the new combo: the combo counter, praise and flash follow it.</summary>
    [RuntimeState] public DesignerEvent<int> comboRaised = new();
    /// <summary>Raised when the combo falls to zero: a miss, a bomb or a level load.</summary>
    [RuntimeState] public DesignerEvent comboReset = new();
    /// <summary>Raised on every miss (an enemy through the damage line); the miss limit counts these.</summary>
    [RuntimeState] public DesignerEvent missed = new();

    /// <summary>
    /// Whether a miss shows its "Miss" popup. The scene turns it off once the wave is done or the level
    /// is lost, so a late miss does not land on the tally or the game-over screen, and on at each level start.
    /// </summary>
    [RuntimeState] public bool missPopups = true;

    /// <summary>
    /// The plane of the last strike (sword or deflected beam), which the struck enemy's broken copy is
    /// cut along (<see cref="SwingCut"/>): its normal, and a point of it.
    /// </summary>
    [RuntimeState] public Vector3 strikeNormal = Vector3.UnitX;
    [RuntimeState] public Vector3 strikePoint;

    [RuntimeState] private Vector3 lastPosition;
    [RuntimeState] private Vector3 velocity;
    [RuntimeState] private bool tracked;
    // The "Combo N" popup on screen: one at a time, so the number agrees with the counter's.
    [RuntimeState] private SceneObject? comboPopup;

    public static readonly Color ComboColor = new(1f, 1f, 1f, 1f);
    public static readonly Color MissColor = new(1f, 0.5882353f, 0.5882353f, 1f);

    protected override void OnCreate() => ClaimInstance(ref instance);

    // The sword's own velocity, for the plane of a cut along the swing.
    protected override void OnPhysicsStep()
    {
        var p = Transform.Position;
        velocity = tracked ? (p - lastPosition) / Time.DeltaTime : Vector3.Zero;
        lastPosition = p;
        tracked = true;
    }

    /// <summary>Whether the game is in play (or runs without a game manager, as a bare sword does).</summary>
    internal static bool InPlay => GameManager.instance is not { } game || game.gameState == GameManager.GameState.Playing;

    /// <summary>World velocity of the sword over the last physics step.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>
    /// The normal of the plane a strike cuts along: the plane holds the blade and the way the blade
    /// moves through the struck object (the sword's motion less the object's own). A blade at rest cuts
    /// along the enemy's path.
    /// </summary>
    public Vector3 SwingNormal(Vector3 objectVelocity)
    {
        var blade = Vector3.Normalize(Transform.TransformDirection(Vector3.UnitX));
        var through = velocity - objectVelocity;
        var n = Vector3.Cross(blade, through);
        if (n.LengthSquared() < 1e-8f) n = Vector3.Cross(blade, Vector3.UnitZ);
        return n.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(n);
    }

    public void OnCollisionBegin(Collision collision)
    {
        // Strikes count only in play: a drag held past a lost level would go on scoring, popping
        // combos and flashing behind the game-over screen.
        if (!InPlay) return;
        var other = collision.Collider;
        switch (other.Tag)
        {
            case GameTags.Enemy:
                {
                    var point = collision.GetContact(0).Point;
                    var enemy = other.GetComponent<EnemyController>()!;
                    strikeNormal = SwingNormal(new Vector3(0f, 0f, -enemy.moveForwardSpeed));
                    strikePoint = point;
                    enemy.Hit(true, point);
                    break;
                }
            case GameTags.EnemySliced:
                other.GetComponent<EnemyController>()!.Hit(false, Vector3.Zero);
                break;
            case GameTags.LaserBeam:
                {
                    var enemy = other.GetComponent<EnemyController>()!;
                    enemy.Bounce();
                    var beam = other.GetComponent<LaserController>()!;
                    beam.isActive = true;
                    // A deflected beam flies away and never reaches the clear line: count it now.
                    GameClearLineController.instance!.CountDeparture(enemy);
                    break;
                }
            case GameTags.Bomb:
                CameraController.instance!.ShakeCamera();
                combo = 0;
                EndComboPopup();
                ChangeForce();
                comboReset.Raise();
                other.GetComponent<EnemyController>()!.Bomb(true);
                break;
        }
    }

    public void Init()
    {
        combo = 0;
        EndComboPopup();
        ChangeForce();
        comboReset.Raise();
    }

    public void Combo()
    {
        combo++;
        EndComboPopup();
        comboPopup = ShowPopupText("Combo " + combo.ToString(CultureInfo.InvariantCulture), ComboColor);
        ChangeForce();
        comboRaised.Raise(combo);
    }

    public void Miss()
    {
        combo = 0;
        EndComboPopup();
        if (missPopups) ShowPopupText("Miss", MissColor);
        ChangeForce();
        comboReset.Raise();
        missed.Raise();
    }

    /// <summary>Misses show their popup again (a level has started).</summary>
    public void ShowMissPopups() => missPopups = true;

    /// <summary>Misses show no popup until <see cref="ShowMissPopups"/> (the wave is done, or the level lost).</summary>
    public void HideMissPopups() => missPopups = false;

    public void ChangeForce()
    {
        if (combo == 0)
        {
            force.SetActive(false);
            return;
        }
        force.SetActive(true);
        float t = Math.Clamp(combo / (float)MaxForceCombo, 0f, 1f);
        float s = minForceScale + (maxForceScale - minForceScale) * t;
        force.Transform.LocalScale = new Vector3(s, s, s);
        LightTargetController.instance!.ChangeSpeed();
    }

    public SceneObject ShowPopupText(string text, Color color)
    {
        var popup = Scene!.Spawn(popupTextPrefab, popupTextTransform.Position, Quaternion.Identity);
        var controller = popup.GetComponent<UITextController>()!;
        controller.popupTextColor = color;
        controller.ShowPopupText(text);
        return popup;
    }

    // A combo popup still fading would show the old number beside the new one (or beside the
    // counter's reset): it goes at once, hidden now so the next popup takes its place in the stack.
    private void EndComboPopup()
    {
        if (comboPopup is { Exists: true })
        {
            comboPopup.SetActive(false);
            SceneObject.Destroy(comboPopup);
        }
        comboPopup = null;
    }
}
