/*
 * Counts falls of the listed ragdolls and turns them into the stage's progress and outcome. Awake
 * subscribes to the humans and hangs their arrows; each fall lowers the remaining count, which
 * CheckStageOnComplete reads after a shot to complete, retry or lose the stage. The list must be
 * filled before Awake and keep its entries until OnDestroy, which unsubscribes through it.
 */
using CurveKick.Game.Actors;

namespace CurveKick.Game.Gameplay;

/// <summary>Knock down every marked human within the stage's shots; each human carries an arrow until it falls.</summary>
public class HumanShootChallenge : ChallengeStage
{
    /// <summary>The humans to knock down.</summary>
    public List<Ragdoll> humanList = new();
    /// <summary>Template of the marker hung over each human; when unset, the content asset's arrow.</summary>
    public Arrow? arrowPrefab;

    private readonly List<Arrow> arrowList = new();
    private int humansCount;
    private int currentHumansCount;

    public IReadOnlyList<Arrow> Arrows => arrowList;
    public int HumansCount => humansCount;
    public int CurrentHumansCount => currentHumansCount;

    protected override void Awake()
    {
        ChallengeType = ChallengeType.HumanShoot;
        base.Awake();
        arrowList.Clear();
        humansCount = currentHumansCount = humanList.Count;
        var template = arrowPrefab;
        if (template == null && humanList.Count > 0) template = Conten.Current(World)?.GetArrow();
        foreach (var human in humanList)
        {
            if (human == null) continue;
            human.OnRagdollEnable += Human_OnRagdollEnable;
            // Without a template the human still counts, since its subscription is already made.
            if (template == null) continue;
            var arrow = World.Instantiate(template, human.Transform);
            arrow.Ragdoll = human;
            arrowList.Add(arrow);
        }
    }

    private void Human_OnRagdollEnable()
    {
        if (currentHumansCount <= 0) return;
        currentHumansCount -= 1;
        // The cast avoids integer division: with 3 humans and 2 left, progress is 1/3, not 0. The
        // guard above also rules out a zero divisor.
        StageProgress = (humansCount - currentHumansCount) / (float)humansCount;
    }

    protected override void CheckStageOnComplete()
    {
        if (!isShot) return;
        // Cleared so that one shot is judged once.
        isShot = false;
        // Tested before the shots left, so knocking down the last human with the last shot wins.
        if (currentHumansCount <= 0) StageCompleted();
        else if (shotCount > 0) TryResetLevel();
        else StageLose();
    }

    protected override void OnDestroy()
    {
        foreach (var human in humanList)
            if (human != null) human.OnRagdollEnable -= Human_OnRagdollEnable;
        base.OnDestroy();
    }
}
