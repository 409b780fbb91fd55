namespace CurveKick.Game.Services.Notifications;

/// <summary>
/// The term keys of the reminder texts in the translation tables (their English text is the key
/// itself). "{0}" stands for the next level's number. <see cref="DontDropЕheBall"/> is spelt with a
/// Cyrillic Е, as the tables have always known it.
/// </summary>
public static class NotificationTerms
{
    public const string PffOnlyLevelX = "Pfft...only level {0}?";
    public const string YouCanEasily = "You can easily beat that! Play now!";
    public const string YourLastLevelX = "Your last level = {0}";
    public const string TapHereToBeat = "Tap here to beat it!";
    public const string QuittingAfterLevelX = "Quitting after level {0}?";
    public const string DontDropЕheBall = "Dont drop the ball!";
    public const string LetsPlay = "Lets play!";
    public const string YoureAtLevelX = "Youre at level = {0}";
    public const string TheNextGoalIs = "The next goal is the VOVEZERA! Tap here to play";
    public const string StoppingAfterLevelX = "Stopping after level {0}?";
    public const string ThatsRedRard = "Thats a red card! Lets play now";
    public const string YouGotHall = "Youve got hall of fame potential!";
    public const string BeatLevelX = "Beat level {0} now to get inducted";
    public const string LevelXAlready = "Level {0} already? Stop Cheating!";
    public const string ScoreAnotherGoal = "Score another goal now to prove it!";

    public static readonly IReadOnlyList<string> All = new[]
    {
        PffOnlyLevelX, YouCanEasily, YourLastLevelX, TapHereToBeat, QuittingAfterLevelX, DontDropЕheBall, LetsPlay,
        YoureAtLevelX, TheNextGoalIs, StoppingAfterLevelX, ThatsRedRard, YouGotHall, BeatLevelX, LevelXAlready, ScoreAnotherGoal,
    };
}
