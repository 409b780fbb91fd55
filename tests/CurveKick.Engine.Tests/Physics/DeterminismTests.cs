/*
 * Guards the repeatability of the simulation down to the last bit. Simulate builds a crowded
 * scene, runs 200 steps and folds sampled poses and the collision log into one 64-bit hash; the
 * test runs it twice and compares the results with each other and with Golden. The order in which
 * objects are created, recorded and hashed is part of the result, so reordering any of it changes
 * the value.
 */
using System.Numerics;

namespace CurveKick.Engine.Tests.Physics;

public class DeterminismTests
{
    // Recorded from a run of this scene; a different value means trajectories changed (or the physics
    // library or platform math did): check the change, then record the new value.
    private const ulong Golden = 17654059330059428538UL;

    private sealed class Recorder : Component
    {
        public List<int> Log = null!;
        public int Id;
        /// <summary>
        /// Packs both parties into one number: body 2 touching body 0 logs 2000, and touching the
        /// ground, which has no Recorder, logs 2999. Ids stay below 999 because the scene records
        /// only 16 bodies.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision collision) =>
            Log.Add(Id * 1000 + (collision.Collider.GetComponent<Recorder>()?.Id ?? 999));
    }

    /// <summary>Ball, boxes, capsules and a jointed chain tumbling onto the ground; hashes poses and callback order.</summary>
    private static ulong Simulate()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var bodies = new List<Rigidbody>();
        var log = new List<int>();
        // The id is the body's index in the list, so it must be taken before the body is added.
        void Record(Rigidbody rb)
        {
            var r = rb.GameObject.AddComponent<Recorder>();
            r.Log = log;
            r.Id = bodies.Count;
            bodies.Add(rb);
        }

        var ball = s.Ball(new Vector3(0.3f, 4f, 0.1f), radius: 0.22f, bounciness: 0.7f);
        ball.Velocity = new Vector3(0.5f, 0, 2f);
        Record(ball);
        for (int i = 0; i < 6; i++)
        {
            // Two rows of three, each box higher and heavier than the last: i = 4 sits at (0, 2.1,
            // 0.4) with mass 2.2.
            var box = s.Box(new Vector3((i % 3) * 0.45f - 0.45f, 0.5f + i * 0.4f, (i / 3) * 0.4f), new Vector3(0.35f), mass: 1f + i * 0.3f);
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.2f, 0.1f);
            Record(box);
        }
        for (int i = 0; i < 6; i++)
        {
            var go = s.Object("capsule" + i, new Vector3((i % 3) * 0.5f - 0.5f, 3f + i * 0.5f, -0.6f));
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 2f;
            var c = go.AddComponent<CapsuleCollider>();
            c.Radius = 0.12f;
            c.Height = 0.6f;
            c.Direction = i % 3;
            Record(rb);
        }
        Rigidbody? previous = null;
        for (int i = 0; i < 3; i++)
        {
            var go = s.Object("link" + i, new Vector3(1.5f + i * 0.4f, 2f, 0.5f));
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 3f;
            var c = go.AddComponent<CapsuleCollider>();
            c.Direction = 0;
            c.Radius = 0.1f;
            c.Height = 0.4f;
            if (previous != null)
            {
                var j = go.AddComponent<CharacterJoint>();
                j.ConnectedBody = previous;
                // Links are 0.4 apart and 0.4 long, so a link's left end meets the right end of
                // the one before.
                j.Anchor = new Vector3(-0.2f, 0, 0);
            }
            previous = rb;
            Record(rb);
        }

        ulong hash = 14695981039346656037UL;
        // Hashes the raw bits rather than the value, so even a last-digit difference shows. The
        // multiplication is meant to wrap at 64 bits.
        void Mix(float f) { hash ^= (uint)BitConverter.SingleToInt32Bits(f); hash *= 1099511628211UL; }
        for (int step = 0; step < 200; step++)
        {
            s.Steps(1);
            // Samples steps 9, 19 and so on up to 199, which makes 20 snapshots of each body.
            if (step % 10 != 9) continue;
            foreach (var rb in bodies)
            {
                var p = rb.Transform.Position;
                var q = rb.Transform.Rotation;
                Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
            }
        }
        foreach (var entry in log) { hash ^= (uint)entry; hash *= 1099511628211UL; }
        return hash;
    }

    [Fact]
    public void Same_scene_gives_bit_identical_trajectories_and_matches_the_recorded_run()
    {
        ulong first = Simulate();
        ulong second = Simulate();

        // Compared first, so a run that differs from itself is told apart from one that merely
        // differs from the recorded value.
        Assert.Equal(first, second);
        Assert.Equal(Golden, first);
    }
}
