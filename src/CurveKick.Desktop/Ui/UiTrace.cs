using System.Text.Json;
using CurveKick.Engine;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Desktop.Ui;

/// <summary>
/// <c>--trace-ui</c>: one JSON line per change of screen or popup, {"frame", "screen"} or
/// {"frame", "popup", "state"} with state "show" or "hide", for scripts following a run.
/// </summary>
internal static class UiTrace
{
    public static void Start(World world, TextWriter output)
    {
        using var _ = world.Enter();
        UiManager.OnScreenShown += type => Write(output, w =>
        {
            w.WriteNumber("frame", world.Time.FrameCount);
            w.WriteString("screen", type.ToString());
        });
        PopupManager.OnPopupStateChanged += (type, shown) => Write(output, w =>
        {
            w.WriteNumber("frame", world.Time.FrameCount);
            w.WriteString("popup", type.ToString());
            w.WriteString("state", shown ? "show" : "hide");
        });
    }

    private static void Write(TextWriter output, Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        output.Flush();
    }
}
