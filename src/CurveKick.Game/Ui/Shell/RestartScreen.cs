using CurveKick.Engine.Ui;
using CurveKick.Game.CrossPromo;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Ui.Shell;

/// <summary>The screen after a loss too early in the level for a revive: how far the level came, and a restart.</summary>
public sealed class RestartScreen : BaseScreen
{
    /// <summary>The player restarts from the restart screen.</summary>
    public static event Action? OnRestartNew { add => onRestartNew.Add(value); remove => onRestartNew.Remove(value); }
    private static readonly WorldEvent<Action> onRestartNew = new();

    public Button? restartButton;
    /// <summary>A second button: the restart's text.</summary>
    public Button? restartText;
    /// <summary>Its text holds "{0}", filled with the level's progress in percent.</summary>
    public Text? percentText;

    [NonSerialized] private bool restarted;

    protected override void Start()
    {
        restartButton?.onClick.AddListener(Restart);
        restartText?.onClick.AddListener(Restart);
        UiManager.Of(World)?.ShowCrossPromo(CrossPromoSettings.Load(World).restartScreenPlacement);
        percentText?.SetNumber(LevelManager.Of(World)?.CalcProgressPercent() ?? 0);
    }

    // One restart however often it is tapped.
    private void Restart()
    {
        if (restarted) return;
        restarted = true;
        onRestartNew.In(World)?.Invoke();
    }

    public override void Hide(Action? onComplete)
    {
        base.Hide(onComplete);
        UiManager.Of(World)?.HideCrossPromo();
    }
}
