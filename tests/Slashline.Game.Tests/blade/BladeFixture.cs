/*
 * Builds a sword scene that a test can step frame by frame and inspect. The constructor makes the
 * object tree, hangs the sword and its sounds on the root, lets the caller change the sword, and
 * then places the tree in the scene. With place set to false the tree is left for the caller to
 * place. Frames then moves time on, Log holds what the scene logged, and Dispose ends the scene.
 */
using System.Numerics;
using Kestrivane;

namespace Slashline.Game.Tests.Blade;

/// <summary>
/// A scene with one small blade: "Laser" (trigger box and relay) with "rig", "Bone03" at 0.3 and
/// "origin" at 1 up the blade, linear show and hide curves, a hum, a short-sound source and three
/// clips, stepped at 60 frames per second.
/// </summary>
internal sealed class BladeFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly Scene Scene;
    public readonly MemoryLogSink Log = new();
    public readonly SceneObject Root;
    public readonly LaserSword Sword;
    public readonly LaserCollider Relay;
    public readonly BoxCollider Trigger;
    public readonly Transform Laser, Rig, Bone, Origin;
    public readonly AudioSource Hum, Instant;
    public readonly AudioClip ClipHit = Clip("hit"), ClipMove = Clip("move"), ClipShowHide = Clip("showhide");

    public BladeFixture(Action<LaserSword>? configure = null, bool place = true, int seed = 1)
    {
        Scene = new Scene("blade", seed);
        // Attached before any object is built, so messages logged while the tree is placed are
        // kept too.
        Scene.Log.AddSink(Log);
        Root = new SceneObject("Blade");
        var laser = new SceneObject("Laser", Root);
        Trigger = laser.AddComponent<BoxCollider>();
        Trigger.IsTrigger = true;
        // A centre at 0.5 and a height of 1 make the box run from 0 to 1 up the blade, ending at
        // "origin".
        Trigger.Center = new Vector3(0, 0.5f, 0);
        Trigger.Size = new Vector3(0.1f, 1f, 0.1f);
        Relay = laser.AddComponent<LaserCollider>();
        var rig = new SceneObject("rig", laser);
        var bone = new SceneObject("Bone03", rig);
        bone.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var origin = new SceneObject("origin", rig);
        origin.Transform.LocalPosition = new Vector3(0, 1f, 0);
        origin.Transform.LocalEulerAngles = LaserSword.RestBoneAngles;
        Laser = laser.Transform;
        Rig = rig.Transform;
        Bone = bone.Transform;
        Origin = origin.Transform;

        Sword = Root.AddComponent<LaserSword>();
        Hum = Root.AddComponent<AudioSource>();
        Instant = Root.AddComponent<AudioSource>();
        Hum.Clip = Clip("hum");
        Hum.Loop = true;
        Sword.audioIdle = Hum;
        Sword.audioInstant = Instant;
        Sword.clipHit = ClipHit;
        Sword.clipMove = ClipMove;
        Sword.clipShowHide = ClipShowHide;
        // The curves end at 0.8 and 0.1 rather than 1 and 0, so the end value tells which one was
        // read.
        Sword.curveScaleUp = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 0.8f));
        Sword.curveScaleDown = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 0.1f));
        // Runs after the defaults, so it can replace them, and before placing, so the sword enters
        // the scene with the changes made.
        configure?.Invoke(Sword);
        if (place) Scene.Place(Root);
    }

    public static AudioClip Clip(string name) => AudioClip.Silence(name, 0.1f);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Scene.Frame(Dt);
    }

    /// <summary>The distance from the trailing target to the tip.</summary>
    public float Lag => Vector3.Distance(Sword.boneTarget!.Position, Origin.Position);

    public void Dispose() => Scene.Dispose();
}
