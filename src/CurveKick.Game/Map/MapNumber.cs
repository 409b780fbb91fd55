using System.Globalization;
using System.Numerics;

namespace CurveKick.Game.WorldMap;

/// <summary>A level number on the map, built of 3D digits laid along x and centred on the object.</summary>
public sealed class MapNumber : Component
{
    public List<NumberInfo> allNumbers = new();
    public Transform? meshParentTransform;
    public float numberScale = 1f;
    /// <summary>Gap between two digits, in world units.</summary>
    public float distanceBetweenNumbers = 0.2f;

    private readonly List<MeshRenderer> existedMeshs = new();

    public IReadOnlyList<MeshRenderer> Digits => existedMeshs;
    /// <summary>The number shown.</summary>
    public int Value { get; private set; }

    /// <summary>Shows <paramref name="number"/> in <paramref name="material"/>: each digit takes its width, with the gap between two.</summary>
    public void SetNumber(int number, Material? material)
    {
        foreach (var d in existedMeshs) if (!d.IsDestroyed) World.Destroy(d.GameObject);
        existedMeshs.Clear();
        Value = number;
        var parent = meshParentTransform ?? Transform;
        var text = number.ToString(CultureInfo.InvariantCulture);
        float sum = 0f;
        for (int k = 0; k < text.Length; k++)
        {
            var template = Find(text[k]);
            if (template == null) continue;
            var digit = World.Instantiate(template, parent);
            if (text.Length > 1 && k > 0) sum += distanceBetweenNumbers;
            var (min, max) = digit.Mesh?.Bounds() ?? default;
            float half = (max.X - min.X) * 0.5f * numberScale;
            float centre = (max.X + min.X) * 0.5f * numberScale;
            digit.Transform.LocalPosition = new Vector3(sum + half - centre, 0f, 0f);
            digit.Transform.LocalScale = new Vector3(numberScale);
            if (material != null) digit.Material = material;
            sum += 2f * half;
            existedMeshs.Add(digit);
        }
        // Centre the number on its object (along x of the digits' parent).
        foreach (var d in existedMeshs) d.Transform.LocalPosition -= new Vector3(sum * 0.5f, 0f, 0f);
    }

    private MeshRenderer? Find(char c)
    {
        foreach (var n in allNumbers)
            if (n?.number is { Length: > 0 } s && s[0] == c) return n.meshFilterPrefab;
        return null;
    }
}

/// <summary>The mesh of one digit.</summary>
[Serializable]
public sealed class NumberInfo
{
    /// <summary>The digit, "0" to "9".</summary>
    public string number = "";
    public MeshRenderer? meshFilterPrefab;
}
