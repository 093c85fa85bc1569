using Slashline.Engine.Rendering;

namespace Slashline.Desktop.Rendering;

/// <summary>A mesh on the GPU: one vertex array, a buffer per channel, and one index buffer holding every sub-mesh.</summary>
internal sealed class GpuMesh
{
    public uint Vao;
    public readonly uint[] Buffers = new uint[6];
    public uint IndexBuffer;
    public int Version = -1;
    public int LastUsedFrame;
    public bool HasNormals, HasUv, HasColors;
    public int VertexCount;
    public int SubMeshCount;
    public int[] Offsets = [];
    public int[] Counts = [];
    public MeshTopology[] Topologies = [];
}
