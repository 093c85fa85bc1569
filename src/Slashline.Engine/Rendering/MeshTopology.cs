/*
 * Says how a sub-mesh's indices form primitives; Triangles need multiples of three.
 */
namespace Slashline.Engine.Rendering;

public enum MeshTopology
{
    Triangles,
    Lines,
    LineStrip,
}
