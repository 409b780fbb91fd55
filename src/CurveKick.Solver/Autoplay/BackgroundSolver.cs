using CurveKick.Solver.Library;

namespace CurveKick.Solver.Autoplay;

/// <summary>
/// Solves stage templates on threads of its own while the game plays: templates are asked for as
/// the levels that use them are built (and the next level is composed), solved in the order asked,
/// and a template the game needs before its turn is solved next. The library's recorded aim is taken
/// without solving when the template is the file it measured (unless <see cref="Recorded"/> is
/// off). The solver worlds are the solver's own: nothing of them reaches the game's world.
/// </summary>
public sealed class BackgroundSolver : IDisposable
{
    private readonly string contentRoot;
    private readonly SolverOptions options;
    private readonly DifficultyReport? records;
    private readonly Dictionary<string, Task<SolvedAim?>> known = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Path, TaskCompletionSource<SolvedAim?> Done)> queue = new();
    private readonly object gate = new();
    private readonly Thread worker;
    private readonly TextWriter error;
    private bool stopping;

    /// <param name="options">How to solve (the library's settings over the game's options); its thread count is what the solver may use.</param>
    /// <param name="records">The library's report, whose recorded aims are taken for unchanged templates; none to solve everything.</param>
    public BackgroundSolver(string contentRoot, SolverOptions options, DifficultyReport? records, TextWriter error)
    {
        this.contentRoot = contentRoot;
        this.options = options;
        this.records = records;
        this.error = error;
        worker = new Thread(Work) { IsBackground = true, Name = "background solver" };
        worker.Start();
    }

    /// <summary>Templates solved (not taken from the library's records) so far.</summary>
    public int Solved { get; private set; }
    /// <summary>Templates taken from the library's records.</summary>
    public int Recorded { get; private set; }

    /// <summary>Asks for <paramref name="paths"/> to be solved, after those asked before.</summary>
    public void Ask(IEnumerable<string> paths)
    {
        lock (gate)
        {
            foreach (var path in paths) Enqueue(path, first: false);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>The aim of <paramref name="path"/>: at once when known, else solved next and waited for.</summary>
    public SolvedAim? AimFor(string path)
    {
        Task<SolvedAim?> task;
        lock (gate)
        {
            task = Enqueue(path, first: true);
            Monitor.PulseAll(gate);
        }
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The aims of <paramref name="path"/> for a kick when the stage is exactly <paramref name="kickStep"/>
    /// physics steps old, solved now on the caller's thread (the game waits): for a stage whose movers'
    /// cycles do not bring back the moment of its recorded aims while a player would wait. A quick
    /// solve: the grid at that one moment, the best few aims each kicked a few times.
    /// </summary>
    public SolvedAim? AimAt(string path, int kickStep)
    {
        lock (gate) if (moments.TryGetValue((path, kickStep), out var known)) return known;
        SolvedAim? aim = null;
        try
        {
            var at = options with
            {
                SettleSeconds = kickStep * GameTime.DefaultFixedDeltaTime,
                Phases = 1,
                Candidates = Math.Min(options.Candidates, 4),
                Hand = options.Hand with { ChoiceShots = 0, Shots = 0, Checks = MOMENT_CHECKS },
            };
            aim = SolvedAim.Of(ShotSolver.Solve(path, at));
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FileNotFoundException)
        {
            lock (error) error.WriteLine($"curvekick: cannot solve '{path}' at stage age {kickStep}: {e.Message}");
        }
        lock (gate)
        {
            MomentsSolved++;
            moments[(path, kickStep)] = aim;
        }
        return aim;
    }

    /// <summary>Exact kicks of each candidate in a quick solve for one moment.</summary>
    private const int MOMENT_CHECKS = 8;
    private readonly Dictionary<(string, int), SolvedAim?> moments = new();

    /// <summary>Quick solves for one moment (<see cref="AimAt"/>) so far.</summary>
    public int MomentsSolved { get; private set; }

    /// <summary>Templates asked for and not solved yet.</summary>
    public int Waiting
    {
        get { lock (gate) return queue.Count; }
    }

    private Task<SolvedAim?> Enqueue(string path, bool first)
    {
        if (known.TryGetValue(path, out var task))
        {
            // Not started yet: the game needs it now, so it goes to the front.
            if (first && !task.IsCompleted)
                for (var node = queue.First; node != null; node = node.Next)
                    if (node.Value.Path == path)
                    {
                        queue.Remove(node);
                        queue.AddFirst(node);
                        break;
                    }
            return task;
        }
        if (records?.EntryOf(path) is { } entry && entry.hash.Length > 0 && File.Exists(Path.Combine(contentRoot, path))
            && entry.hash == StageLibrary.HashOf(contentRoot, path))
        {
            Recorded++;
            return known[path] = Task.FromResult(SolvedAim.Of(entry));
        }
        var done = new TaskCompletionSource<SolvedAim?>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (first) queue.AddFirst((path, done));
        else queue.AddLast((path, done));
        return known[path] = done.Task;
    }

    private void Work()
    {
        while (true)
        {
            (string Path, TaskCompletionSource<SolvedAim?> Done) next;
            lock (gate)
            {
                while (queue.Count == 0 && !stopping) Monitor.Wait(gate);
                if (stopping) return;
                next = queue.First!.Value;
                queue.RemoveFirst();
            }
            SolvedAim? aim = null;
            try { aim = SolvedAim.Of(ShotSolver.Solve(next.Path, options)); }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FileNotFoundException)
            {
                lock (error) error.WriteLine($"curvekick: cannot solve '{next.Path}', its shots are random: {e.Message}");
            }
            lock (gate) Solved++;
            next.Done.SetResult(aim);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            foreach (var (_, done) in queue) done.TrySetResult(null);
            queue.Clear();
            Monitor.PulseAll(gate);
        }
        worker.Join();
    }
}
