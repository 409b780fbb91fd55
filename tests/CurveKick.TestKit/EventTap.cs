using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace CurveKick.Game.Tests;

/// <summary>
/// Listens to every class-wide event of the game and the engine in the world current when it is made
/// (found by reflection, so an event added later is heard too) and writes down what it hears: the
/// event, its arguments as text, the frame, and whether the event came in the world the tap belongs
/// to. Leaves with the world.
/// </summary>
public sealed class EventTap
{
    private static readonly MethodInfo RecordMethod = typeof(EventTap).GetMethod(nameof(Record), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private readonly World _world;

    public EventTap()
    {
        _world = World.Current;
        foreach (var e in ClassWideEvents()) e.AddEventHandler(null, Handler(e));
    }

    /// <summary>What was heard, in order: "frame event(arguments)".</summary>
    public List<string> Heard { get; } = new();

    /// <summary>Events that reached this tap while another world was current: a raise in the wrong world.</summary>
    public List<string> Foreign { get; } = new();

    public int Count(string eventName) => Heard.Count(h => h.Split(' ', 2)[1].StartsWith(eventName + "(", StringComparison.Ordinal));

    /// <summary>The static events of the game's and the engine's types.</summary>
    public static IEnumerable<EventInfo> ClassWideEvents()
    {
        foreach (var assembly in new[] { typeof(Gameplay.Stage).Assembly, typeof(World).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var e in type.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly))
                    yield return e;
            }
    }

    private Delegate Handler(EventInfo e)
    {
        var type = e.EventHandlerType!;
        var parameters = type.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var args = Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object))));
        var body = Expression.Call(Expression.Constant(this), RecordMethod, Expression.Constant($"{e.DeclaringType!.Name}.{e.Name}"), args);
        return Expression.Lambda(type, body, parameters).Compile();
    }

    private void Record(string name, object?[] args)
    {
        var current = World.CurrentOrNull;
        var line = $"{_world.Time.FrameCount} {name}({string.Join(", ", args.Select(Text))})";
        Heard.Add(line);
        if (current != _world) Foreign.Add(line);
    }

    private static string Text(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        Component c => c.GameObject.Name,
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"({v.X:F3}, {v.Y:F3}, {v.Z:F3})"),
        float f => f.ToString("F4", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        System.Collections.ICollection list => $"[{list.Count}]",
        _ => value.GetType().Name,
    };
}
