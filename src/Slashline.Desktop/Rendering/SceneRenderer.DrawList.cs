using System.Numerics;
using System.Runtime.CompilerServices;
using Slashline.Engine.Core;
using Slashline.Engine.Rendering;
using EngineColor = Slashline.Engine.Core.Color;
using Material = Slashline.Engine.Rendering.Material;

namespace Slashline.Desktop.Rendering;

// The frame's draw list: one item per sub-mesh of every active renderer, built once per frame, and
// the sort keys that order it (opaque by program, family, mesh and material; blended back to front).
public sealed partial class SceneRenderer
{
    private struct DrawItem
    {
        public GpuMesh Gpu;
        public int SubMesh;
        public Material Material;
        public GpuShader Shader;
        public Matrix4x4 World;
        // Both in rlgl's layout, worked out once per frame for every camera that draws the item.
        public Matrix4x4 GlModel;
        public Matrix4x4 GlNormal;
        public int LayerBit;
        public bool Wireframe;
        public float Distance;
        public int Queue;
        public int Index;
        public int MaterialKey;
        // Equal for materials that differ at most in colour and emission (copies of one material
        // tinted apart, like the track's line lights): one instanced draw can take them all.
        public int FamilyKey;
    }

    // Blending is the material's own choice; the program only shades.
    private static bool IsAdditive(in DrawItem d) => d.Material.Blend == Engine.Rendering.BlendMode.Additive;

