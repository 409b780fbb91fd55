/*
 * Samples bone tracks at chosen times and checks the curve between and beyond their keys. One
 * theory runs a shared four-key track through the interpolation modes, first at the key times and
 * then in fine steps to catch jumps. The other test uses keys that do not reach the clip's ends,
 * where one-shot and looping playback must differ.
 */
using System.Numerics;
using CurveKick.Engine.Animation;

namespace CurveKick.Engine.Tests.Animation;

public class BoneTrackTests
{
    /// <summary>
    /// The last key repeats the yaw of the first, so a loop of length 1 closes without a step.
    /// </summary>
    private static readonly (float T, float Yaw)[] Keys = { (0f, 0f), (0.3f, 40f), (0.7f, -20f), (1f, 0f) };

    private static BoneTrack Track()
    {
        var keys = Keys.Select(k => RotationKey.FromEuler(k.T, 0, k.Yaw, 0)).ToArray();
        return new BoneTrack("A") { RotationKeys = keys, PositionKeys = Keys.Select(k => new PositionKey(k.T, new Vector3(k.Yaw, 0, 0))).ToArray() };
    }

    /// <summary>
    /// Wrapping to a signed angle lets a key of -20 compare as -20 rather than 340.
    /// </summary>
    private static float Yaw(Quaternion q) => MathUtil.WrapSigned(MathUtil.ToEuler(q).Y);

    [Theory]
    [InlineData(AnimationInterpolation.Smooth, true)]
    [InlineData(AnimationInterpolation.Smooth, false)]
    [InlineData(AnimationInterpolation.Linear, true)]
    [InlineData(AnimationInterpolation.Step, false)]
    public void PassesThroughItsKeysAndStaysContinuousOverTheLoop(AnimationInterpolation mode, bool loop)
    {
        var track = Track();
        foreach (var (t, yaw) in Keys.Take(3))
        {
            Assert.Equal(yaw, Yaw(track.SampleRotation(t, 1f, loop, mode)), 2);
            Assert.Equal(yaw, track.SamplePosition(t, 1f, loop, mode).X, 2);
        }
        // Step interpolation jumps from key to key, so the continuity check cannot apply to it.
        if (mode == AnimationInterpolation.Step) return;
        // No jumps: neighbouring samples stay close everywhere, including across the wrap.
        float prev = Yaw(track.SampleRotation(0f, 1f, loop, mode));
        // The steepest stretch falls 60° in 0.4 s, about 0.75° per sample when linear. The 2°
        // limit leaves room for a smooth curve to run steeper.
        for (float t = 0.005f; t < 1f; t += 0.005f)
        {
            float y = Yaw(track.SampleRotation(t, 1f, loop, mode));
            Assert.True(MathF.Abs(y - prev) < 2f, $"jump at {t}: {prev} -> {y}");
            prev = y;
        }
        Assert.True(MathF.Abs(prev - Yaw(track.SampleRotation(0f, 1f, loop, mode))) < 2f);
    }

    [Fact]
    public void OneShotHoldsItsEndKeysOutsideThem()
    {
        var track = new BoneTrack("A") { RotationKeys = new[] { RotationKey.FromEuler(0.2f, 0, 10, 0), RotationKey.FromEuler(0.8f, 0, 50, 0) } };
        // Times 0 and 1 lie outside the keys at 0.2 and 0.8, so a one-shot keeps the nearest key's
        // yaw.
        Assert.Equal(10f, Yaw(track.SampleRotation(0f, 1f, false, AnimationInterpolation.Smooth)), 2);
        Assert.Equal(50f, Yaw(track.SampleRotation(1f, 1f, false, AnimationInterpolation.Smooth)), 2);
        // A loop wraps between them instead.
        Assert.InRange(Yaw(track.SampleRotation(0f, 1f, true, AnimationInterpolation.Linear)), 10.01f, 49.99f);
    }
}
