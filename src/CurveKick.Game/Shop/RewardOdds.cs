namespace CurveKick.Game.Shop;

/// <summary>The checks of a reward file: a skin's chance, a human's chance and a coin range in steps.</summary>
internal static class RewardOdds
{
    /// <summary>Throws, naming the file and every fault, when the values cannot be played.</summary>
    public static void Check(string path, (string Name, float Value) skin, (string Name, float Value) human,
        (string Name, float Value) begin, (string Name, float Value) end, (string Name, float Value) step)
    {
        var faults = new List<string>();
        foreach (var (name, value) in new[] { skin, human })
            if (!(value >= 0f && value <= 1f)) faults.Add($"{name} {value} is not a chance (0 to 1)");
        if (!(step.Value > 0f)) faults.Add($"{step.Name} must be above 0");
        if (!(begin.Value >= 0f && end.Value >= begin.Value)) faults.Add($"the coin range runs from {begin.Name} ≥ 0 up to {end.Name}");
        if (faults.Count > 0) throw new CurveKick.Engine.Resources.ContentException("content/" + path + ".json", null, string.Join("; ", faults));
    }
}
