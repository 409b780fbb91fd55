/*
 * Checks what humans wear on a stage: the flamingo, the Christmas hat, the team kit and the
 * selected skin. Each test builds a HumanStage with some scenery, places actors from their
 * templates, runs a few frames so that they dress, and inspects the current model. Switches on an
 * opponent are set through the setup callback, which runs before the actor first activates. Skin
 * tests need the profile services, because the skin is chosen by writing CurrentSkinId.
 */
using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Humans;

public class HumanDressingTests
{
    /// <summary>
    /// An accessory counts as worn when something hangs under its anchor on the model; the anchor
    /// itself is there either way.
    /// </summary>
    private static bool WearsFlamingo(HumanInfo info) => info.flamingoTransform!.ChildCount > 0;
    private static bool WearsHat(HumanInfo info) => info.christmasHatTransform!.ChildCount > 0;

    /// <summary>
    /// The rows pin one rule: Beach scenery and isFlamingoAvailable are both required, plus either
    /// the stage switch or the force switch. Force replaces only the stage switch, so Winter with
    /// everything on still gives no flamingo, nor does Beach with isFlamingoAvailable off.
    /// </summary>
    public static TheoryData<StageType, bool, bool, bool, bool> FlamingoCases => new()
    {
        // scenery, isFlamingoAvailable, isStageFlamingoAvailable, isForceFlamingo, wears it
        { StageType.Beach, true, true, false, true },
        { StageType.Beach, true, false, false, false },
        { StageType.Beach, true, false, true, true },
        { StageType.Field, true, true, false, false },
        { StageType.Winter, true, true, true, true },
        { StageType.Beach, false, true, true, false },
    };

    [Theory]
    [MemberData(nameof(FlamingoCases))]
    public void Opponents_wear_the_flamingo_by_scenery_and_switches(StageType scenery, bool available, bool stage, bool force, bool expected)
    {
        using var s = new HumanStage(scenery);
        var enemy = s.Defender(new Vector3(0, 0, 5), setup: e =>
        {
            e.isFlamingoAvailable = available;
            e.isStageFlamingoAvailable = stage;
            e.isForceFlamingo = force;
        });
        var player = s.Actor<Player>("footballer", Vector3.Zero, 0f);
        s.World.Run(2);

        // The actor's own answer and the model are checked separately, so a correct decision that
        // never reaches the model still fails.
        Assert.Equal(expected, enemy.IsFlamingoAvailable);
        Assert.Equal(expected, WearsFlamingo(enemy.CurrentHumanInfo!));
        Assert.False(WearsFlamingo(player.CurrentHumanInfo!)); // the footballer never does
    }

    [Theory]
    [InlineData(StageType.Winter, true, true)]
    [InlineData(StageType.Winter, false, false)]
    [InlineData(StageType.Field, true, false)]
    [InlineData(StageType.Beach, true, false)]
    public void On_winter_stages_humans_wear_the_christmas_hat_and_an_opponents_hat_is_a_loose_piece(StageType scenery, bool allowed, bool expected)
    {
        using var s = new HumanStage(scenery);
        var enemy = s.Defender(new Vector3(0, 0, 5), setup: e => e.isChristmasHatAvailable = allowed);
        var player = s.Actor<Player>("footballer", Vector3.Zero, 0f);
        s.World.Run(2);

        var info = enemy.CurrentHumanInfo!;
        Assert.Equal(expected, WearsHat(info));
        // The footballer's hat follows the scenery alone. In the Winter row with the opponent's
        // switch off, the footballer wears a hat and the opponent does not.
        Assert.Equal(scenery == StageType.Winter, WearsHat(player.CurrentHumanInfo!));
        // Without a hat the lookup gives null, and the next check then expects false. With one,
        // the hat must carry Equipment and be listed by the ragdoll, which makes it a loose piece.
        var hat = info.christmasHatTransform!.ChildCount > 0 ? info.christmasHatTransform.GetChild(0).GameObject.GetComponent<Equipment>() : null;
        Assert.Equal(expected, hat != null && enemy.Ragdoll!.Equipments.Contains(hat));
    }

