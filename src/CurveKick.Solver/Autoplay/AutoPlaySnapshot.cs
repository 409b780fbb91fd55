namespace CurveKick.Solver.Autoplay;

/// <summary>What the game held when <see cref="Levels"/> levels had ended, and the process's peak working set by then (MiB).</summary>
public sealed record AutoPlaySnapshot(int Levels, LiveCounts Counts, double PeakMb);
