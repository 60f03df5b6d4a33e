/*
 * Tests which colliders a ray or a point finds in the 2D world, and in what order. Add places a
 * named collider on a layer, the test then queries the world, and Names turns the hits into one
 * string, so that a single comparison checks both membership and order. Colliders are flat and lie
 * at the depth of their transform's z; looking along positive z, the smaller z comes first.
 * Further tests cover shapes under rotation and scale, enabling and destroying, layer masks, and
 * colliders loaded from content.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Physics2D;

namespace Stagehand.Tests.Physics2D;

public sealed class ColliderQueryTests
{
    /// <summary>
    /// Starts at z = -100 with a direction of length 1, so a collider at depth z is met at distance
    /// z + 100: Front at -5 gives 95.
    /// </summary>
    private static readonly Ray _intoScreen = new(new Vector3(0f, 0f, -100f), Vector3.UnitZ);

    /// <summary>
    /// The position is local to the parent if there is one, otherwise it is the world position. The
    /// collider is added last, when layer, parent and place are already set, so the order of calls
    /// is also the order of enabling.
    /// </summary>
    private static T Add<T>(string name, Vector3 position, string layer = "Interaction", Transform? parent = null)
        where T : Collider2D, new()
    {
        var go = new GameObject(name) { Layer = LayerMask.NameToLayer(layer) };
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        go.Transform.LocalPosition = position;
        return go.AddComponent<T>();
    }

    private static string Names(IEnumerable<RaycastHit2D> hits) => string.Join(",", hits.Select(h => h.GameObject.Name));

    /// <summary>
    /// Layer names for the mask, then the expected names in order of depth. Dragged has to slot in
    /// between Front and Middle when both layers are asked for, and a layer without colliders gives
    /// an empty string.
    /// </summary>
    public static TheoryData<string[], string> StackedMasks => new()
    {
        { ["Interaction"], "Front,Middle,SameDepthFirst,SameDepthSecond,Back" },
        { ["Selection"], "Dragged" },
        { ["Interaction", "Selection"], "Front,Dragged,Middle,SameDepthFirst,SameDepthSecond,Back" },
        { ["Default"], "Floor" },
        { ["UI"], "" },
    };

    [Theory]
    [MemberData(nameof(StackedMasks))]
    public void Ray_meets_every_stacked_collider_on_the_masked_layers_nearest_first(string[] layers, string expected)
    {
        using var t = PhysicsTestContent.Start();
        // Enabled out of depth order on purpose; the two at z = 2 must keep their enabling order.
        Add<BoxCollider2D>("Back", new Vector3(0, 0, 40));
        Add<BoxCollider2D>("SameDepthFirst", new Vector3(0, 0, 2));
        Add<CircleCollider2D>("Front", new Vector3(0, 0, -5));
        Add<BoxCollider2D>("Floor", new Vector3(0, 0, 1), layer: "Default");
        Add<BoxCollider2D>("SameDepthSecond", new Vector3(0, 0, 2));
        Add<CircleCollider2D>("Dragged", new Vector3(0, 0, -1), layer: "Selection");
        Add<BoxCollider2D>("Middle", new Vector3(0, 0, 0.5f));
        // Reaches from x = 2.5 to 3.5, away from the ray at x = 0, so no row expects it.
        Add<BoxCollider2D>("Aside", new Vector3(3, 0, 0));

        var hits = t.World.GetRayIntersectionAll(_intoScreen, float.PositiveInfinity, LayerMask.GetMask(layers));

        Assert.Equal(expected, Names(hits));
        Assert.All(hits, h => Assert.Equal(h.Transform.Position.Z + 100f, h.Distance, 3));
    }

    [Fact]
    public void Ray_stops_at_its_distance_and_misses_what_lies_behind_its_origin()
    {
        using var t = PhysicsTestContent.Start();
        Add<BoxCollider2D>("Behind", new Vector3(0, 0, -20));
        Add<BoxCollider2D>("Near", new Vector3(0, 0, -5));
        Add<BoxCollider2D>("Far", new Vector3(0, 0, 50));
        // From z = -10 the box at -20 lies behind, Near is 5 away and Far 60. A limit of 30
        // therefore leaves Near, while the call without a limit finds both.
        var fromMinusTen = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);

        Assert.Equal("Near", Names(t.World.GetRayIntersectionAll(fromMinusTen, 30f)));
        Assert.Equal("Near,Far", Names(t.World.GetRayIntersectionAll(fromMinusTen)));
        // A ray along the plane never meets a flat collider.
        Assert.Empty(t.World.GetRayIntersectionAll(new Ray(new Vector3(-10, 0, -5), Vector3.UnitX)));
    }

    [Fact]
    public void A_slanted_ray_meets_each_collider_where_it_crosses_that_colliders_depth()
    {
        using var t = PhysicsTestContent.Start();
        Add<BoxCollider2D>("AtZero", new Vector3(0, 0, 0));
        Add<BoxCollider2D>("AtTenShifted", new Vector3(5, 0, 10));
        // Gains half a unit of x per unit of z: it crosses z = 0 at x = 0 and z = 10 at x = 5. A
        // test of x at the ray's origin, -5, would miss both boxes.
        var slanted = new Ray(new Vector3(-5, 0, -10), new Vector3(0.5f, 0, 1));

        var hits = t.World.GetRayIntersectionAll(slanted);

        Assert.Equal("AtZero,AtTenShifted", Names(hits));
        Assert.Equal(new Vector2(5, 0), hits[1].Point);
    }

    /// <summary>
    /// Shape name, point to probe, and whether it must hit. Points sit close to the edges on
    /// purpose: (1.1, 1.1) is 1.56 from the centre, just outside the stretched circle's radius of
    /// 1.5, yet it would be inside that circle's bounding square. The point (2, 0.5) lies exactly
    /// on the outline of the L and counts as a hit.
    /// </summary>
    public static TheoryData<string, Vector2, bool> ShapedHits => new()
    {
        // A 2 x 1 box turned 90 degrees stands 1 wide and 2 tall.
        { "box rotated", new Vector2(0f, 0.95f), true },
        { "box rotated", new Vector2(0.95f, 0f), false },
        // Scaled 3 x 1 it reaches 1.5 along x; the offset (0, 1) is scaled too.
        { "box scaled", new Vector2(1.4f, 2f), true },
        { "box scaled", new Vector2(1.6f, 2f), false },
        { "box scaled", new Vector2(0f, 0f), false },
        // Under a parent scaled by 2 and turned 45 degrees, the unit box becomes a diamond of half-diagonal 1.41.
        { "box in turned parent", new Vector2(0f, 1.3f), true },
        { "box in turned parent", new Vector2(0.9f, 0.9f), false },
        // An L-shaped outline: the notch is outside.
        { "polygon L", new Vector2(0.5f, 1.5f), true },
        { "polygon L", new Vector2(1.5f, 0.5f), true },
        { "polygon L", new Vector2(1.5f, 1.5f), false },
        { "polygon L", new Vector2(2f, 0.5f), true },
        // The same outline turned 180 degrees and scaled by 2 lies in the third quadrant.
        { "polygon L turned", new Vector2(-1f, -3f), true },
        { "polygon L turned", new Vector2(-3f, -3f), false },
        { "polygon L turned", new Vector2(1f, 3f), false },
        // A circle keeps its roundness: the larger scale (3) sets its radius.
        { "circle stretched", new Vector2(0f, 1.4f), true },
        { "circle stretched", new Vector2(1.4f, 0f), true },
        { "circle stretched", new Vector2(1.1f, 1.1f), false },
        { "box flattened", new Vector2(0f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(ShapedHits))]
    public void Shapes_follow_the_rotation_scale_and_offset_of_their_transform(string shape, Vector2 point, bool hit)
    {
        using var t = PhysicsTestContent.Start();
        Vector2[] l = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        // Each shape name in ShapedHits needs a case here that creates an object called S, since
        // Find looks it up by that name afterwards.
        switch (shape)
        {
            case "box rotated":
                Add<BoxCollider2D>("S", Vector3.Zero).Size = new Vector2(2, 1);
                Find().Transform.LocalEulerAngles = new Vector3(0, 0, 90);
                break;
            case "box scaled":
                var box = Add<BoxCollider2D>("S", Vector3.Zero);
                box.Offset = new Vector2(0, 1);
                // The offset (0, 1) becomes (0, 2), so the box covers x from -1.5 to 1.5 and y
                // from 1 to 3. That is why the object's own origin is a miss.
                box.Transform.LocalScale = new Vector3(3, 2, 1);
                break;
            case "box in turned parent":
                var parent = new GameObject("Parent");
                parent.Transform.LocalScale = new Vector3(2, 2, 1);
                parent.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
                Add<BoxCollider2D>("S", Vector3.Zero, parent: parent.Transform);
                break;
            case "polygon L":
                Add<PolygonCollider2D>("S", Vector3.Zero).Points = l;
                break;
            case "polygon L turned":
                Add<PolygonCollider2D>("S", Vector3.Zero).Points = l;
                // Turning by 180 degrees and doubling sends (0.5, 1.5) to (-1, -3), a hit, and the
                // notch point (1.5, 1.5) to (-3, -3), a miss.
                Find().Transform.LocalEulerAngles = new Vector3(0, 0, 180);
                Find().Transform.LocalScale = new Vector3(2, 2, 1);
                break;
            case "circle stretched":
                Add<CircleCollider2D>("S", Vector3.Zero).Radius = 0.5f;
                Find().Transform.LocalScale = new Vector3(3, 1, 1);
                break;
            case "box flattened":
                // With no width left the box must not be hit, even at its own centre.
                Add<BoxCollider2D>("S", Vector3.Zero).Transform.LocalScale = new Vector3(0, 1, 1);
                break;
        }
        var ray = new Ray(new Vector3(point, -10), Vector3.UnitZ);

        // The scene holds one collider, so a hit means exactly one result. The point query below
        // must agree with the ray for every row.
        Assert.Equal(hit, t.World.GetRayIntersectionAll(ray).Length == 1);
        Assert.Equal(hit, Find().GetComponent<Collider2D>()!.OverlapPoint(point));

        // The second path serves the case with a parent, where S is not at the root of the scene.
        static GameObject Find() => Runtime.Current.Scenes.Find("S") ?? Runtime.Current.Scenes.Find("Parent/S")!;
    }

    [Fact]
    public void Colliders_follow_their_transform_after_it_moves()
    {
        using var t = PhysicsTestContent.Start();
        var box = Add<BoxCollider2D>("Box", Vector3.Zero);
        var at = new Vector2(4, 0);

        Assert.Null(t.World.OverlapPoint(at));
        box.Transform.Position = new Vector3(4, 0, 0);
        // No frame runs between the move and this query, so the new place must count at once.
        Assert.Same(box, t.World.OverlapPoint(at));
        Assert.Equal(new Rect(3.5f, -0.5f, 1, 1), box.Bounds);
    }

    [Fact]
    public void Only_enabled_colliders_of_active_objects_are_found()
    {
        using var t = PhysicsTestContent.Start();
        var disabled = Add<BoxCollider2D>("Disabled", new Vector3(0, 0, 1));
        var inactive = Add<BoxCollider2D>("Inactive", new Vector3(0, 0, 2));
        var destroyed = Add<BoxCollider2D>("Destroyed", new Vector3(0, 0, 3));
        Add<BoxCollider2D>("Live", new Vector3(0, 0, 4));

        disabled.Enabled = false;
        inactive.GameObject.SetActive(false);
        Stagehand.Core.Object.Destroy(destroyed.GameObject);
        // The three ways of leaving the world, disabling, deactivating and destroying, are all
        // checked after this one frame.
        t.Host.RunFrame();

        Assert.Equal("Live", Names(t.World.GetRayIntersectionAll(_intoScreen)));
        Assert.False(disabled.IsRegistered);

        disabled.Enabled = true;
        inactive.GameObject.SetActive(true);
        // The two that were switched back on are found again without another frame, in order of
        // depth; the destroyed one stays gone.
        Assert.Equal("Disabled,Inactive,Live", Names(t.World.GetRayIntersectionAll(_intoScreen)));
    }

    [Fact]
    public void Point_overlap_finds_the_smallest_depth_first_within_the_mask()
    {
        using var t = PhysicsTestContent.Start();
        Add<BoxCollider2D>("Deep", new Vector3(0, 0, 5));
        Add<CircleCollider2D>("Shallow", new Vector3(0.2f, 0, -2));
        Add<BoxCollider2D>("Other layer", new Vector3(0, 0, -9), layer: "Selection");
        // Has the smallest depth of the four but does not cover the origin, so depth must not
        // decide before the shape does.
        Add<BoxCollider2D>("Elsewhere", new Vector3(5, 5, -20));
        int interaction = LayerMask.GetMask("Interaction");

        // Without a mask the layer does not matter and z = -9 wins; the mask below removes it and
        // leaves -2 ahead of 5.
        Assert.Equal("Other layer", t.World.OverlapPoint(Vector2.Zero)!.Name);
        Assert.Equal("Shallow", t.World.OverlapPoint(Vector2.Zero, interaction)!.Name);
        Assert.Equal(["Shallow", "Deep"], t.World.OverlapPointAll(Vector2.Zero, interaction).Select(c => c.Name));
        Assert.Empty(t.World.OverlapPointAll(new Vector2(2, 2)));
    }

    [Fact]
    public void Layer_names_come_from_the_project_and_a_misspelt_name_is_reported_once()
    {
        using var t = PhysicsTestContent.Start();

        Assert.Equal(3, LayerMask.NameToLayer("Interaction"));
        Assert.Equal(-1, LayerMask.NameToLayer("Interactions"));
        Assert.Equal("Selection", LayerMask.LayerToName(4));
        Assert.Equal(string.Empty, LayerMask.LayerToName(17));
        // Layers 3 and 4 become bits 8 and 16, a mask of 24.
        Assert.Equal((1 << 3) | (1 << 4), LayerMask.GetMask("Interaction", "Selection"));

        Assert.Equal(1 << 3, LayerMask.GetMask("Interaction", "Interactoin"));
        // Repeated on purpose: the unknown name adds no bit either time, and the log must hold one
        // entry for the two calls.
        Assert.Equal(1 << 3, LayerMask.GetMask("Interaction", "Interactoin"));
        Assert.Single(t.Runtime.LogBook.Entries, e => e.Message.Contains("'Interactoin'"));
        Assert.True(new LayerMask(1 << 3).Contains(3));
        Assert.False(new LayerMask(1 << 3).Contains(4));
    }

    [Fact]
    public void Colliders_bind_from_content_and_copies_take_part_on_their_own()
    {
        const string template = """
            {
              "name": "Door", "layer": 3,
              "transform": { "position": [2, 0, 1] },
              "components": [
                { "type": "PolygonCollider2D", "Offset": [0, 1], "Points": [[-1, -1], [1, -1], [0, 1]] },
                { "type": "BoxCollider2D", "Size": [4, 4], "Enabled": false }
              ]
            }
            """;
        using var t = PhysicsTestContent.Start(("Templates/Door.template.json", template));
        var door = t.Runtime.Content.Load<GameObject>("Templates/Door")!;
        // Loading a template must not put its colliders into the world; they join when a copy is
        // instantiated.
        Assert.Empty(t.World.Colliders);

        var a = Stagehand.Core.Object.Instantiate(door);
        var b = Stagehand.Core.Object.Instantiate(door);
        b.Transform.Position = new Vector3(-2, 0, 1);

        var polygon = a.GetComponent<PolygonCollider2D>()!;
        Assert.Equal(new Vector2(0, 1), polygon.Offset);
        Assert.Equal(3, polygon.Points.Length);
        Assert.False(a.GetComponent<BoxCollider2D>()!.IsRegistered);
        // With position (2, 0) and offset (0, 1) the triangle has its base at y = 0, from x = 1 to
        // 3, and its tip at (2, 2), so this point is inside.
        Assert.Same(polygon, t.World.OverlapPoint(new Vector2(2, 0.5f)));
        Assert.Same(b.GetComponent<PolygonCollider2D>(), t.World.OverlapPoint(new Vector2(-2, 0.5f)));
        // Just below the triangle's base, but within the 4 by 4 box. Finding nothing shows that
        // the offset was applied and that the box stayed disabled in the copy.
        Assert.Null(t.World.OverlapPoint(new Vector2(2, -0.5f)));
    }
}
