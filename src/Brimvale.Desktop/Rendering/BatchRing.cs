using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Replaces raylib's immediate-mode batch (one vertex buffer) with one that cycles through
/// several. Every mid-frame flush (a clip change, a camera pass, a full batch) then fills a buffer
/// the GL driver is not still reading; with a single buffer a software driver waits for all
/// earlier drawing to finish at each flush.
/// </summary>
internal sealed unsafe class BatchRing : IDisposable
{
    private readonly RenderBatch* batch;

    public BatchRing(int buffers = 24, int quadsPerBuffer = 4096)
    {
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(buffers, quadsPerBuffer);
        Rlgl.SetRenderBatchActive(batch);
    }

    public void Dispose()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetRenderBatchActive(null); // back to raylib's own batch
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
    }
}
