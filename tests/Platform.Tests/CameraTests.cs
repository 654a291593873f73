/*
 * Checks the camera's mapping between screen pixels and world points, and the choice of main
 * camera. Make sets the screen size, places and aims a tagged camera, and sets its field of view.
 * Screen points have their origin at the bottom left with y upwards, and Z holds the depth along
 * the view direction. Most checks allow a small tolerance because the values pass through float
 * matrices or trigonometry.
 */
using System.Numerics;

namespace Lanefall.Platform.Tests;

public sealed class CameraTests
{
    private readonly World _world = new();

    /// <summary>
    /// The screen belongs to the world, not to the camera, so a second call in one test would
    /// resize it for both cameras.
    /// </summary>
    private Camera Make(Vector3 position, Vector3 lookAt, float fov, int width, int height)
    {
        _world.Screen.Resize(width, height);
        var o = new SceneObject(_world, "Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// The last pose looks almost straight down, close to the vertical, where the camera's right
    /// and up directions are hardest to derive.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int, int> Poses => new()
    {
        { new(0f, 22f, -38f), new(0f, 0f, -4f), 60f, 540, 960 },
        { Vector3.Zero, new(0f, 0f, 1f), 45f, 1280, 720 },
        { new(5f, 3f, 2f), new(-3f, 0f, 10f), 75f, 540, 960 },
        { new(0f, 10f, 0f), new(0.5f, 0f, 0.01f), 30f, 600, 600 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_to_ray_to_world_to_screen_comes_back_to_the_same_pixel(Vector3 position, Vector3 lookAt, float fov, int width, int height)
    {
        var cam = Make(position, lookAt, fov, width, height);
        // The centre, two opposite corners, an inner point and one near the right edge; errors in
        // aspect or offset show most away from the centre.
        Vector2[] pixels = [new(width / 2f, height / 2f), new(0, 0), new(width, height), new(width * 0.2f, height * 0.85f), new(width - 1, 37)];
        foreach (var pixel in pixels)
        {
            var ray = cam.ScreenPointToRay(pixel);
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // Rays start on the near plane. Projecting onto the forward direction gives the same
            // depth for corner pixels, whose straight-line distance from the camera is greater.
            Assert.Equal(cam.NearClipPlane, Vector3.Dot(ray.Origin - position, cam.Transform.Forward), 3);
            foreach (var distance in new[] { 1f, 10f, 60f })
            {
                var world = ray.GetPoint(distance);
                var back = cam.WorldToScreenPoint(world);
                Assert.True(Vector2.Distance(pixel, new Vector2(back.X, back.Y)) < 0.05f, $"{pixel} at {distance} came back as {back}");
                Assert.True(back.Z > cam.NearClipPlane);
            }
        }
    }

    [Fact]
    public void The_screen_shows_right_as_right_and_up_as_up_with_y_upwards()
    {
        var cam = Make(Vector3.Zero, Vector3.UnitZ, 60f, 540, 960);

        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        var right = cam.WorldToScreenPoint(new Vector3(1f, 0f, 10f));
        var up = cam.WorldToScreenPoint(new Vector3(0f, 1f, 10f));
        var behind = cam.WorldToScreenPoint(new Vector3(0f, 0f, -10f));

        // Half of 540 by 960 is (270, 480), and the depth is the 10 units in front of the camera.
        Assert.Equal(new Vector3(270f, 480f, 10f), centre);
        Assert.True(right.X > centre.X && MathF.Abs(right.Y - centre.Y) < 1e-3f);
        Assert.True(up.Y > centre.Y && MathF.Abs(up.X - centre.X) < 1e-3f);
        Assert.True(behind.Z < 0f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void The_field_of_view_is_vertical_and_the_aspect_follows_the_window(int width, int height)
    {
        var cam = Make(Vector3.Zero, Vector3.UnitZ, 60f, width, height);
        // Half of the 60 degree angle is 30, so at depth 10 the top edge is tan 30 × 10, about
        // 5.77 up. The side edge is about 3.25 away at 540 by 960 and 10.26 at 960 by 540; a
        // horizontal field of view would swap the roles.
        var halfHeight = MathF.Tan(30f * MathUtil.Deg2Rad) * 10f;
        var halfWidth = halfHeight * width / height;

        var topRight = cam.WorldToScreenPoint(new Vector3(halfWidth, halfHeight, 10f));

        Assert.Equal(width, topRight.X, 2);
        Assert.Equal(height, topRight.Y, 2);
    }

    [Fact]
    public void The_main_camera_is_the_one_tagged_so()
    {
        // The untagged camera is created first, so picking by creation order would return the
        // wrong one.
        var other = new SceneObject(_world, "Other").AddComponent<Camera>();
        var main = Make(Vector3.Zero, Vector3.UnitZ, 60f, 540, 960);
        Assert.Same(main, _world.MainCamera);
        // With the tagged camera inactive, the remaining active camera is used although it has no
        // tag.
        main.GameObject.SetActive(false);
        Assert.Same(other, _world.MainCamera);
    }
}
