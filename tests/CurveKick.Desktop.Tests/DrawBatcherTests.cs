/*
 * Checks how surfaces added with a mesh, a lighting mode and a depth become draws. Build fills two
 * results that belong together: Sequence lists the surfaces by the order they were added, and each
 * DrawBatch names a start and a count within Sequence.
 */
using CurveKick.Desktop.Rendering;

namespace CurveKick.Desktop.Tests;

public class DrawBatcherTests
{
    [Fact]
    public void Opaque_surfaces_are_drawn_one_call_per_mesh_and_mode_nearest_group_first()
    {
        var b = new DrawBatcher();
        b.Add(mesh: 7, unlit: false, depth: 50f);  // 0
        b.Add(mesh: 3, unlit: false, depth: 10f);  // 1
        b.Add(mesh: 7, unlit: false, depth: 5f);   // 2
        b.Add(mesh: 3, unlit: true, depth: 1f);    // 3: same mesh, other mode: a draw of its own
        b.Add(mesh: 3, unlit: false, depth: 30f);  // 4
        b.Build(transparent: false);

        // The nearest member places a group: mesh 3 unlit at depth 1, mesh 7 at 5, mesh 3 lit at
        // 10. Surface 0 at depth 50 is still drawn second to third, with its group, ahead of
        // surface 1 at depth 10.
        Assert.Equal(new[] { new DrawBatch(3, true, 0, 1), new DrawBatch(7, false, 1, 2), new DrawBatch(3, false, 3, 2) }, b.Batches.ToArray());
        // Near to far inside each draw.
        Assert.Equal(new[] { 3, 2, 0, 1, 4 }, b.Sequence.ToArray());
    }

    [Fact]
    public void Transparent_surfaces_keep_back_to_front_order_and_join_only_neighbours()
    {
        var b = new DrawBatcher();
        b.Add(mesh: 1, unlit: false, depth: 40f);  // 0
        b.Add(mesh: 2, unlit: false, depth: 30f);  // 1
        b.Add(mesh: 1, unlit: false, depth: 20f);  // 2: between the two mesh-2 surfaces, so no draw of mesh 1 can take both
        b.Add(mesh: 2, unlit: false, depth: 10f);  // 3
        b.Add(mesh: 2, unlit: false, depth: 5f);   // 4: next to 3 in the order: one draw
        b.Build(transparent: true);

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, b.Sequence.ToArray());
        // Blending depends on order, so four draws remain for two meshes; only surfaces 3 and 4
        // share one, starting at 3 with a count of 2.
        Assert.Equal(new[] { new DrawBatch(1, false, 0, 1), new DrawBatch(2, false, 1, 1), new DrawBatch(1, false, 2, 1), new DrawBatch(2, false, 3, 2) },
            b.Batches.ToArray());
    }

    [Fact]
    public void A_cleared_batcher_builds_nothing_and_grows_past_its_first_size()
    {
        var b = new DrawBatcher();
        b.Build(transparent: false);
        Assert.True(b.Batches.IsEmpty);

        for (int i = 0; i < 1000; i++) b.Add(mesh: i % 3, unlit: false, depth: 1000 - i);
        b.Build(transparent: false);
        Assert.Equal(3, b.Batches.Length);
        Assert.Equal(1000, b.Sequence.Length);
        // The counts must add up to all surfaces, so none was lost or doubled while growing.
        Assert.Equal(1000, b.Batches.ToArray().Sum(x => x.Count));

        b.Clear();
        b.Build(transparent: true);
        Assert.True(b.Batches.IsEmpty);
    }
}
