/*
 * Checks when CollisionObstracle reports a strike, by sending balls at a wall in an ObstacleScene
 * and reading the Strikes it recorded. Reports are held back for a time after one is made, and a
 * body without the ball tag makes none.
 */
using System.Numerics;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Tests.Obstacles;

public class CollisionObstracleTests
{
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.3f, 2)]
    public void Strikes_closer_than_the_lock_report_once(float apart, int reports)
    {
        using var s = new ObstacleScene();
        s.Wall(new Vector3(0, 0.5f, 5), new Vector3(6, 1, 0.5f), go => go.AddComponent<CollisionObstracle>(c => c.obstracleType = ObstracleType.Barricade));
        // Two balls side by side; the second starts further back, so it arrives `apart` seconds later.
        const float speed = 10f;
        s.Ball(new Vector3(-1.5f, 0.5f, 3f), new Vector3(0, 0, speed));
        // At speed 10 a gap of 0.3 s puts this ball 3 units further back, at z = 0.
        s.Ball(new Vector3(1.5f, 0.5f, 3f - speed * apart), new Vector3(0, 0, speed));

        s.Seconds(1f);

        Assert.Equal(reports, s.Strikes.Count);
        Assert.All(s.Strikes, strike => Assert.Equal(ObstracleType.Barricade, strike.Type));
        if (reports == 2) Assert.Equal(apart, s.Strikes[1].Time - s.Strikes[0].Time, 0.021f);
    }

    [Fact]
    public void Only_the_ball_is_reported()
    {
        using var s = new ObstacleScene();
        s.Wall(new Vector3(0, 0.5f, 5), new Vector3(6, 1, 0.5f), go => go.AddComponent<CollisionObstracle>(c => c.obstracleType = ObstracleType.Cone));
        var other = s.Ball(new Vector3(0, 0.5f, 3f), new Vector3(0, 0, 10f));
        // The tag is swapped before the first step, so it alone sets this body apart from a
        // reported ball.
        other.GameObject.Tag = "Untagged";

        s.Seconds(0.5f);

        Assert.Empty(s.Strikes);
    }
}
