namespace CurveKick.StageForge.Recipes;

/// <summary>The look of one scenery: ground colours and which kits stand where.</summary>
public sealed class SceneryRecipe
{
    /// <summary>The stage type written into the templates (special-event stages are Field stages).</summary>
    public required string stageType;
    public bool isForSpecialEventStage;
    /// <summary>Folder under templates/stages.</summary>
    public required string folder;

    public required string groundA;
    public required string groundB;
    public int stripes = 6;

    /// <summary>Kits that stand still in the lanes a bent shot takes.</summary>
    public List<string> blockers = new();
    /// <summary>Kits that break when the ball strikes them hard enough.</summary>
    public List<string> breakables = new();
    /// <summary>Kits that shuttle across the field.</summary>
    public List<string> movers = new();
    /// <summary>Kits that go round in circles.</summary>
    public List<string> circlers = new();
    /// <summary>One big kit that stands in the middle, between the ball and the goal.</summary>
    public List<string> centrePieces = new();
    /// <summary>Kits beside the pitch that set the scene.</summary>
    public List<string> decor = new();
}
