namespace CurveKick.StageForge.Recipes;

/// <summary>One template of the library: where it goes, what it is, and the seed that makes it reproducible.</summary>
public sealed class TemplateRecipe
{
    /// <summary>Name under templates/stages without the extension, e.g. "city/medium_02".</summary>
    public required string name;
    public required string scenery;
    public required string profile;
    public required int seed;
    /// <summary>Starting tightness before calibration, 0…1.</summary>
    public float tightness = 0.5f;
    /// <summary>Overrides the profile's band.</summary>
    public float[]? band;
    /// <summary>Overrides the profile's complexity.</summary>
    public string? complexity;
    public required Features features;
    /// <summary>The first line of the written file, for designers.</summary>
    public string note = "";
}
