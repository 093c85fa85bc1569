using System.Runtime.InteropServices;
using Raylib_cs;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// rlgl's immediate-mode batch with several vertex buffers that it takes in turn, in place of
/// raylib's default one. With one buffer, every flush after the first in a frame rewrites the buffer
/// the previous flush's draws still read; software GL then has to finish those draws first, so each
/// flush of the UI, the particles, the shadows and every full-screen pass became a wait. With the
/// buffers in turn a flush writes a buffer that no pending draw reads.
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    /// <summary>More than the flushes of one drawn frame's longest stretch on one target.</summary>
    public const int Buffers = 32;

    /// <summary>
    /// Quads per buffer: a full batch flushes into the next buffer. A frame's largest flush, in every
    /// scene and up to 1080x1920, holds between 256 and 512 quads, so 512 never splits one; a flush
    /// uploads only what it holds, so a larger buffer was only memory: 2048 cost about 20 MB more.
    /// </summary>
    public const int QuadsPerBuffer = 512;

    private RenderBatch* batch;

    /// <summary>Makes the batch and makes it rlgl's active one (the GL context must exist).</summary>
    public VertexBatch()
    {
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(Buffers, QuadsPerBuffer);
        Rlgl.SetRenderBatchActive(batch);
    }

    /// <summary>Back to raylib's default batch, then this one is freed.</summary>
    public void Dispose()
    {
        if (batch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
