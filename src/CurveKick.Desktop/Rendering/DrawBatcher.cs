namespace CurveKick.Desktop.Rendering;

/// <summary>One instanced draw: <see cref="Count"/> items that share a mesh and a shading mode, in order from <see cref="First"/>.</summary>
internal readonly record struct DrawBatch(int Mesh, bool Unlit, int First, int Count);

/// <summary>
/// Orders a frame's surfaces into instanced draws. Opaque surfaces are grouped by mesh and shading
/// mode, every group drawn in one call, nearest group first and near to far inside it (so the depth
/// test rejects hidden pixels before they are shaded). Transparent surfaces keep their back-to-front
/// order; only neighbours in that order that share mesh and mode are drawn together, so blending
/// stays as it was. Works on plain arrays that only grow, so a frame allocates nothing.
/// </summary>
internal sealed class DrawBatcher
{
    private long[] _keys = new long[256];
    private int[] _order = new int[256];
    private int[] _mesh = new int[256];
    private bool[] _unlit = new bool[256];
    private float[] _depth = new float[256];
    private long[] _groupKeys = new long[64];
    private int[] _groupOrder = new int[64];
    private DrawBatch[] _groups = new DrawBatch[64];
    private DrawBatch[] _batches = new DrawBatch[64];
    private int[] _sequence = new int[256];
    private int _count, _batchCount;

    public int Count => _count;
    /// <summary>The draws of the last <see cref="Build"/>, in drawing order.</summary>
    public ReadOnlySpan<DrawBatch> Batches => _batches.AsSpan(0, _batchCount);
    /// <summary>Item numbers (as added) in drawing order; a batch covers <see cref="DrawBatch.Count"/> of them from <see cref="DrawBatch.First"/>.</summary>
    public ReadOnlySpan<int> Sequence => _sequence.AsSpan(0, _count);

    public void Clear() { _count = 0; _batchCount = 0; }

    /// <summary>Adds a surface with the mesh's number, its shading mode and its distance (any monotonic measure) from the eye.</summary>
    public int Add(int mesh, bool unlit, float depth)
    {
        if (_count == _mesh.Length) Grow();
        _mesh[_count] = mesh;
        _unlit[_count] = unlit;
        _depth[_count] = MathF.Max(0f, depth);
        return _count++;
    }

    /// <summary>Orders what was added: grouped near to far for opaque surfaces, strictly far to near for transparent ones.</summary>
    public void Build(bool transparent)
    {
        _batchCount = 0;
        int n = _count;
        if (n == 0) return;
        if (_keys.Length < n) { _keys = new long[_mesh.Length]; _order = new int[_mesh.Length]; }
        for (int i = 0; i < n; i++)
        {
            // Non-negative floats order like their bit patterns.
            uint bits = (uint)BitConverter.SingleToInt32Bits(_depth[i]);
            _keys[i] = transparent ? (long)(uint.MaxValue - bits) : ((long)Mode(i) << 32) | bits;
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, n);

        if (transparent)
        {
            for (int k = 0; k < n; k++)
            {
                int item = _order[k];
                _sequence[k] = item;
                if (_batchCount > 0 && _batches[_batchCount - 1] is var last && last.Mesh == _mesh[item] && last.Unlit == _unlit[item])
                    _batches[_batchCount - 1] = last with { Count = last.Count + 1 };
                else Push(ref _batches, ref _batchCount, new DrawBatch(_mesh[item], _unlit[item], k, 1));
            }
            return;
        }

        // Runs of one mesh and mode, then the runs ordered by their nearest surface.
        int groups = 0;
        for (int k = 0; k < n; k++)
        {
            int item = _order[k];
            if (groups > 0 && _groups[groups - 1] is var g && g.Mesh == _mesh[item] && g.Unlit == _unlit[item])
                _groups[groups - 1] = g with { Count = g.Count + 1 };
            else Push(ref _groups, ref groups, new DrawBatch(_mesh[item], _unlit[item], k, 1));
        }
        if (_groupKeys.Length < groups) { _groupKeys = new long[_groups.Length]; _groupOrder = new int[_groups.Length]; }
        for (int j = 0; j < groups; j++)
        {
            _groupKeys[j] = ((long)(uint)BitConverter.SingleToInt32Bits(_depth[_order[_groups[j].First]]) << 32) | (uint)j;
            _groupOrder[j] = j;
        }
        Array.Sort(_groupKeys, _groupOrder, 0, groups);
        int at = 0;
        for (int j = 0; j < groups; j++)
        {
            var g = _groups[_groupOrder[j]];
            for (int k = 0; k < g.Count; k++) _sequence[at + k] = _order[g.First + k];
            Push(ref _batches, ref _batchCount, g with { First = at });
            at += g.Count;
        }
    }

    private long Mode(int i) => ((long)_mesh[i] << 1) | (_unlit[i] ? 1L : 0L);

    private static void Push(ref DrawBatch[] list, ref int count, DrawBatch batch)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = batch;
    }

    private void Grow()
    {
        int size = _mesh.Length * 2;
        Array.Resize(ref _mesh, size);
        Array.Resize(ref _unlit, size);
        Array.Resize(ref _depth, size);
        Array.Resize(ref _sequence, size);
    }
}
