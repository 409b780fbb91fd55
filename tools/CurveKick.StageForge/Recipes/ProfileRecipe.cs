using System.Text.Json;

namespace CurveKick.StageForge.Recipes;

/// <summary>
/// Layout rules of one kind of stage (a complexity, bonus, a challenge kind): the stage component
/// on the root, the band of scoring drags the calibration aims for, and every layout value as a
/// span from loose to tight.
/// </summary>
public sealed class ProfileRecipe
{
    /// <summary>The stage component on the template's root.</summary>
    public string root = "Stage";
    /// <summary>Written as the stage's complexity.</summary>
    public required string complexity;
    /// <summary>The hand figure (share of a person's shots that score) a template must have: [min, max].</summary>
    public required float[] band;
    /// <summary>
    /// Where inside the band the calibration puts the figure, [min, max]; the whole band less its
    /// kept-clear edges when not given. A level's first-try odds are the product of its stages', so
    /// the templates of a profile are kept close together to let every level meet its floor.
    /// </summary>
    public float[]? target;
    /// <summary>Further members of the root component (shots of a bonus or challenge stage).</summary>
    public Dictionary<string, JsonElement> rootFields = new();
    /// <summary>The calibration checks the drags that score (false: challenges judged otherwise).</summary>
    public bool solveForGoals = true;

    public Span goalZ = new(22f, 24f);
    public Span goalX = new(0f, 0f);
    public Span goalScale = new(1f, 1f);
    public Span keeperRange = new(1.2f, 2f);
    public Span keeperDuration = new(1.8f, 1.2f);
    public Span wallCount = new(2f, 3f);
    public Span wallZ = new(12f, 12f);
    public Span wallOffset = new(1.5f, 0f);
    public Span blockerX = new(4.5f, 3f);
    public Span breakableX = new(3f, 2f);
    public Span moverRange = new(3f, 4f);
    public Span moverDuration = new(3f, 2f);
    public Span circleX = new(3f, 2f);
    public Span circleRadius = new(1.5f, 2.2f);
    public Span circleDuration = new(5f, 3.5f);
    public Span movingGoalRange = new(1.5f, 3f);
    public Span movingGoalDuration = new(3f, 1.8f);
    public Span defenderX = new(4f, 2f);
    /// <summary>How far the goal's key or coins pay: coin values for the near, middle and far coins.</summary>
    public int[] coinValues = [1, 1, 2];
}
