namespace CurveKick.Game.Services.Notifications;

/// <summary>One reminder's texts: the title and the body (<see cref="subtitle"/>).</summary>
public sealed class NotificationMessage
{
    public NotificationMessage(string title, string subtitle)
    {
        this.title = title;
        this.subtitle = subtitle;
    }

    public readonly string title;
    public readonly string subtitle;

    public override string ToString() => $"{title} / {subtitle}";
}
