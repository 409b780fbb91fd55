using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = CurveKick.Engine.Mesh;

namespace CurveKick.Desktop.Rendering;

/// <summary>
/// A mesh uploaded to the GPU: one vertex array per chunk of at most 65535 vertices, because the
/// window's draw calls use 16-bit indices, set up for instanced drawing. Lives in
/// <see cref="EngineMesh.GpuHandle"/> of its mesh.
/// </summary>
internal sealed class GpuMesh
{
    private const int MaxChunkVertices = ushort.MaxValue;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public uint Color; // r, g, b, a bytes
    }

    public readonly record struct Chunk(uint Vao, uint Vbo, uint Ebo, int IndexCount);

    private readonly List<Chunk> _chunks = new();
    private readonly WeakReference<EngineMesh> _mesh;

    private GpuMesh(EngineMesh mesh, int id) { _mesh = new WeakReference<EngineMesh>(mesh); Id = id; }

    /// <summary>Tells meshes apart when draws are grouped; given by the cache.</summary>
    public int Id { get; }
    public int Version { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    /// <summary>The sphere round the bounds, in the mesh's space.</summary>
    public Vector3 Center { get; private set; }
    public float Radius { get; private set; }
    public IReadOnlyList<Chunk> Chunks => _chunks;
    public long LastUsedFrame { get; set; }
    public bool IsEmpty => _chunks.Count == 0;

    public bool TryGetMesh(out EngineMesh mesh) => _mesh.TryGetTarget(out mesh!);

    public static GpuMesh Upload(EngineMesh mesh, int id)
    {
        var gpu = new GpuMesh(mesh, id);
        gpu.Fill(mesh);
        return gpu;
    }

    private void Fill(EngineMesh mesh)
    {
        Version = mesh.Version;
        var (min, max) = mesh.Bounds();
        BoundsMin = min; BoundsMax = max;
        Center = (min + max) * 0.5f;
        Radius = ((max - min) * 0.5f).Length();

        var positions = mesh.Vertices; var normals = mesh.Normals; var colors = mesh.Colors; var indices = mesh.Indices;
        var vertices = new List<Vertex>(Math.Min(positions.Length, MaxChunkVertices));
        var chunkIndices = new List<ushort>(Math.Min(indices.Length, MaxChunkVertices * 3));
        var remap = new Dictionary<int, ushort>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // A triangle pointing outside the vertex list would read garbage on the GPU: skip it.
            if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length) continue;
            if (vertices.Count + 3 > MaxChunkVertices) Flush();
            chunkIndices.Add(Map(a)); chunkIndices.Add(Map(b)); chunkIndices.Add(Map(c));
        }
        Flush();

        ushort Map(int source)
        {
            if (remap.TryGetValue(source, out var local)) return local;
            local = (ushort)vertices.Count;
            var n = source < normals.Length ? normals[source] : Vector3.UnitY;
            var col = source < colors.Length ? colors[source] : CurveKick.Engine.Color.White;
            vertices.Add(new Vertex
            {
                Position = positions[source],
                Normal = n,
                Color = (uint)col.R8 | (uint)col.G8 << 8 | (uint)col.B8 << 16 | (uint)col.A8 << 24,
            });
            remap[source] = local;
            return local;
        }

        void Flush()
        {
            if (chunkIndices.Count > 0) _chunks.Add(UploadChunk(CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(chunkIndices)));
            vertices.Clear(); chunkIndices.Clear(); remap.Clear();
        }
    }

    private static unsafe Chunk UploadChunk(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        int stride = sizeof(Vertex);
        fixed (Vertex* v = vertices) vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * stride, false);
        Rlgl.SetVertexAttribute(ShaderLibrary.AttribPosition, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(ShaderLibrary.AttribPosition);
        Rlgl.SetVertexAttribute(ShaderLibrary.AttribNormal, 3, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(ShaderLibrary.AttribNormal);
        Rlgl.SetVertexAttribute(ShaderLibrary.AttribColor, 4, GlUnsignedByte, true, stride, 24);
        Rlgl.EnableVertexAttribute(ShaderLibrary.AttribColor);
        fixed (ushort* i = indices) ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        // Every draw is instanced: the per-instance attributes step once per instance and are pointed
        // into the frame's instance buffer right before each draw.
        for (uint a = ShaderLibrary.AttribInstanceFirst; a <= ShaderLibrary.AttribInstanceLast; a++)
        {
            Rlgl.EnableVertexAttribute(a);
            Rlgl.SetVertexAttributeDivisor(a, 1);
        }
        Rlgl.DisableVertexArray();
        return new Chunk(vao, vbo, ebo, indices.Length);
    }

    /// <summary>Replaces the GPU copy with the mesh's current data.</summary>
    public void Refresh(EngineMesh mesh)
    {
        Release();
        Fill(mesh);
    }

    public void Release()
    {
        foreach (var c in _chunks)
        {
            Rlgl.UnloadVertexArray(c.Vao);
            Rlgl.UnloadVertexBuffer(c.Vbo);
            Rlgl.UnloadVertexBuffer(c.Ebo);
        }
        _chunks.Clear();
    }
}
