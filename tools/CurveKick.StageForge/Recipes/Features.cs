namespace CurveKick.StageForge.Recipes;

/// <summary>What one template holds; the profile's spans say how much of it at the template's tightness.</summary>
public sealed class Features
{
    public bool keeper;
    /// <summary>A wall of defenders between the ball and the goal.</summary>
    public bool wall;
    /// <summary>Loose defenders standing about the pitch.</summary>
    public int defenders;
    public int blockers;
    public int breakables;
    public int movers;
    public int circlers;
    public bool centrePiece;
    public bool movingGoal;
    /// <summary>A second goal on the stage (the first one scored completes it).</summary>
    public bool secondGoal;
    /// <summary>The goal stands off the middle.</summary>
    public bool offsetGoal;
    /// <summary>The first goal carries a game key anchor.</summary>
    public bool key;
    public int coins;
    public int decor;
    /// <summary>Aim-shoot challenge: target discs, hit one after the other.</summary>
    public int targets;
    /// <summary>Human-shoot challenge: marked humans to knock down.</summary>
    public int marked;
}
