/*
 * Checks that spawning from a SpawnTemplate makes an independent copy of an object tree. The tests
 * build a tree outside the scene, wrap it in a template, spawn copies, and compare the fields of
 * the copied Enemy with those of the source. References into the tree must lead to the matching
 * part of the copy, while outside objects and assets stay shared. The template's own objects stay
 * out of the scene, so their hooks do not run.
 */
using System.Numerics;

namespace Slashline.Engine.Tests.Core;

public class SpawnTests : IDisposable
{
    private readonly Scene scene = new("spawn");
    public void Dispose() => scene.Dispose();

    private sealed class Enemy : Behaviour
    {
        public float speed = 1f;
        public SceneObject? lightChild;
        public Enemy? self;
        public SceneObject? playerLine;      // outside the tree: kept
        public Mesh? mesh;                   // an asset: shared
        /// <summary>
        /// The copy needs a list of its own, whose entries are re-pointed like single references.
        /// </summary>
        public List<SceneObject> parts = new();
        public DesignerEvent onHit = new();
        public ScoredEvent onScored = new();
        public int created;
        public int hits;

        protected internal override void OnCreate() => created++;
        public void CountHit() => hits++;
        public void AddHits(int n) => hits += n;
    }

    /// <summary>A designer event type of the game's own, as the blade declares them.</summary>
    private sealed class ScoredEvent : DesignerEvent<int>;

    [Fact]
    public void A_copy_re_points_references_inside_the_tree_and_keeps_those_outside()
    {
        var line = scene.CreateObject("PlayerLine");
        var root = new SceneObject("EnemyCube") { Tag = "Enemy" };
        var light = new SceneObject("Light", root);
        // Differs from the default on purpose, to show that the active state is copied too.
        light.SetActive(false);
        var piece = new SceneObject("Cube", root);
        var e = root.AddComponent<Enemy>();
        e.speed = 3f;
        e.lightChild = light;
        e.self = e;
        e.playerLine = line;
        e.mesh = Primitives.Cube();
        e.parts.Add(piece);
        // The listener's target lies inside the tree, so the copy's event has to call the copy.
        // Raise adds 1 and then 10 to c.hits, giving 11, and e.hits stays 0.
        e.onHit.AddListener(e.CountHit);
        e.onScored.AddListener(e.AddHits);
        var template = new SpawnTemplate(root);

        var copy = scene.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var c = copy.GetComponent<Enemy>()!;
        Assert.NotSame(e, c);
        Assert.Equal(3f, c.speed);
        Assert.Equal("Enemy", copy.Tag);
        Assert.Same(copy.Find("Light"), c.lightChild);
        Assert.False(c.lightChild!.ActiveSelf);
        Assert.Same(c, c.self);
        Assert.Same(line, c.playerLine);
        Assert.Same(e.mesh, c.mesh);
        Assert.NotSame(e.parts, c.parts);
        Assert.Same(copy.Find("Cube"), Assert.Single(c.parts));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        c.onHit.Raise();
        Assert.Equal(1, c.hits);
        // The copy keeps the derived event type and is not reduced to DesignerEvent<int>.
        Assert.IsType<ScoredEvent>(c.onScored);
        c.onScored.Raise(10);
        Assert.Equal(11, c.hits);
        Assert.Equal(0, e.hits);

        // The template itself never runs: only its copies are created.
        Assert.Equal(0, e.created);
        Assert.Equal(1, c.created);
        Assert.Null(e.Scene);
    }

    [Fact]
    public void Copies_under_a_parent_keep_their_world_pose_and_are_independent_of_each_other()
    {
        var parent = scene.CreateObject("Parent", new Vector3(10, 0, 0));
        var root = new SceneObject("T");
        root.AddComponent<Enemy>();
        var t = new SpawnTemplate(root);
        // The position passed to Spawn is in world space even with a parent: at x = 1 under a
        // parent at x = 10 the local x is 1 - 10 = -9.
        var a = scene.Spawn(t, new Vector3(1, 0, 0), Quaternion.Identity, parent.Transform);
        var b = scene.Spawn(t, new Vector3(2, 0, 0), Quaternion.Identity);
        Assert.Same(parent, a.Parent);
        Assert.Equal(new Vector3(-9, 0, 0), a.Transform.LocalPosition);
        a.GetComponent<Enemy>()!.speed = 9;
        Assert.Equal(1f, b.GetComponent<Enemy>()!.speed);

        SceneObject.Destroy(a);
        scene.Frame(0.02f);
        Assert.False(a.Exists);
        Assert.True(b.Exists);
        // Destroying a copy leaves the template usable for later spawns.
        Assert.True(t.Root.Exists);
    }
}
