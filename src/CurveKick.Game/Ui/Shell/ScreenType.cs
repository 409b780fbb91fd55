namespace CurveKick.Game.Ui.Shell;

/// <summary>The full-screen screens of the game scene; the key of each screen's template.</summary>
public enum ScreenType
{
    None = 0,
    Menu = 1,
    Game = 2,
    End = 3,
    Dead = 4,
    Debug = 5,
    Restart = 6,
    Shop = 7,
    BonusEnd = 8,
    ChallengeEnd = 9,
}
