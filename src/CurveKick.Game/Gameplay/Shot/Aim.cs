using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Shows the shot's path while the player drags: a row of small circles along the ground track of
/// the curve, about <see cref="countByDistance"/> apart, climbing linearly from the ball to
/// <see cref="BezieCurve.yOffsetEnd"/> above it. The first circle, on the ball, stays hidden.
/// Circles come from and go back to the <see cref="PoolManager"/> when the scene has one; without
/// one the aim keeps its own spare circles.
/// </summary>
public sealed class Aim : Component
{
    /// <summary>Uniform scale of every circle.</summary>
    public float beginScale = 0.5f;
    public float scaleMultiplier = 0.8f;
    /// <summary>Spacing of the circles along the ground length of the curve; greater than 0.</summary>
    public float countByDistance = 1f;
    /// <summary>The ball; the level sets it whenever it builds a ball.</summary>
    public Transform? firstTransform;

    /// <summary>Look of the circles; built with the default look when not set before creation.</summary>
    public Mesh? circleMesh;
    public Material circleMaterial = new() { Name = "aim_circle", Unlit = true };
    /// <summary>The circle template, pooled under <see cref="CirclePoolName"/>; made from the look above when not set.</summary>
    public MeshRenderer? circlePrefab;

    public const string CirclePoolName = "aim_circle";

    private readonly List<MeshRenderer> existedCircles = new();
    // Circles put away between drags when there is no object pool.
    private readonly Stack<MeshRenderer> spareCircles = new();

    /// <summary>The circles on show, the hidden first one included.</summary>
    public IReadOnlyList<MeshRenderer> ExistedCircles => existedCircles;

    protected override void Awake()
    {
        circleMesh ??= AimCircleMesh.Build(24, 0.18f, Color.White, Color.FromHex("#1E2A40"));
        if (circlePrefab == null)
        {
            var template = GameObject.CreateDetached(World, "AimCircle");
            circlePrefab = Dress(template);
        }
    }

    public void SetBallTransform(Transform ballTransform) => firstTransform = ballTransform;

    public void UpdateAim(BezieCurve curve)
    {
        var ball = firstTransform ?? throw new InvalidOperationException("The aim has no ball to start from.");
        if (!(countByDistance > 0f)) throw new InvalidOperationException($"The aim's circle spacing must be positive, is {countByDistance}.");

        var p0 = ball.Position;
        var p1 = p0 + curve.offsetForSecond;
        var p2 = p0 + curve.offsetForThird;
        // Put the previous row away. Circles stay active until it is known whether the new row
        // needs them: redrawing every drag frame then switches no objects on and off.
        RecycleRow();

        float length = BallPhysics.CalculateDistance(p0, p1, p2, Time.FixedDeltaTime);
        float step = countByDistance / length;
        var scale = new Vector3(beginScale);
        for (float t = 0f; t <= 1f; t += step)
        {
            // The first circle lies on the ball and is not shown.
            var circle = PopCircle(active: existedCircles.Count > 0);
            circle.Transform.LocalScale = scale;
            var b = BallPhysics.GetPositionByTime(p0, p1, p2, t);
            circle.Transform.Position = new Vector3(b.X, p0.Y + curve.yOffsetEnd * t, b.Z);
            existedCircles.Add(circle);
        }

        foreach (var spare in spareCircles)
            if (spare.GameObject.ActiveSelf) spare.GameObject.SetActive(false);
    }

    public void DisableAim()
    {
        var pool = PoolManager.Of(World);
        for (int i = 0; i < existedCircles.Count; i++)
        {
            var circle = existedCircles[i];
            if (circle.IsDestroyed) continue;
            if (pool != null) pool.Push(circle.GameObject);
            else
            {
                circle.GameObject.SetActive(false);
                spareCircles.Push(circle);
            }
        }
        existedCircles.Clear();
    }

    private void RecycleRow()
    {
        // Pooled circles go back in order, first in, first out.
        if (PoolManager.Of(World) != null) { DisableAim(); return; }
        // Reverse order, so the row is taken out again in the same order.
        for (int i = existedCircles.Count - 1; i >= 0; i--)
            if (!existedCircles[i].IsDestroyed) spareCircles.Push(existedCircles[i]);
        existedCircles.Clear();
    }

    private MeshRenderer PopCircle(bool active)
    {
        var pool = PoolManager.Of(World);
        MeshRenderer? circle = null;
        if (pool != null && circlePrefab != null && pool.HasPools(circlePrefab.GameObject))
            circle = pool.Pop(circlePrefab, Transform.Position, Transform);
        else if (pool == null) spareCircles.TryPop(out circle);
        // A new circle is made here rather than copied from the template, which needs no copying support.
        circle ??= NewCircle();
        circle.Transform.LocalPosition = Vector3.Zero;
        circle.Transform.LocalRotation = Quaternion.Identity;
        circle.GameObject.SetActive(active);
        return circle;
    }

    private MeshRenderer NewCircle()
    {
        var go = new GameObject(World, "AimCircle", GameObject.Scene);
        go.SetActive(false);
        go.Transform.SetParent(Transform, false);
        return Dress(go);
    }

    /// <summary>Gives an object the circle's look and pool name.</summary>
    private MeshRenderer Dress(GameObject go)
    {
        var circle = go.AddComponent<MeshRenderer>();
        circle.Mesh = circleMesh;
        circle.Material = circleMaterial;
        circle.CastShadows = false;
        go.AddComponent<PoolObject>().Name = CirclePoolName;
        return circle;
    }
}
