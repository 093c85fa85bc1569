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

    public static readonly Color ComboColor = new(1f, 1f, 1f, 1f);
    public static readonly Color MissColor = new(1f, 0.5882353f, 0.5882353f, 1f);

    protected override void OnCreate() => ClaimInstance(ref instance);

    public void OnCollisionBegin(Collision collision)
    {
        var other = collision.Collider;
        switch (other.Tag)
        {
            case GameTags.Enemy:
                {
                    var point = collision.GetContact(0).Point;
                    other.GetComponent<EnemyController>()!.Hit(true, point);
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
                ChangeForce();
                other.GetComponent<EnemyController>()!.Bomb(true);
                break;
        }
    }

    public void Init()
    {
        combo = 0;
        ChangeForce();
    }

    public void Combo()
    {
        combo++;
        ShowPopupText("Combo " + combo.ToString(CultureInfo.InvariantCulture), ComboColor);
        ChangeForce();
    }

    public void Miss()
    {
        combo = 0;
        ShowPopupText("Miss", MissColor);
        ChangeForce();
    }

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

    public void ShowPopupText(string text, Color color)
    {
        var popup = Scene!.Spawn(popupTextPrefab, popupTextTransform.Position, Quaternion.Identity);
        var controller = popup.GetComponent<UITextController>()!;
        controller.popupTextColor = color;
        controller.ShowPopupText(text);
    }
}
