namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>Body measures of a human skin in metres (rest pose: standing, arms down, facing +z).</summary>
public sealed class HumanProportions
{
    public float ThighLength { get; set; }
    public float ShinLength { get; set; }
    public float FootHeight { get; set; }
    public float FootLength { get; set; }
    public float FootWidth { get; set; }
    /// <summary>Half the distance between the hip joints.</summary>
    public float HipWidth { get; set; }
    public float LegThickness { get; set; }
    public float ShinThickness { get; set; }
    public float PelvisHeight { get; set; }
    public float PelvisWidth { get; set; }
    public float PelvisDepth { get; set; }
    public float TorsoHeight { get; set; }
    public float WaistWidth { get; set; }
    public float ShoulderWidth { get; set; }
    public float TorsoDepth { get; set; }
    /// <summary>Extra depth at the front of the torso's lower half.</summary>
    public float Belly { get; set; }
    public float UpperArmLength { get; set; }
    public float ForearmLength { get; set; }
    public float ArmThickness { get; set; }
    public float HandSize { get; set; }
    public float NeckLength { get; set; }
    public float HeadWidth { get; set; }
    public float HeadHeight { get; set; }
    public float HeadDepth { get; set; }

    /// <summary>Height of the hip joints above the ground.</summary>
    public float HipHeight => FootHeight + ShinLength + ThighLength;
    /// <summary>Top of the head above the ground.</summary>
    public float Height => HipHeight + PelvisHeight + TorsoHeight + NeckLength + HeadHeight;

    internal void Validate(string skin)
    {
        foreach (var p in typeof(HumanProportions).GetProperties())
        {
            if (!p.CanWrite) continue;
            float v = (float)p.GetValue(this)!;
            bool ok = p.Name == nameof(Belly) ? v >= 0f && v < 1f : v > 0f && v < 2f;
            if (!float.IsFinite(v) || !ok) throw new FormatException($"Human skin '{skin}': proportion {p.Name} = {v} is out of range.");
        }
    }
}
