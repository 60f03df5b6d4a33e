/*
 * Checks the camera's conversions between world and screen, and the physics helpers that rely on
 * them. Screen points are in pixels with the origin at the bottom left, y pointing up, and z
 * holding the distance from the camera. The tests place a camera at z -10 looking along +z and
 * compare results with positions worked out from screen size, orthographic size or field of view.
 * AssertNear does most vector comparisons, with a tolerance that grows with the scale of the
 * values.
 */
using System.Numerics;
using Stagehand.Tests.Rendering;

namespace Stagehand.Tests.Cameras;

public class CameraConversionTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Landscape, portrait and square screens, with the camera on and off the origin, so that an
    /// error in aspect or offset shows up.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Views => new()
    {
        // screen width, height, orthographic size, camera x, camera y
        { 1280, 720, 5f, 0f, 0f },
        { 1920, 1080, 5.625f, 3f, -2f },
        { 1080, 1920, 17.78f, -4f, 1f },
        { 1024, 1024, 1f, 0.5f, 0.5f },
        { 2400, 1080, 5f, 10f, 0f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Orthographic_view_edges_land_on_screen_edges(int width, int height, float size, float x, float y)
    {
        using var kit = RenderTestKit.WithGameContent(width, height);
        var camera = RenderTestKit.MainCamera(size, new Vector3(x, y, -10f));
        float aspect = width / (float)height;
        Assert.Equal(aspect, camera.Aspect, Tolerance);

        // Size is half the view's height, and size times aspect half its width: at 1280 by 720 and
        // size 5 the edges lie 5 units up and about 8.89 across. The point at z 0 is 10 in front
        // of the camera at -10, hence the expected depth of 10; the next point, at z 3, gives 13.
        var topRight = camera.WorldToScreenPoint(new Vector3(x + size * aspect, y + size, 0f));
        AssertNear(new Vector3(width, height, 10f), topRight, width);
        var bottomLeft = camera.WorldToScreenPoint(new Vector3(x - size * aspect, y - size, 3f));
        AssertNear(new Vector3(0f, 0f, 13f), bottomLeft, width);
        var centre = camera.ScreenToWorldPoint(new Vector3(width / 2f, height / 2f, 10f));
        AssertNear(new Vector3(x, y, 0f), centre, 1f);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Screen_and_world_round_trip_and_rays_go_into_the_screen(int width, int height, float size, float x, float y)
    {
        using var kit = RenderTestKit.WithGameContent(width, height);
        var camera = RenderTestKit.MainCamera(size, new Vector3(x, y, -10f));
        // A depth of 12 from a camera at z -10 puts the world point at z 2, which is why the ray
        // below is met with the plane at 2.
        var screen = new Vector3(width * 0.3f, height * 0.8f, 12f);
        var world = camera.ScreenToWorldPoint(screen);
        AssertNear(screen, camera.WorldToScreenPoint(world), width);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // In an orthographic view the rays are parallel, so even this point off the centre gives
        // straight +z.
        AssertNear(Vector3.UnitZ, ray.Direction, 1f);
        Assert.True(ray.TryIntersectZPlane(2f, out var hit));
        Assert.Equal(world.X, hit.X, Tolerance * size * 10f);
        Assert.Equal(world.Y, hit.Y, Tolerance * size * 10f);
        // A plane behind the camera is not met.
        Assert.False(ray.TryIntersectZPlane(-20f, out _));
    }

    [Fact]
    public void One_world_unit_is_half_the_screen_height_over_the_size()
    {
        using var kit = RenderTestKit.WithGameContent(1280, 720);
        var camera = RenderTestKit.MainCamera(4f);
        var a = camera.WorldToScreenPoint(Vector3.Zero);
        var b = camera.WorldToScreenPoint(new Vector3(1f, 1f, 0f));
        // 720 / 2 / 4 = 90 pixels for one unit, the same on both axes.
        Assert.Equal(90f, b.X - a.X, Tolerance);
        Assert.Equal(90f, b.Y - a.Y, Tolerance);
    }

    [Fact]
    public void A_turned_camera_turns_the_picture()
    {
        using var kit = RenderTestKit.WithGameContent(1000, 1000);
        var camera = RenderTestKit.MainCamera(5f);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // Turning the camera a quarter left turns the picture a quarter right: the world's +x points down the screen.
        var p = camera.WorldToScreenPoint(new Vector3(5f, 0f, 0f));
        // The view reaches 5 units from its centre, so a point 5 units out lands exactly on the
        // edge, here the middle of the bottom one.
        AssertNear(new Vector3(500f, 0f, 10f), p, 1000);
        AssertNear(new Vector3(5f, 0f, 0f), camera.ScreenToWorldPoint(p), 1f);
    }

    [Fact]
    public void Perspective_rays_spread_from_the_eye()
    {
        using var kit = RenderTestKit.WithGameContent(1600, 900);
        var camera = RenderTestKit.MainCamera();
        camera.Orthographic = false;
        camera.FieldOfView = 60f;
        var centreRay = camera.ScreenPointToRay(new Vector2(800f, 450f));
        AssertNear(Vector3.UnitZ, centreRay.Direction, 1f);
        // Half of the 60 degree field is 30 degrees, or pi / 6. At distance 10 the view's half
        // height is 10 * tan(30°), about 5.77.
        float halfHeight = 10f * MathF.Tan(MathF.PI / 6f);
        var top = camera.WorldToScreenPoint(new Vector3(0f, halfHeight, 0f));
        AssertNear(new Vector3(800f, 900f, 10f), top, 900);
        var edgeRay = camera.ScreenPointToRay(new Vector2(1600f, 450f));
        // The right edge is about 10.26 units out at distance 10, so the normalized direction has
        // an x of about 0.72.
        Assert.True(edgeRay.Direction.X > 0.5f, "a ray through the right edge leans right");
        Assert.True(edgeRay.TryIntersectZPlane(0f, out var hit));
        Assert.Equal(halfHeight * 16f / 9f, hit.X, 1e-2f);
    }

    [Fact]
    public void Collider_rays_and_locations_follow_the_main_camera_and_fall_back_without_one()
    {
        using var kit = RenderTestKit.WithGameContent(1000, 1000);
        var physics = kit.Runtime.Physics2D;
        // With no camera present a ray is still returned, and the screen's centre maps to an
        // origin of (0, 0, -10).
        var withoutCamera = physics.ScreenToRay(new Vector2(500, 500))!.Value;
        AssertNear(new Vector3(0f, 0f, -10f), withoutCamera.Origin, 1f);

        var camera = RenderTestKit.MainCamera(2f, new Vector3(10f, 20f, -10f));
        var ray = physics.ScreenToRay(new Vector2(750, 500))!.Value;
        // Pixel 750 is half of the way from the centre to the right edge, so with size 2 it lies 1
        // unit right of x 10. The ray starts on the near plane, not at the camera's own position.
        AssertNear(new Vector3(11f, 20f, -10f + camera.NearClipPlane), ray.Origin, 1f);
        var screen = physics.WorldToScreen(new Vector3(9f, 21f, 0f))!.Value;
        Assert.Equal(new Vector2(250f, 750f), screen);
        // The point at z -50 is behind the camera at -10, so it has no screen position and the
        // result is null.
        Assert.Null(physics.WorldToScreen(new Vector3(9f, 21f, -50f)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float scale)
    {
        // Scale is the size of the numbers compared: a width of 1280 allows 1.28 pixels, while a
        // scale of 1 allows 0.001 units. The limit applies to the straight-line distance, not to
        // each axis.
        float tolerance = Tolerance * MathF.Max(1f, scale);
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
