namespace CurveKick.Game.Platform;

/// <summary>
/// One local notification as the game hands it to the platform: shown <see cref="Delay"/> after it
/// was sent, replacing any notification of the same <see cref="Id"/>, pending or shown.
/// </summary>
public sealed record LocalNotification(int Id, TimeSpan Delay, string Title, string Message)
{
    /// <summary>The notification's accent colour, as "#RRGGBB".</summary>
    public string Color { get; init; } = "#FFFFFF";
    public bool Sound { get; init; } = true;
    public bool Vibration { get; init; } = true;
    public bool Lights { get; init; } = true;
    public string BigIcon { get; init; } = "";
    /// <summary>A sound of the game's own instead of the system's; none when null.</summary>
    public string? CustomSound { get; init; }
    public string Channel { get; init; } = "default";
}

/// <summary>The platform's local notifications: scheduled by the game, shown by the system.</summary>
public interface ILocalNotifications
{
    void Send(LocalNotification notification);

    /// <summary>Withdraws notification <paramref name="id"/>: it will not be shown, or is taken down.</summary>
    void Cancel(int id);

    /// <summary>
    /// Set by the game: the player chose action <c>identifier</c> of one of its notifications. May be
    /// called on any thread.
    /// </summary>
    Action<string>? OnAction { get; set; }
}

/// <summary>A notification service that has none: nothing is shown.</summary>
public sealed class NoLocalNotifications : ILocalNotifications
{
    public void Send(LocalNotification notification) { }
    public void Cancel(int id) { }
    public Action<string>? OnAction { get; set; }
}
