namespace CurveKick.Game.Ui.Shell;

/// <summary>The popups opened over the screens; the key of each popup's template.</summary>
public enum PopupType
{
    GameKey = 0,
    Prize = 1,
    BuyHuman = 2,
    GDPR = 3,
    RateUs = 4,
    ChallengeWelcome = 5,
    Offer = 6,
    Wait = 7,
    Mission = 8,
}
