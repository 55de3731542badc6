/*
 * Lays out a grid of blocks with City, then checks long paths, carved obstacles, an unreachable
 * goal and the shared search budget. City must run first, because Navigation answers from the
 * graph it bakes. FindPath returns its result at once, while RequestPath only queues and is served
 * as Frames advances. Carving is likewise given a frame before the next search.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests;

/// <summary>Long searches through the coarse graph over a grid of blocks, and the search budget.</summary>
public sealed class FarPathTests : NavTest
{
    private const float Size = 160f;
    private const float Pitch = 20f;
    private const float BlockSize = 12f;

    /// <summary>A grid of square blocks with 8-unit streets between them.</summary>
    private static NavGraph City()
    {
        Ground(Size);
        // Centres run from -70 to 70 in steps of 20, eight to a side. A block at -70 covers -76 to
        // -64 and the next starts at -56, so the street between them is centred on -60.
        for (var x = -Size / 2 + Pitch / 2; x < Size / 2; x += Pitch)
            for (var z = -Size / 2 + Pitch / 2; z < Size / 2; z += Pitch)
                Block(x, z, BlockSize, BlockSize);
        return Bake(Size);
    }

    /// <summary>Street points: x or z on a street's centre line (a multiple of the pitch), so never inside a block.</summary>
    public static TheoryData<Vector3, Vector3> Trips => new()
    {
        { new Vector3(-60, 0, -75), new Vector3(60, 0, 75) },
        { new Vector3(-75, 0, 0), new Vector3(75, 0, 20) },
        { new Vector3(-20, 0, -63), new Vector3(40, 0, 67) },
        { new Vector3(60, 0, -60), new Vector3(-60, 0, 47) },
        { new Vector3(0, 0, -66), new Vector3(2, 0, 65) },
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void Far_path_by_the_coarse_graph_is_as_short_as_one_over_every_cell_and_walkable(Vector3 from, Vector3 to)
    {
        var g = City();
        var exact = new List<Vector3>();
        // The search without clusters gives the reference length, on the same graph, for the
        // clustered one below.
        g.Search.UseClusters = false;
        Assert.Equal(NavPathStatus.Complete, Navigation.FindPath(from, to, exact));
        g.Search.UseClusters = true;
        var coarse = new List<Vector3>();

        Assert.Equal(NavPathStatus.Complete, Navigation.FindPath(from, to, coarse));

        Assert.Equal(from, coarse[0]);
        Assert.Equal(to, coarse[^1]);
        // Each leg is tested by itself, since a short total length would not show a leg that cuts
        // through a block.
        for (var i = 1; i < coarse.Count; i++)
            Assert.True(Navigation.IsLineWalkable(coarse[i - 1], coarse[i]), $"leg {i} from {coarse[i - 1]} to {coarse[i]} is blocked");
        // Against a reference of 200, the coarse way may measure 180 to 210.
        Assert.InRange(Length(coarse), Length(exact) * 0.9f, Length(exact) * 1.05f);
    }

    [Fact]
    public void Carving_a_street_shut_sends_far_paths_round_and_lifting_it_lets_them_back()
    {
        City();
        // Along the street at x = 0 from one end to the other.
        var from = new Vector3(0, 0, -75);
        var to = new Vector3(0, 0, 75);
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, Navigation.FindPath(from, to, corners));
        // Start and goal share a straight street, so the path has no turn between them.
        Assert.Equal(2, corners.Count);

        // Across the street between two blocks.
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 10);
        var carve = wall.AddComponent<NavObstacle>();
        // The wall covers x from -5 to 5, while the street runs from -4 to 4, so it closes the gap
        // fully and reaches into the blocks on both sides.
        carve.Size = new Vector3(10, 2, 2);
        carve.Carve = true;
        // One frame lets the carve reach the graph before the next search.
        Frames(1);

        Assert.Equal(NavPathStatus.Complete, Navigation.FindPath(from, to, corners));
        Assert.True(corners.Count > 2);
        for (var i = 1; i < corners.Count; i++) Assert.True(Navigation.IsLineWalkable(corners[i - 1], corners[i]));
        // The street ends at 4 units from its centre, so a corner beyond 5 shows that the path
        // left it for another one.
        Assert.Contains(corners, c => MathF.Abs(c.X) > 5);

        SceneObject.Destroy(wall);
        // Lifting the carve needs a frame as well; the path is then straight again.
        Frames(1);

        Assert.Equal(NavPathStatus.Complete, Navigation.FindPath(from, to, corners));
        Assert.Equal(2, corners.Count);
    }

    [Theory]
    [MemberData(nameof(Trips))]
    public void Far_path_searched_again_after_its_turn_is_blocked_goes_round_it(Vector3 from, Vector3 to)
    {
        City();
        var corners = new List<Vector3>();
        Navigation.FindPath(from, to, corners);
        // Block the corner the path turns at in the middle, where its way was joined cell by cell.
        var turn = corners[corners.Count / 2];
        var post = new SceneObject("Post");
        // The post is 2 high, so raising its centre by 1 rests its base at the height of the
        // corner.
        post.Transform.Position = turn + Vector3.UnitY;
        var carve = post.AddComponent<NavObstacle>();
        carve.Size = new Vector3(1, 2, 1);
        carve.Carve = true;
        Frames(1);

        Assert.Equal(NavPathStatus.Complete, Navigation.FindPath(from, to, corners));

        for (var i = 1; i < corners.Count; i++)
            Assert.True(Navigation.IsLineWalkable(corners[i - 1], corners[i]), $"leg {i} from {corners[i - 1]} to {corners[i]} is blocked");
    }

    [Fact]
    public void Goal_on_a_roof_ends_the_path_beside_the_building_without_searching_the_whole_map()
    {
        var g = City();
        var from = new Vector3(-60, 0, -70);
        // This is the centre of the roof of the block at (50, 50), whose height is 6.
        var roof = new Vector3(50, 6, 50);
        var corners = new List<Vector3>();

        Assert.Equal(NavPathStatus.Partial, Navigation.FindPath(from, roof, corners));

        var end = corners[^1];
        // Height is left out, as the path ends on the ground and the goal is 6 above it. The end
        // must lie between the wall, 6 from the block's centre, and 2 units further out.
        Assert.InRange(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(roof.X, roof.Z)), BlockSize / 2, BlockSize / 2 + 2);
        // An unreachable goal could make a search spread over every reachable cell; this holds it
        // to under a tenth of them.
        Assert.True(g.Search.LastExpanded < g.WalkableCellCount / 10, $"{g.Search.LastExpanded} cells expanded");
    }

    [Fact]
    public void Queued_requests_share_the_frame_budget_with_searches_run_at_once()
    {
        City();
        var nav = Rt.Module<NavModule>();
        nav.SearchesPerFrame = 2;
        // With cells unlimited, only the number of searches can use up the frame's budget.
        nav.CellsPerFrame = int.MaxValue;
        var requests = new[] { new NavPathRequest(), new NavPathRequest(), new NavPathRequest() };
        var corners = new List<Vector3>();
        // Two searches now use up this frame's budget.
        Navigation.FindPath(new Vector3(-60, 0, -75), new Vector3(60, 0, 75), corners);
        Navigation.FindPath(new Vector3(-75, 0, 0), new Vector3(75, 0, 20), corners);
        foreach (var r in requests) Navigation.RequestPath(r, new Vector3(-60, 0, -75), new Vector3(60, 0, 75));
        Assert.Equal(3, nav.PendingRequests);

        // The two direct searches already spent this frame's allowance of two, so no request is
        // served.
        Frames(1);
        Assert.All(requests, r => Assert.True(r.Pending));

        // The budget is fresh again: two of the three requests are answered and one is left over.
        Frames(1);
        Assert.Equal(1, requests.Count(r => r.Pending));

        Frames(1);
        Assert.All(requests, r =>
        {
            Assert.False(r.Pending);
            Assert.Equal(NavPathStatus.Complete, r.Status);
            Assert.Equal(new Vector3(60, 0, 75), r.Corners[^1]);
        });
        // The last request sat through the frame with no budget and the one serving the other two,
        // and was answered in the third.
        Assert.Equal(3, requests[2].FramesWaited);
    }

    [Fact]
    public void Cancelled_request_is_not_served()
    {
        City();
        var r = new NavPathRequest();
        Navigation.RequestPath(r, new Vector3(-60, 0, -75), new Vector3(60, 0, 75));
        // The request is withdrawn before any frame could serve it, so it must stay without a
        // result.
        Navigation.CancelPath(r);

        Frames(1);

        Assert.False(r.Pending);
        Assert.Equal(NavPathStatus.Invalid, r.Status);
        Assert.Empty(r.Corners);
    }
}
