/*
 * Checks how MissionsSettings.GetValueForMission turns the number of claimed missions into a
 * random goal and coin reward, using the single mission kind from Settings() and seeded generators
 * so that a run repeats the same draws.
 */
using CurveKick.Game.Missions;

namespace CurveKick.Game.Tests.Missions;

public class MissionDrawTests
{
    /// <summary>
    /// The curve is linear over 10 claims, so the centre is easy to compute: 5 claims give 50 + 200
    /// * 0.5 = 150 for the goal and 2 + 98 * 0.5 = 51 for the reward.
    /// </summary>
    private static MissionsSettings Settings() => new()
    {
        maxCompletedMissionsForCurve = 10,
        missionComplexityCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
        missionsInfos =
        {
            new MissionSettings { missionType = MissionType.CollectNCoins, missionText = "Collect {0} coins",
                minValue = 50, maxValue = 250, range = 20, minCoinReward = 2, maxCoinReward = 100, coinsRange = 5 },
        },
    };

    [Theory]
    [InlineData(0, 30, 70, 1, 7)]        // the curve's start: the minimum, give or take the range (never below 1)
    [InlineData(5, 130, 170, 46, 56)]    // half way
    [InlineData(10, 230, 270, 95, 105)]  // the curve's end: the maximum
    [InlineData(40, 230, 270, 95, 105)]  // beyond it the maximum stays
    public void Goals_and_rewards_are_drawn_around_the_curve_point_of_the_claimed_missions(int claimed, int goalLow, int goalHigh, int rewardLow, int rewardHigh)
    {
        var settings = Settings();
        var random = new GameRandom(7);
        var goals = new HashSet<int>();
        var rewards = new HashSet<int>();
        // With a range of 20 the goal can take 41 values, so 2000 draws reach both ends and the
        // exact minimum and maximum can be asserted.
        for (int i = 0; i < 2000; i++)
        {
            var info = settings.GetValueForMission(MissionType.CollectNCoins, claimed, random);
            Assert.Equal("Collect {0} coins", info.missionText);
            goals.Add(info.n);
            rewards.Add(info.coinReward);
        }
        Assert.Equal(goalLow, goals.Min());
        Assert.Equal(goalHigh, goals.Max());
        Assert.Equal(rewardLow, rewards.Min());
        Assert.Equal(rewardHigh, rewards.Max());
    }

    [Fact]
    public void A_curve_that_leaves_zero_to_one_still_draws_a_goal_of_at_least_one()
    {
        var settings = Settings();
        // A curve value of -3 would put the goal at 50 + 200 * -3 = -550 if nothing limited it.
        settings.missionComplexityCurve = AnimationCurve.Linear(0f, -3f, 1f, -3f);
        var info = settings.GetValueForMission(MissionType.CollectNCoins, 0, new GameRandom(1));
        Assert.True(info.n >= 1 && info.coinReward >= 1, info.ToString());
    }
}
