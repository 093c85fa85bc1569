using System.Collections;
using System.Numerics;

using Slashline.Game;

namespace Kestrivane;

/// <summary>
/// A glowing energy blade. It shows and hides its body ("rig") along designer curves, keeps its
/// light, particles and sounds in step, bends the body behind fast movements by aiming one bone
/// ("Bone03") away from a trailing target that chases the tip ("origin"), plays a swing sound on
/// fast moves and can flicker. Contacts arrive through the <see cref="LaserCollider"/> relay on
/// "Laser" (see LaserSword.Contact.cs). The blade's enabled switch is its shown state.
/// </summary>
public sealed partial class LaserSword : Behaviour
{
    /// <summary>Local Euler angles of the bone while the blade is at rest; they suit the bone of our blade body.</summary>
    public static readonly Vector3 RestBoneAngles = new(0f, 0f, 269.7f);

    [DesignerField] internal bool enableAtStart = true;

    [DesignerField, Section("Laser"), Limits(12, 40)] internal float laserFadeSpeed = 18f;
    [DesignerField] internal float laserShowTime = 0.3f;
    [DesignerField] internal float laserHideTime = 0.3f;
    [DesignerField] internal AnimationCurve? curveScaleUp;
    [DesignerField] internal AnimationCurve? curveScaleDown;

    [DesignerField, Section("Slice")] internal bool slicing = true;
    [DesignerField] internal bool sliceablePieces = true;
    [DesignerField] internal bool attachRigidBodies = true;
    [DesignerField] internal bool attachColliders = true;
    [DesignerField] internal string sliceTag = "Player";
    [DesignerField] internal Material? slicedMaterial;
    [DesignerField] internal PhysicsMaterial? slicedPhysicMaterial;

    [DesignerField, Section("Flickering")] internal bool flickering;
    [DesignerField, Limits(0.01f, 0.05f)] internal float flickRate = 0.025f;
    [DesignerField, Limits(0.1f, 0.9f)] internal float flickMin = 0.5f;
    [DesignerField, Limits(1, 8)] internal float lightMultiplier = 2f;
    [DesignerField] internal Light? laserLight;

    [DesignerField, Section("Lens Flare")] internal LensFlare? contactLensFlare;
    [DesignerField, Limits(0, 50)] internal float lensMin = 50f;
    [DesignerField, Limits(50, 100)] internal float lensMax = 70f;

    [DesignerField, Section("Particles")] internal ParticleSystem? lightning_particle;
    [DesignerField] internal ParticleSystem? smoke_particle;

    [DesignerField, Section("Audio"), Limits(0.1f, 0.5f)] internal float hitSoundCooldown = 0.3f;
    [DesignerField] internal AudioSource? audioIdle;
    [DesignerField] internal AudioSource? audioInstant;
    [DesignerField] internal AudioClip? clipHit;
    [DesignerField] internal AudioClip? clipMove;
    [DesignerField] internal AudioClip? clipShowHide;

    [DesignerField, Section("Events")] internal TriggerEvent? OnContactEnter = new();
    [DesignerField] internal TriggerEvent? OnContactStay = new();
    [DesignerField] internal TriggerEvent? OnContactExit = new();
    [DesignerField] internal SliceEventOne? OnSliceStart = new();
    [DesignerField] internal SliceEventTwo? OnSliceEnd = new();

    /// <summary>
    /// Sets up the two pieces of a cut (the cut object, the new one) in place of the "Slice" switches,
    /// before <see cref="OnSliceEnd"/>: a scene whose pieces differ gives them their tag, layer, bodies
    /// and colliders here, once.
    /// </summary>
    internal Action<SceneObject, SceneObject>? setUpPieces;

    // ---- run-time state ----
    [RuntimeState] internal bool reset;
    [RuntimeState] internal int laserLayerIndex;
    [RuntimeState] internal float lerpTime;
    [RuntimeState] internal float currentTime;
    [RuntimeState] internal float flickTimer;
    [RuntimeState] internal float hitAudioTimer;
    [RuntimeState] internal int laserLayerMask;
    [RuntimeState] internal LineHit rHit;
    [RuntimeState] internal Vector3 collStartPoint;
    // The entry point of each sliceable collider inside the blade, until it leaves.
    [RuntimeState] private Dictionary<Collider, Vector3> entries = new();
    [RuntimeState] private List<Collider> staleEntries = new();
    [RuntimeState] internal Vector3 collEndPoint_1;
    [RuntimeState] internal Vector3 collEndPoint_2;
    [RuntimeState] internal Transform? boneTarget;
    [RuntimeState] internal Transform laserTrans = null!;
    [RuntimeState] internal Transform laserBone = null!;
    [RuntimeState] internal Transform rigTrans = null!;
    [RuntimeState] internal Transform origin = null!;
    [RuntimeState] internal LaserCollider laserCollider = null!;

    /// <summary>Whether the blade is shown (its enabled switch).</summary>
    public bool IsShown => Enabled;

    protected override void OnCopied(Component original)
    {
        // A copy is a new blade: nothing is inside it yet.
        entries = new();
        staleEntries = new();
    }

