namespace CurveKick.Game.Missions;

/// <summary>
/// Runs the missions. This part holds the dated special event: the days it runs, set in
/// "missions/special_event.json", and whether it is running now.
/// </summary>
public partial class MissionManager : Component
{
    private static readonly WorldLocal<MissionManager> instance = new();

    /// <summary>The mission manager of the current world.</summary>
    public static MissionManager? Instance => instance.Current;

    // Special event, set from content data (see SpecialEventData).
    public bool enableSpecialPrize;
    public CustomDate beginCustomDateForSpecialPrize = CustomDate.Unset;
    public CustomDate endCustomDateForSpecialPrize = CustomDate.Unset;

    /// <summary>First moment of the event: its first day at 00:00:00.</summary>
    internal DateTime beginDateForSpecialPrize;
    /// <summary>Last moment of the event: its last day at 23:59:00.</summary>
    internal DateTime endDateForSpecialPrize;

    private bool specialEventApplied;

    /// <summary>Local wall-clock time; tests move it.</summary>
    public Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    public DateTime BeginDateForSpecialPrize => beginDateForSpecialPrize;
    public DateTime EndDateForSpecialPrize => endDateForSpecialPrize;

    /// <summary>The special event runs now: its begin ≤ now ≤ its end.</summary>
    public bool IsSpecialEventAvailable
    {
        get
        {
            var now = Clock();
            return beginDateForSpecialPrize <= now && now <= endDateForSpecialPrize;
        }
    }

    protected override void Awake()
    {
        instance.Set(World, this);
        if (!specialEventApplied) SpecialEventData.Load(World).Apply(this);
        else ComputeSpecialEventDates();
    }

    protected override void OnDestroy()
    {
        instance.Release(World, this);
    }

    /// <summary>Called once the special-event values are in place.</summary>
    internal void SpecialEventApplied()
    {
        specialEventApplied = true;
        ComputeSpecialEventDates();
    }

    private void ComputeSpecialEventDates()
    {
        beginDateForSpecialPrize = beginCustomDateForSpecialPrize.ToDateTime(false);
        endDateForSpecialPrize = endCustomDateForSpecialPrize.ToDateTime(true);
    }
}
