using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Missions;

/// <summary>The dated special event from "missions/special_event.json"; keys are the mission manager's field names.</summary>
public sealed class SpecialEventData
{
    public const string FileName = "special_event.json";

    public required bool enableSpecialPrize;
    public required CustomDate beginCustomDateForSpecialPrize;
    public required CustomDate endCustomDateForSpecialPrize;

    public const string Folder = "missions";

    public static string PathOf(World world) => world.Resources.FullPath(Folder + "/" + FileName);

    /// <exception cref="InvalidDataException">The file is missing, malformed, names a day that does not exist or ends before it begins.</exception>
    public static SpecialEventData Load(World world) =>
        TuningJson.Load<SpecialEventData>(world, Folder + "/" + FileName, static d => d.Validate(), TuningJson.Options, "Tuning file ");

    /// <exception cref="InvalidDataException">The file is missing, malformed, names a day that does not exist or ends before it begins.</exception>
    public static SpecialEventData Load(string path) => TuningJson.Load<SpecialEventData>(path, static d => d.Validate());

    private void Validate()
    {
        var begin = TuningJson.Require(beginCustomDateForSpecialPrize, nameof(beginCustomDateForSpecialPrize));
        var end = TuningJson.Require(endCustomDateForSpecialPrize, nameof(endCustomDateForSpecialPrize));
        if (!begin.IsValid) throw new InvalidDataException($"'{nameof(beginCustomDateForSpecialPrize)}' is {begin}, not a day.");
        if (!end.IsValid) throw new InvalidDataException($"'{nameof(endCustomDateForSpecialPrize)}' is {end}, not a day.");
        if (end.ToDateTime(true) < begin.ToDateTime(false))
            throw new InvalidDataException($"'{nameof(endCustomDateForSpecialPrize)}' ({end}) is before '{nameof(beginCustomDateForSpecialPrize)}' ({begin}).");
    }

    /// <summary>Sets the manager's special-event values.</summary>
    public void Apply(MissionManager manager)
    {
        manager.enableSpecialPrize = enableSpecialPrize;
        manager.beginCustomDateForSpecialPrize = beginCustomDateForSpecialPrize;
        manager.endCustomDateForSpecialPrize = endCustomDateForSpecialPrize;
        manager.SpecialEventApplied();
    }
}
