using System.Globalization;
using System.Numerics;
using CurveKick.Engine.Input;

namespace CurveKick.Desktop.Input;

/// <summary>
/// Timed pointer events for automation runs, read from a small text file. Each line is
/// <c>SECONDS down|move|up X Y</c>: seconds since the start (not going backwards) and a position in
/// pixels of the game picture with the origin at its top-left, like a window's. Blank lines and
/// lines starting with <c>#</c> are skipped. The events are fed into the world's pointer input as a
/// finger of its own once the game's clock reaches their time.
/// </summary>
internal sealed class PointerScript
{
    /// <summary>Pointer id of the scripted finger (the mouse is 0).</summary>
    public const int PointerId = 1;

    public enum Kind { Down, Move, Up }

    public readonly record struct Event(double Time, Kind Kind, Vector2 Position, int Line);

    private readonly Event[] _events;
    private int _next;

    private PointerScript(Event[] events) { _events = events; }

    public IReadOnlyList<Event> Events => _events;

    /// <summary>True once every event has been fed.</summary>
    public bool IsDone => _next >= _events.Length;

    /// <exception cref="FormatException">A line is malformed; the message starts with "file:line:".</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static PointerScript Load(string path) => Parse(File.ReadAllLines(path), path);

    /// <exception cref="FormatException">A line is malformed; the message starts with "<paramref name="name"/>:line:".</exception>
    public static PointerScript Parse(IReadOnlyList<string> lines, string name)
    {
        var events = new List<Event>();
        double last = 0;
        bool down = false;
        for (int i = 0; i < lines.Count; i++)
        {
            int number = i + 1;
            var text = lines[i].Trim();
            if (text.Length == 0 || text[0] == '#') continue;
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4) throw Error(name, number, $"expected 'SECONDS down|move|up X Y', got '{text}'");
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
                throw Error(name, number, $"'{parts[0]}' is not a time in seconds of 0 or more");
            if (time < last) throw Error(name, number, $"time {parts[0]} comes before the line above ({last.ToString(CultureInfo.InvariantCulture)})");
            var kind = parts[1] switch
            {
                "down" => Kind.Down,
                "move" => Kind.Move,
                "up" => Kind.Up,
                _ => throw Error(name, number, $"'{parts[1]}' is not down, move or up"),
            };
            if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x)
                || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y))
                throw Error(name, number, $"'{parts[2]} {parts[3]}' is not a position in pixels");
            if (kind == Kind.Down && down) throw Error(name, number, "'down' while the finger is already down");
            if (kind != Kind.Down && !down) throw Error(name, number, $"'{parts[1]}' before any 'down'");
            down = kind != Kind.Up;
            last = time;
            events.Add(new Event(time, kind, new Vector2(x, y), number));
        }
        return new PointerScript(events.ToArray());
    }

    private static FormatException Error(string name, int line, string message) => new($"{name}:{line}: {message}");

    /// <summary>
    /// Feeds every event due by <paramref name="until"/> seconds into <paramref name="input"/>, turning
    /// its top-left pixel position into the engine's bottom-left one for a picture <paramref name="screenHeight"/> tall.
    /// </summary>
    public void Feed(PointerInput input, double until, float screenHeight)
    {
        while (_next < _events.Length && _events[_next].Time <= until + 1e-9)
        {
            var e = _events[_next++];
            var at = new Vector2(e.Position.X, screenHeight - e.Position.Y);
            switch (e.Kind)
            {
                case Kind.Down: input.PointerDown(PointerId, at); break;
                case Kind.Move: input.PointerMove(PointerId, at); break;
                default: input.PointerUp(PointerId, at); break;
            }
        }
    }
}