    [Fact]
    public void Changing_the_skin_rebuilds_every_human_in_its_kit_and_the_footballer_stays_without_physics()
    {
        using var s = new HumanStage(profile: true);
        var enemy = s.Defender(new Vector3(0, 0, 5));
        var keeper = s.Actor<Enemy>("goalkeeper", new Vector3(0, 0, 10));
        var player = s.Actor<Player>("footballer", Vector3.Zero, 0f);
        s.World.Run(3);
        // Keeps the first model so that its destruction can be checked after the change, when
        // CurrentHumanInfo already points to the new one.
        var oldEnemyModel = enemy.CurrentHumanInfo!;
        Assert.Equal("default_man", oldEnemyModel.skinnedMeshRenderer!.SkinId);

        s.Profile.CurrentSkinId = "skin_farmer";
        s.World.Run(2);

        Assert.True(oldEnemyModel.IsDestroyed);
        // Opponents and footballer share the checks; the flag says which kit is expected, because
        // a rebuilt model has to be put back into its own side's kit.
        foreach (var (human, isPlayer) in new[] { (enemy.CurrentHumanInfo!, false), (keeper.CurrentHumanInfo!, false), (player.CurrentHumanInfo!, true) })
        {
            var rig = human.skinnedMeshRenderer!;
            Assert.Equal("farmer", rig.SkinId);
            Assert.Equal(isPlayer, rig.WearsPlayerKit);
            Assert.Single(human.Transform.Parent!.GameObject.GetComponentsInChildren<HumanInfo>()); // the old model is gone
        }
        // The opponents' animation and ragdoll moved to the new model.
        Assert.Same(enemy.CurrentHumanInfo!.animator, enemy.EnemyAnimation!.Animator);
        Assert.True(enemy.EnemyAnimation.Enabled && enemy.EnemyAnimation.IsDance);
        Assert.Equal(enemy.CurrentHumanInfo.bones, enemy.Ragdoll!.Bones);
        Assert.Same(keeper.CurrentHumanInfo!.animator, keeper.GoalKeeperAnimation!.Animator);
        // The keeper's new animator must also be back in its guard state, not just connected.
        Assert.Equal("Guard", keeper.GoalKeeperAnimation.Animator!.GetCurrentStateInfo().Name);
        // The footballer: the kicker's controller, its layer everywhere, and no body, collider, joint or bone.
        var model = player.CurrentHumanInfo!;
        Assert.Same(model.animator, player.PlayerAnimation!.Animator);
        Assert.Equal("footballer", model.animator!.Controller!.Name);
        // Bodies and colliders on Equipment are exempt, since loose pieces such as a cap may carry
        // their own. Bones and joints have no such exemption.
        Assert.DoesNotContain(player.GameObject.GetComponentsInChildren<Rigidbody>(true), r => r.GameObject.GetComponent<Equipment>() == null);
        Assert.DoesNotContain(player.GameObject.GetComponentsInChildren<Collider>(true), c => c.GameObject.GetComponent<Equipment>() == null);
        Assert.Empty(player.GameObject.GetComponentsInChildren<Bone>(true));
        Assert.Empty(player.GameObject.GetComponentsInChildren<CharacterJoint>(true));
        Assert.All(player.GameObject.GetComponentsInChildren<Transform>(true), t => Assert.Equal(8, t.GameObject.Layer));
    }

    [Fact]
    public void A_selected_skin_missing_from_the_catalogue_is_reported_and_the_default_human_is_worn()
    {
        using var s = new HumanStage(profile: true);
        s.Profile.CurrentSkinId = "no_such_skin";
        var enemy = s.Defender(new Vector3(0, 0, 5));
        s.World.Run(2);

        Assert.True(s.World.Log.Contains("Not find human"));
        // An unknown id is logged and replaced by the default human, so the actor still has a
        // model to animate and knock over.
        Assert.Equal("default_man", enemy.CurrentHumanInfo!.skinnedMeshRenderer!.SkinId);
    }
}
