/*
 * Checks how a blend tree shares weight among its children and how an animator turns those weights
 * into a pose. Two theories call ComputeWeights directly and compare the filled array with a
 * table. The remaining tests run a tree as a state of an AnimatorController inside an
 * AnimationFixture, driving it through named parameters and reading back bone yaw, state info and
 * heard events. In those tests the parameters and the state are added to the controller before it
 * is handed to the animator.
 */
using CurveKick.Engine.Animation;

namespace CurveKick.Engine.Tests.Animation;

public class BlendTreeTests
{
    /// <summary>
    /// The order of the Add calls fixes the index of each weight, so the tables below depend on it.
    /// Each clip holds a different yaw, which lets a blended pose reveal its mix.
    /// </summary>
    private static BlendTree Walk2D()
    {
        var t = new BlendTree(BlendTreeType.Freeform2D, "Right", "Forward");
        t.Add(AnimationFixture.Hold("idle", 0f), 0, 0);
        t.Add(AnimationFixture.Hold("fwd", 10f), 0, 1);
        t.Add(AnimationFixture.Hold("back", 20f), 0, -1);
        t.Add(AnimationFixture.Hold("left", 30f), -1, 0);
        t.Add(AnimationFixture.Hold("right", 40f), 1, 0);
        return t;
    }

    /// <summary>
    /// Points between idle and an outer child split linearly: at forward -0.25, a quarter of the
    /// weight goes to back and 0.75 stays on idle. A diagonal leaves idle with nothing and halves
    /// the two neighbours.
    /// </summary>
    public static TheoryData<float, float, float[]> Weights2D => new()
    {
        // right, forward -> idle, fwd, back, left, right
        { 0f, 0f, new[] { 1f, 0f, 0f, 0f, 0f } },
        { 0f, 1f, new[] { 0f, 1f, 0f, 0f, 0f } },
        { -1f, 0f, new[] { 0f, 0f, 0f, 1f, 0f } },
        { 1f, 1f, new[] { 0f, 0.5f, 0f, 0f, 0.5f } },    // square-normalised diagonal
        { -1f, -1f, new[] { 0f, 0f, 0.5f, 0.5f, 0f } },
        { 0.5f, 0f, new[] { 0.5f, 0f, 0f, 0f, 0.5f } },
        { 0f, -0.25f, new[] { 0.75f, 0f, 0.25f, 0f, 0f } },
        { 0f, 3f, new[] { 0f, 1f, 0f, 0f, 0f } },        // beyond the outer child
    };

    [Theory]
    [MemberData(nameof(Weights2D))]
    public void TwoDimensionalWeights(float right, float forward, float[] expected)
    {
        var w = new float[5];
        Walk2D().ComputeWeights(right, forward, w);
        for (int i = 0; i < 5; i++) Assert.Equal(expected[i], w[i], 4);
    }

    /// <summary>
    /// Inputs outside -1 to 1 stay on the nearest end child. NaN must yield finite weights too,
    /// with the first child taking everything.
    /// </summary>
    public static TheoryData<float, float[]> Weights1D => new()
    {
        { -2f, new[] { 1f, 0f, 0f } },
        { -1f, new[] { 1f, 0f, 0f } },
        { -0.5f, new[] { 0.5f, 0.5f, 0f } },
        { 0f, new[] { 0f, 1f, 0f } },
        { 0.25f, new[] { 0f, 0.75f, 0.25f } },
        { 1f, new[] { 0f, 0f, 1f } },
        { 5f, new[] { 0f, 0f, 1f } },
        { float.NaN, new[] { 1f, 0f, 0f } },
    };

    [Theory]
    [MemberData(nameof(Weights1D))]
    public void OneDimensionalWeights(float speed, float[] expected)
    {
        var t = new BlendTree(BlendTreeType.Simple1D, "Speed");
        t.Add(AnimationFixture.Hold("l", 0f), -1f).Add(AnimationFixture.Hold("i", 0f), 0f).Add(AnimationFixture.Hold("r", 0f), 1f);
        var w = new float[3];
        t.ComputeWeights(speed, 0f, w);
        for (int i = 0; i < 3; i++) Assert.Equal(expected[i], w[i], 4);
    }

    [Fact]
    public void AnimatorPosesTheBlendOfTheParameters()
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController("walk");
        c.AddParameter("Right", AnimatorParameterType.Float);
        c.AddParameter("Forward", AnimatorParameterType.Float);
        c.AddState("Move", Walk2D());
        f.Animator.Controller = c;

        f.Frames(1);
        // Both parameters start at zero, which selects idle alone and its yaw of 0.
        Assert.Equal(0f, AnimationFixture.Yaw(f.Arm), 2);

        f.Animator.SetFloat("Right", 1f);
        f.Animator.SetFloat("Forward", 1f);
        f.Frames(1);
        Assert.Equal(25f, AnimationFixture.Yaw(f.Arm), 1); // half 10°, half 40°
    }

    [Fact]
    public void ChildrenOfATreePlayInStepOverTheirMeanLength()
    {
        using var f = new AnimationFixture(0.05f);
        var tree = new BlendTree(BlendTreeType.Simple1D, "Speed");
        // At Speed 0.5 both children weigh half, so the cycle lasts 0.5 * 2 + 0.5 * 1 = 1.5 s.
        var slow = AnimationFixture.Turn("slow", 2f, true, 0f, 0f);
        slow.AddEvent(1f, "Half");
        tree.Add(slow, 0f).Add(AnimationFixture.Turn("fast", 1f, true, 0f, 0f), 1f);
        var c = new AnimatorController("tree");
        c.AddParameter("Speed", AnimatorParameterType.Float, 0.5f);
        c.AddState("Move", tree);
        var rec = f.Root.AddComponent<EventRecorder>();
        f.Animator.Controller = c;

        f.Frames(16); // 0.8 s of a 1.5 s mean cycle

        // 0.8 s of 1.5 s is about 0.533 of the cycle. That is just past the slow clip's event,
        // which sits at 1 s of 2 s, or 0.5, so it has fired once.
        Assert.Equal(0.8f / 1.5f, f.Animator.GetCurrentStateInfo().NormalizedTime, 3);
        Assert.Equal(1.5f, f.Animator.GetCurrentStateInfo().Length, 3);
        Assert.Single(rec.Heard); // the slow child weighs as much as the fast one and comes first
    }
}
