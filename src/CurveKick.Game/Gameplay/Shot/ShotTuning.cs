using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The shot's tuning values from "tuning/shot.json": the three start curves, the drag limits, the
/// eight response records of <see cref="BezieControll"/> and the aim's look. Keys are the
/// component's field names.
/// </summary>
public sealed class ShotTuning
{
    public const string FileName = "shot.json";

    public required BezieCurve bezieCurve;
    public required BezieCurve bonusLevelBezieCurve;
    public required BezieCurve usualSequenceChallengeCurve;
    public required float maxXOffset;
    public required float maxYOffset;
    public required float minOffset;
    public required PointCoordinateAddiction x2;
    public required PointCoordinateAddiction z2;
    public required PointCoordinateAddiction x3;
    public required PointCoordinateAddiction z3;
    public required PointCoordinateAddiction x2Angle;
    public required PointCoordinateAddiction z2Angle;
    public required PointCoordinateAddiction x3Angle;
    public required PointCoordinateAddiction z3Angle;
    public required AimTuning aim;

    /// <summary>Reads the shot tuning of the world's content folder.</summary>
    public static ShotTuning Load(World world) => TuningJson.Load<ShotTuning>(world, FileName, static t => t.Validate());

    /// <exception cref="InvalidDataException">The file is missing, malformed or holds a value out of range.</exception>
    public static ShotTuning Load(string path) => TuningJson.Load<ShotTuning>(path, static t => t.Validate());

    private void Validate()
    {
        ValidateCurve(bezieCurve, nameof(bezieCurve));
        ValidateCurve(bonusLevelBezieCurve, nameof(bonusLevelBezieCurve));
        ValidateCurve(usualSequenceChallengeCurve, nameof(usualSequenceChallengeCurve));
        TuningJson.RequireAtLeast(maxXOffset, 0f, nameof(maxXOffset));
        TuningJson.RequireAtLeast(maxYOffset, 0f, nameof(maxYOffset));
        TuningJson.RequireAtLeast(minOffset, 0f, nameof(minOffset));
        ValidateResponse(x2, nameof(x2));
        ValidateResponse(z2, nameof(z2));
        ValidateResponse(x3, nameof(x3));
        ValidateResponse(z3, nameof(z3));
        ValidateResponse(x2Angle, nameof(x2Angle));
        ValidateResponse(z2Angle, nameof(z2Angle));
        ValidateResponse(x3Angle, nameof(x3Angle));
        ValidateResponse(z3Angle, nameof(z3Angle));
        TuningJson.Require(aim, nameof(aim)).Validate();
    }

    private static void ValidateCurve(BezieCurve? curve, string key)
    {
        TuningJson.Require(curve, key);
        TuningJson.RequireFinite(curve!.offsetForSecond, key + ".offsetForSecond");
        TuningJson.RequireFinite(curve.offsetForThird, key + ".offsetForThird");
        TuningJson.RequireFinite(curve.yOffsetEnd, key + ".yOffsetEnd");
    }

    private static void ValidateResponse(PointCoordinateAddiction? response, string key)
    {
        TuningJson.Require(response, key);
        TuningJson.RequireFinite(response!.maxOffset, key + ".maxOffset");
        TuningJson.Require(response.curve, key + ".curve");
    }

    /// <summary>
    /// Sets the input's values. The start curves are copied into the component's own records, so the
    /// preset already in force follows the new values.
    /// </summary>
    public void Apply(BezieControll controll)
    {
        controll.bezieCurve.CopyFrom(bezieCurve);
        controll.bonusLevelBezieCurve.CopyFrom(bonusLevelBezieCurve);
        controll.usualSequenceChallengeCurve.CopyFrom(usualSequenceChallengeCurve);
        controll.maxXOffset = maxXOffset;
        controll.maxYOffset = maxYOffset;
        controll.minOffset = minOffset;
        controll.x2 = x2;
        controll.z2 = z2;
        controll.x3 = x3;
        controll.z3 = z3;
        controll.x2Angle = x2Angle;
        controll.z2Angle = z2Angle;
        controll.x3Angle = x3Angle;
        controll.z3Angle = z3Angle;
    }
}
