namespace CurveKick.Engine.Ui;

/// <summary>
/// Shows a picture the host draws anew every frame (a turning 3D preview) over its rectangle. The
/// picture is named by <see cref="source"/>; a host with no picture of that name draws nothing.
/// </summary>
public sealed class LiveImage : Graphic
{
    public string source = "";

    [NonSerialized] private string? _resolved;
    [NonSerialized] private int _index = -1;

    internal override void Populate(UiPainter painter, UiSystem ui, in Color tint)
    {
        if (string.IsNullOrEmpty(source)) return;
        var rect = RectTransform.RectLaidOut;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        if (!ReferenceEquals(source, _resolved)) { _resolved = source; _index = ui.LiveSourceIndex(source); }
        var c = UiColor32.From(tint, painter.Alpha);
        if (c.A == 0) return;
        painter.Rect(rect, new UiRect(0f, 0f, 1f, 1f), UiTexture.Live, _index, c);
    }
}
