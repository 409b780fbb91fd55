using CurveKick.Engine.Ui;
using CurveKick.Game.Platform;

namespace CurveKick.Game.Missions;

/// <summary>
/// One running mission, on a copy of its kind's template under the mission manager. Its progress
/// (0 to 1) lives in the settings store under <see cref="missionKey"/>, so it survives restarts; a
/// finished mission stays finished until it is claimed and replaced. Each kind listens to the game
/// events that advance it from its first activation until it is destroyed.
/// </summary>
public abstract class BaseMission : Component
{
    /// <summary>A mission reached its goal.</summary>
    public static event Action<BaseMission>? OnMissionCompleted { add => onMissionCompleted.Add(value); remove => onMissionCompleted.Remove(value); }
    private static readonly WorldEvent<Action<BaseMission>> onMissionCompleted = new();

    /// <summary>
    /// Progress this close to 1 counts as the goal reached: G steps of 1/G do not always add up to
    /// exactly 1 in single precision, and a mission must not stop one rounding short of its goal.
    /// </summary>
    public const float CompletionTolerance = 1e-4f;

    public MissionType missionType;
    public string missionKey = "";
    public MissionInfo missionInfo;

    public MissionType MissionType => missionType;
    public int GoalValue => missionInfo.n;
    public int CoinsReward => missionInfo.coinReward;

    /// <summary>The mission's text in the player's language, its goal put in.</summary>
    public string MissionText => UiSystem.For(World).Localization.Format(missionInfo.missionText ?? "", GoalValue);

    /// <summary>0 to 1; a write to a finished mission is ignored unless it starts the mission again (0).</summary>
    public float Progress
    {
        get => ReadProgress(missionKey, out _);
        set
        {
            if (string.IsNullOrEmpty(missionKey)) return;
            if (ReadProgress(missionKey, out _) >= 1f && MathF.Abs(value) > 1e-6f) return;
            if (!float.IsFinite(value)) return;
            Settings.Store.SetFloat(missionKey, Math.Clamp(value, 0f, 1f));
            if (value >= 1f) onMissionCompleted.In(World)?.Invoke(this);
        }
    }

    public bool IsCompleted => Progress >= 1f;

    public virtual void SetupMission(string missionString, MissionInfo info)
    {
        missionKey = missionString;
        missionInfo = info;
    }

    public void ResetProgress() => Progress = 0f;

    /// <summary>Adds <paramref name="amount"/> of the goal's units (1 for one level, the coins won, ...).</summary>
    protected void Advance(float amount)
    {
        if (GoalValue <= 0 || amount <= 0f) return;
        float next = Progress + amount / GoalValue;
        if (next >= 1f - CompletionTolerance) next = 1f;
        Progress = next;
    }

    /// <summary>
    /// The stored progress of <paramref name="key"/>; 0 when there is none. A value that cannot be
    /// read — of another kind, not a number, outside 0…1 — gives 0 with <paramref name="damaged"/> set.
    /// </summary>
    public static float ReadProgress(string key, out bool damaged)
    {
        damaged = false;
        if (string.IsNullOrEmpty(key)) return 0f;
        var store = Settings.Store;
        float value = store.GetFloat(key, float.NaN);
        if (float.IsNaN(value))
        {
            damaged = store.HasKey(key);
            return 0f;
        }
        if (!float.IsFinite(value) || value < 0f || value > 1f)
        {
            damaged = true;
            return 0f;
        }
        return value;
    }

    public override string ToString() => $"{missionType} mission ({missionKey}: {missionInfo})";
}