    protected override void OnFirstFrame()
    {
        // The four parts and the relay are required; a missing one fails here with a clear message.
        laserTrans = Transform.Find("Laser") ?? throw Missing("Laser");
        rigTrans = laserTrans.Find("rig") ?? throw Missing("Laser/rig");
        laserBone = rigTrans.Find("Bone03") ?? throw Missing("Laser/rig/Bone03");
        origin = rigTrans.Find("origin") ?? throw Missing("Laser/rig/origin");
        laserCollider = laserTrans.SceneObject.GetComponent<LaserCollider>()
            ?? throw new InvalidOperationException($"'{laserTrans.Name}' of blade '{Name}' has no LaserCollider");

        laserLayerMask = 1 << GameLayers.LaserSword;
        laserLayerIndex = GameLayers.LaserSword;

        laserCollider.OnCollEnter += TriggerEnter;
        laserCollider.OnCollStay += TriggerStay;
        laserCollider.OnCollExit += TriggerExit;

        Enabled = false;
        laserCollider.Enable = false;

        rigTrans.LocalScale = Vector3.Zero;

        CreateTarget();

        if (enableAtStart) Enable();
    }

    private InvalidOperationException Missing(string path) => new($"blade '{Name}' has no part '{path}'");

    private void CreateTarget()
    {
        var target = new SceneObject("_laser_point");
        Scene!.Place(target);
        boneTarget = target.Transform;
        boneTarget.Position = origin.Position;
        laserBone.LocalEulerAngles = origin.LocalEulerAngles;
        boneTarget.EulerAngles = origin.EulerAngles;
    }

    /// <summary>Shows the blade; does nothing when it is already shown.</summary>
    public void Enable()
    {
        if (Enabled) return;
        Enabled = true;
        laserCollider.Enable = true;
        if (boneTarget != null) boneTarget.Position = origin.Position;
        StartRoutine(IE_ScaleLaser(laserShowTime, curveScaleUp!));
        hitAudioTimer = 0f;
        audioIdle?.Play();
        PlayInstant(clipShowHide);
        if (laserLight != null) laserLight.Enabled = true;
        PlayIfActive(lightning_particle);
        PlayIfActive(smoke_particle);
    }

    /// <summary>Hides the blade; does nothing when it is already hidden.</summary>
    public void Disable()
    {
        if (!Enabled) return;
        Enabled = false;
        laserCollider.Enable = false;
        StartRoutine(IE_ScaleLaser(laserHideTime, curveScaleDown!));
        audioIdle?.Stop();
        PlayInstant(clipShowHide);
        if (laserLight != null) laserLight.Enabled = false;
        StopIfActive(lightning_particle);
        StopIfActive(smoke_particle);
        if (contactLensFlare != null) contactLensFlare.Enabled = false;
    }

    /// <summary>Plays a one-off sound (show, hide, hit) on the blade's instant source, when it has one.</summary>
    private void PlayInstant(AudioClip? clip)
    {
        if (audioInstant == null) return;
        audioInstant.Clip = clip;
        audioInstant.Play();
    }

    private static void PlayIfActive(ParticleSystem? p)
    {
        if (p != null && p.SceneObject.ActiveInHierarchy) p.Play();
    }

    private static void StopIfActive(ParticleSystem? p)
    {
        if (p != null && p.SceneObject.ActiveInHierarchy) p.Stop();
    }

    /// <summary>
    /// Scales "rig" uniformly along <paramref name="curve"/> over <paramref name="duration"/> seconds.
    /// Never stopped: a show and a hide started close together both write until each has run out.
    /// </summary>
    private IEnumerator IE_ScaleLaser(float duration, AnimationCurve curve)
    {
        float timer = 0f;
        while (timer < duration)
        {
            timer = Math.Clamp(timer + Time.DeltaTime, 0f, duration);
            float s = curve.Evaluate(timer / duration);
            rigTrans.LocalScale = new Vector3(s, s, s);
            yield return null;
        }
    }

    protected override void OnUpdate()
    {
        UpdateLaser();
        CheckHitAudioTime();
    }

    private void UpdateLaser()
    {
        if (boneTarget == null || !boneTarget.SceneObject.Exists) return;
        float dt = Time.DeltaTime;
        var originPos = origin.Position;
        var old = boneTarget.Position;
        var moved = old + (originPos - old) * Math.Clamp(lerpTime, 0f, 1f);
        boneTarget.Position = moved;

        float d = Vector3.Distance(moved, originPos);
        if (d > 0.1f)
        {
            reset = false;
            currentTime = 0f;
            AimBone(dt);
        }
        else if (reset)
        {
            laserBone.LocalEulerAngles = RestBoneAngles;
        }
        else
        {
            AimBone(dt);
        }

        currentTime += dt;
        if (currentTime > lerpTime - 0.1f) reset = true;
    }

    private void AimBone(float dt)
    {
        var dir = laserBone.Position - boneTarget!.Position;
        // A target sitting on the bone gives no direction; the bone then keeps its pose.
        if (dir.LengthSquared() > 1e-12f) laserBone.Rotation = MathEx.FromToRotation(Vector3.UnitX, dir);
        lerpTime = dt * laserFadeSpeed;
    }

    private void CheckHitAudioTime()
    {
        hitAudioTimer += Time.DeltaTime;
        if (hitAudioTimer > hitSoundCooldown && Vector3.Distance(boneTarget!.Position, origin.Position) > 0.7f)
        {
            hitAudioTimer = 0f;
            if (audioInstant != null)
            {
                audioInstant.Clip = clipMove;
                audioInstant.Play();
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!flickering) return;
        flickTimer += Time.FixedDeltaTime;
        if (flickTimer > flickRate)
        {
            flickTimer = 0f;
            float f = SharedRandom.Range(flickMin, 1f);
            rigTrans.LocalScale = new Vector3(f, 1f, f);
            if (laserLight != null) laserLight.Intensity = f * lightMultiplier;
        }
    }
}