    // Comparisons made once: List.Sort(IComparer) wraps the comparer in a new delegate on every call.
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue)
        : a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance)
        : a.Index.CompareTo(b.Index);

    // Opaque draws grouped so that a program is bound once per run of equal ones; within those by
    // material family, mesh and sub-mesh, so that a run of one mesh binds its vertex array once and
    // goes to the GPU as one instanced draw; and by material, so that its uniforms are set once.
    private static readonly Comparison<DrawItem> ByShaderMaterialAndMesh = static (a, b) =>
        a.Shader.Id != b.Shader.Id ? a.Shader.Id.CompareTo(b.Shader.Id)
        : a.FamilyKey != b.FamilyKey ? a.FamilyKey.CompareTo(b.FamilyKey)
        : a.Gpu.Vao != b.Gpu.Vao ? a.Gpu.Vao.CompareTo(b.Gpu.Vao)
        : a.SubMesh != b.SubMesh ? a.SubMesh.CompareTo(b.SubMesh)
        : !ReferenceEquals(a.Material, b.Material) && a.MaterialKey != b.MaterialKey ? a.MaterialKey.CompareTo(b.MaterialKey)
        : a.Index.CompareTo(b.Index);

    // The frame's draws, built once in BeginFrame: opaque ones already in drawing order, blended ones
    // in scene order (their order depends on the camera's position). Each camera takes those in its mask.
    private readonly List<DrawItem> frameOpaque = new();
    private readonly List<DrawItem> frameBlended = new();
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> blended = new();

    /// <summary>Every active renderer's draws, once per frame: mesh on the GPU, material, program and matrices.</summary>
    private void BuildFrameDrawList()
    {
        frameOpaque.Clear();
        frameBlended.Clear();
        shadows.BeginFrame();
        int index = 0;
        foreach (var r in renderers)
        {
            var o = r.SceneObject;
            var mc = o.GetComponent<MeshComponent>();
            var mesh = mc?.SharedMesh;
            if (mesh == null) continue;
            var gpu = meshCache.Get(mesh, frame);
            if (gpu == null) continue;
            var world = o.Transform.LocalToWorld;
            var glModel = GlConventions.ToRaylib(world);
            // The GL normal matrix is the inverse transpose of the GL model matrix (the transpose of
            // the row-vector world matrix); written as a row-vector matrix, that is Transpose(inverse),
            // which in rlgl's layout is the inverse itself.
            Matrix4x4.Invert(world, out var inverse);
            if (shadows.Active) shadows.AddMesh(o, r, mesh, in world);
            for (int s = 0; s < gpu.SubMeshCount; s++)
            {
                var mat = r.MaterialFor(s);
                if (mat == null || gpu.Counts[s] == 0) continue;
                var shader = Shaders.For(mat);
                var item = new DrawItem
                {
                    Gpu = gpu,
                    SubMesh = s,
                    Material = mat,
                    Shader = shader,
                    World = world,
                    GlModel = glModel,
                    GlNormal = inverse,
                    LayerBit = 1 << o.Layer,
                    Wireframe = r.Wireframe,
                    Queue = mat.RenderQueue,
                    Index = index++,
                    MaterialKey = RuntimeHelpers.GetHashCode(mat),
                    FamilyKey = FamilyOf(mat),
                };
                if (mat.Blend == Engine.Rendering.BlendMode.Opaque) frameOpaque.Add(item);
                else frameBlended.Add(item);
            }
        }
        if (frameOpaque.Count > 1) frameOpaque.Sort(ByShaderMaterialAndMesh);
    }

    /// <summary>The frame's draws in the camera's culling mask: opaque ones in the frame's order, blended ones back to front from it.</summary>
    private void TakeCameraDrawLists(Camera cam, Vector3 camPos)
    {
        opaque.Clear();
        blended.Clear();
        int mask = cam.CullingMask;
        foreach (var d in frameOpaque)
            if ((mask & d.LayerBit) != 0) opaque.Add(d);
        foreach (var d in frameBlended)
        {
            if ((mask & d.LayerBit) == 0) continue;
            var item = d;
            item.Distance = Vector3.DistanceSquared(d.World.Translation, camPos);
            blended.Add(item);
        }
        if (blended.Count > 1) blended.Sort(BackToFront);
    }

    /// <summary>
    /// How many draws from <paramref name="start"/> on can go as one: same program, mesh, sub-mesh and
    /// wireframe, and materials alike apart from colour and emission (which go per instance).
    /// </summary>
    private static int RunLength(ReadOnlySpan<DrawItem> items, int start, int max)
    {
        ref readonly var a = ref items[start];
        int end = start + 1;
        while (end < items.Length && end - start < max)
        {
            ref readonly var b = ref items[end];
            if (!ReferenceEquals(a.Shader, b.Shader) || !ReferenceEquals(a.Gpu, b.Gpu) || a.SubMesh != b.SubMesh
                || a.Wireframe != b.Wireframe || a.FamilyKey != b.FamilyKey || !AlikeButColour(a.Material, b.Material)) break;
            end++;
        }
        return end - start;
    }

    /// <summary>A key equal for materials that <see cref="AlikeButColour"/> (equal keys can still differ: the run checks).</summary>
    private static int FamilyOf(Material m)
    {
        // A sum of the entries' hashes, so that two copies whose dictionaries were filled in another order still meet.
        int sum = m.MainTexture != null ? RuntimeHelpers.GetHashCode(m.MainTexture) : 0;
        if (m.Floats is Dictionary<int, float> floats)
            foreach (var (id, v) in floats) sum += Mix(id, BitConverter.SingleToInt32Bits(v));
        if (m.Colors is Dictionary<int, EngineColor> colors)
            foreach (var (id, c) in colors)
                if (!PerInstance(id))
                    sum += Mix(id, Mix(Mix(BitConverter.SingleToInt32Bits(c.R), BitConverter.SingleToInt32Bits(c.G)),
                        Mix(BitConverter.SingleToInt32Bits(c.B), BitConverter.SingleToInt32Bits(c.A))));
        return sum;
    }

    // Not HashCode.Combine: its seed differs between processes, and the key orders draws.
    private static int Mix(int a, int b) => (int)BitOperations.RotateLeft((uint)a * 0x9E3779B1u, 13) ^ b * 0x27D4EB2D;

    // The colour properties an instanced draw takes per object; every other property must match.
    private static bool PerInstance(int id) => id == ShaderProperty.Color || id == EmissionColorId;

    /// <summary>Whether the two materials draw alike but for their colour and emission: same texture, same other properties.</summary>
    private static bool AlikeButColour(Material a, Material b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (!ReferenceEquals(a.MainTexture, b.MainTexture) || a.Floats.Count != b.Floats.Count) return false;
        if (a.Floats is Dictionary<int, float> fa)
            foreach (var (id, v) in fa)
                if (!b.Floats.TryGetValue(id, out var w) || !v.Equals(w)) return false;
        // Every shared colour of a is in b with the same value; equal counts then leave b no other.
        if (a.Colors is not Dictionary<int, EngineColor> ca || b.Colors is not Dictionary<int, EngineColor> cb) return false;
        int shared = 0;
        foreach (var (id, c) in ca)
        {
            if (PerInstance(id)) continue;
            shared++;
            if (!cb.TryGetValue(id, out var d) || !c.Equals(d)) return false;
        }
        foreach (var (id, _) in cb)
            if (!PerInstance(id)) shared--;
        return shared == 0;
    }
}
