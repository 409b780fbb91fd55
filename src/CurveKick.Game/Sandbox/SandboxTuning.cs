using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Sandbox;

/// <summary>
/// The sandbox pitch from "tuning/sandbox.json": where the ball, the goal, the defenders and the
/// coins stand, when the referee puts the ball back, and the goal's confetti.
/// </summary>
public sealed class SandboxTuning
{
    public const string FileName = "sandbox.json";

    /// <summary>The ball's anchor on the ground.</summary>
    public required Vector3 ballSpot;
    /// <summary>Where the footballer stands, and his yaw in degrees.</summary>
    public required Vector3 footballerSpot;
    public float footballerYaw;
    /// <summary>Distance of the goal line down the field.</summary>
    public required float goalZ;
    /// <summary>Feet of the standing defenders (capsule colliders).</summary>
    public required Vector3[] defenders;
    public required float defenderRadius;
    public required float defenderHeight;
    /// <summary>Feet of the goalkeeper; he stands in the goal as a capsule too.</summary>
    public Vector3? keeper;
    /// <summary>Centres of the coins, and what each pays.</summary>
    public required Vector3[] coins;
    public required int coinValue;
    /// <summary>Stages the stand-in level reports; with more than the ball's fire-trail minimum, a goal sets the ball on fire.</summary>
    public required int stagesCount;
    /// <summary>Seconds from a stop, and from a goal, until the ball is put back.</summary>
    public required float resetDelay;
    public required float goalResetDelay;
    /// <summary>Seconds after a kick after which the ball is put back anyway.</summary>
    public required float shotTimeout;
    /// <summary>A ball below this height has left the pitch.</summary>
    public required float fallHeight;
    /// <summary>The sparkle where a coin is collected; none when not set.</summary>
    public ParticleLook? coinSparkle;
    /// <summary>The goal celebration: one emitter per colour pair.</summary>
    public required ParticleLook[] confetti;

    public static SandboxTuning Load(World world) => Load(TuningJson.PathOf(world, FileName));

    /// <exception cref="InvalidDataException">The file is missing, malformed or holds a value out of range.</exception>
    public static SandboxTuning Load(string path) => TuningJson.Load<SandboxTuning>(path, static t => t.Validate());

    private void Validate()
    {
        TuningJson.RequireFinite(ballSpot, nameof(ballSpot));
        TuningJson.RequireFinite(footballerSpot, nameof(footballerSpot));
        TuningJson.RequirePositive(goalZ, nameof(goalZ));
        TuningJson.Require(defenders, nameof(defenders));
        for (int i = 0; i < defenders.Length; i++) TuningJson.RequireFinite(defenders[i], $"defenders[{i}]");
        TuningJson.RequirePositive(defenderRadius, nameof(defenderRadius));
        TuningJson.RequirePositive(defenderHeight, nameof(defenderHeight));
        if (keeper is { } k) TuningJson.RequireFinite(k, nameof(keeper));
        TuningJson.Require(coins, nameof(coins));
        for (int i = 0; i < coins.Length; i++) TuningJson.RequireFinite(coins[i], $"coins[{i}]");
        if (coinValue < 0) throw new InvalidDataException($"'coinValue' must not be negative, is {coinValue}.");
        if (stagesCount < 1) throw new InvalidDataException($"'stagesCount' must be at least 1, is {stagesCount}.");
        TuningJson.RequireAtLeast(resetDelay, 0f, nameof(resetDelay));
        TuningJson.RequireAtLeast(goalResetDelay, 0f, nameof(goalResetDelay));
        TuningJson.RequirePositive(shotTimeout, nameof(shotTimeout));
        TuningJson.RequireFinite(fallHeight, nameof(fallHeight));
        coinSparkle?.Validate(nameof(coinSparkle));
        TuningJson.Require(confetti, nameof(confetti));
        for (int i = 0; i < confetti.Length; i++) TuningJson.Require(confetti[i], $"confetti[{i}]").Validate($"confetti[{i}]");
    }
}
