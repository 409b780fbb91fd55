/*
 * Keeps one GPU copy per live mesh, found through the mesh's own handle, while a list of the
 * copies lets BeginFrame sweep out idle ones and Dispose release the rest.
 */
using EngineMesh = CurveKick.Engine.Mesh;

namespace CurveKick.Desktop.Rendering;

/// <summary>
/// Uploads meshes on first use and again after they change; frees the GPU copies of meshes that
/// have not been drawn for a while (destroyed objects, finished levels).
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const long EvictAfterFrames = 600;
    private readonly List<GpuMesh> _all = new();
    private long _frame;
    private int _lastId;

    public int Count => _all.Count;
    public int Uploads { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        // Sweeps run on multiples of 300, so a copy goes 600 to 899 frames after its last use:
        // last used at 301, it survives 900 (age 599) and goes at 1200.
        if (_frame % 300 != 0) return;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var gpu = _all[i];
            if (_frame - gpu.LastUsedFrame < EvictAfterFrames) continue;
            gpu.Release();
            // A handle left on a released copy with an unchanged version would make Get return an
            // empty mesh instead of uploading again.
            if (gpu.TryGetMesh(out var mesh) && ReferenceEquals(mesh.GpuHandle, gpu)) mesh.GpuHandle = null;
            _all.RemoveAt(i);
        }
    }

    public GpuMesh Get(EngineMesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh gpu)
        {
            // Refreshing in place keeps the id, handle and list entry valid.
            if (gpu.Version != mesh.Version) { gpu.Refresh(mesh); Uploads++; }
        }
        else
        {
            gpu = GpuMesh.Upload(mesh, ++_lastId);
            mesh.GpuHandle = gpu;
            _all.Add(gpu);
            Uploads++;
        }
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    public void Dispose()
    {
        foreach (var gpu in _all)
        {
            gpu.Release();
            if (gpu.TryGetMesh(out var mesh) && ReferenceEquals(mesh.GpuHandle, gpu)) mesh.GpuHandle = null;
        }
        _all.Clear();
    }
}
