using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using CurveKick.Engine;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Solver;

namespace CurveKick.Desktop;

/// <summary>
/// Plays a few kicks headless as the game starts, so that the code of a shot — the ball's flight,
/// contacts, a human falling, a goal and its effects — is compiled (and its hot loops recompiled
/// optimised) then rather than in the middle of play: a first strike otherwise spends 40-90 ms of one
/// frame compiling, and a hot loop recompiled while aiming 10-20 ms. The kicks run in worlds of their
/// own on background threads from the moment the game takes drags, while the splash fades, so nothing
/// of them reaches the game. What the kicks do not reach (aiming, the run-up, screens) another
/// background thread compiles ahead: every method of the game's own assemblies and the physics library.
/// </summary>
internal static class JitWarmup
{
    /// <summary>The assemblies compiled ahead: ours and the physics library's.</summary>
    private static readonly Assembly[] Ahead =
    [
        typeof(JitWarmup).Assembly, typeof(World).Assembly, typeof(StageFactory).Assembly, typeof(Jitter2.World).Assembly,
    ];

    /// <summary>A stage with a wall of defenders, a keeper and obstacles; one defender is knocked down as the kick flies.</summary>
    public const string FallTemplate = "templates/stages/field/hard_01.t.json";
    /// <summary>An open first stage where straight kicks score.</summary>
    public const string GoalTemplate = "templates/stages/field/first_01.t.json";

    /// <summary>
    /// Starts the kicks and the compiler thread; the task ends with a line for the log. Own threads, not
    /// the pool's: a world left current on a thread ends with the thread.
    /// </summary>
    public static Task<string> Start()
    {
        CompileAhead();
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            string line;
            try
            {
                using var world = new World(new WorldOptions { Seed = 1 });
                line = Run(world);
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IOException)
            {
                line = $"warm-up failed ({e.Message}); play compiles as it goes";
            }
            done.SetResult(line);
        }) { IsBackground = true, Name = "warm-up kicks" };
        thread.Start();
        return done.Task;
    }

    /// <summary>Plays the kicks; returns a line for the log (a warm-up that fails leaves the game to compile as it goes).</summary>
    private static string Run(World world)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            // Only the grid's kicks: a winning kick would otherwise be followed by the hand figure's
            // scattered shots (about 150 more stages played, 160 MB allocated), which compile nothing new.
            var options = GameSolverOptions.Create(world, threads: 2) with
            {
                Columns = 1, Rows = 1, Phases = 1, CheckSeconds = 2.5f, Candidates = 1,
                Hand = new HandModel { ChoiceShots = 0, Checks = 0, Shots = 0 },
            };
            int kicks = 0;
            if (Exists(world, FallTemplate))
            {
                ShotSolver.Solve(FallTemplate, options with { StagePrototype = KnockedDown });
                kicks++;
            }
            if (Exists(world, GoalTemplate))
            {
                // Two straight kicks, a softer and a harder one: at least one scores.
                ShotSolver.Solve(GoalTemplate, options with { Rows = 3 });
                kicks += 2;
            }
            if (kicks == 0) return "warm-up skipped: none of its stage templates exist";
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IOException)
        {
            return $"warm-up failed ({e.Message}); play compiles as it goes";
        }
        return $"warm-up: kicks on {FallTemplate} and {GoalTemplate} in {clock.ElapsedMilliseconds} ms";
    }

    /// <summary>
    /// Starts a low-priority background thread that compiles every non-generic method of <see cref="Ahead"/>;
    /// a method play reaches first is compiled there (or waited for) as usual.
    /// </summary>
    private static void CompileAhead()
    {
        var thread = new Thread(static () =>
        {
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var assembly in Ahead)
            {
                Type[] types;
                try { types = assembly.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t != null)!; }
                foreach (var type in types)
                {
                    if (type.ContainsGenericParameters) continue;
                    foreach (var method in type.GetMethods(all)) Prepare(method);
                    foreach (var constructor in type.GetConstructors(all)) Prepare(constructor);
                }
            }
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "compile ahead" };
        thread.Start();

        static void Prepare(MethodBase method)
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.DeclaringType is { IsInterface: true }) return;
            if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidProgramException or FileNotFoundException)
            {
                // A method the runtime cannot prepare ahead is compiled when it first runs.
            }
        }
    }

    private static bool Exists(World world, string template) => File.Exists(Path.Combine(world.Resources.ContentRoot, template));

    /// <summary>The fall template's prototype in the kick's own world, its first human set to fall as the stage starts.</summary>
    private static GameObject KnockedDown(World kickWorld)
    {
        var prototype = StageFactory.For(kickWorld).Prototype(FallTemplate);
        if (prototype.GetComponentInChildren<Ragdoll>(includeInactive: true) is { } human) human.startRagdollOnStart = true;
        return prototype;
    }
}
