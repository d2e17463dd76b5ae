/*
 * Checks how a ViewCamera maps pixels to world units and how the rendering system picks the main
 * camera and copies it into the draw list. A harness supplies the runtime and a portrait screen of
 * 960 × 1920, and the Camera helper places a camera with a half-height of 8 unless told otherwise.
 * Tests that read the draw list step the harness first, because the list is refreshed by a step.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    // 960 × 1920 gives the aspect 0.5 of the level-limit examples.
    readonly EngineHarness h = new(screenWidth: 960, screenHeight: 1920);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// A camera counts as a main camera unless IsMain is cleared, so each call adds a candidate in
    /// creation order.
    /// </summary>
    ViewCamera Camera(Vector3 position, float size = 8f, float rotation = 0f, string name = "Main Camera")
    {
        var obj = new SceneObject(name) { Position = position, Rotation = rotation };
        var camera = obj.AddComponent<ViewCamera>();
        camera.OrthographicSize = size;
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, -4f, -8f)]          // bottom-left pixel: half-width 8 × 0.5 left, 8 down
    [InlineData(960f, 1920f, 0f, 0f, 4f, 8f)]
    [InlineData(480f, 960f, 0f, 0f, 0f, 0f)]
    [InlineData(240f, 1440f, 0f, 0f, -2f, 4f)]
    [InlineData(480f, 960f, 1.5f, -4.5f, 1.5f, -4.5f)]
    [InlineData(0f, 1920f, 1.5f, -4.5f, -2.5f, 3.5f)]
    public void Screen_points_map_to_the_world_and_back(float sx, float sy, float camX, float camY, float wx, float wy)
    {
        var camera = Camera(new Vector3(camX, camY, ViewCamera.DefaultDepth));
        Assert.Equal(0.5f, camera.Aspect);

        // OrthographicSize is half the view height, so (240, 1440) gives x = (0.25 - 0.5) × 8 = -2
        // and y = (0.75 - 0.5) × 16 = 4. The input z is the distance in front of the camera.
        var world = camera.ScreenToWorld(new Vector3(sx, sy, 5f));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(0f, world.Z, 4);  // 5 in front of a camera at z = -5

        var back = camera.WorldToScreen(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(5f, back.Z, 4);
    }

    [Fact]
    public void A_turned_camera_turns_the_view()
    {
        var camera = Camera(new Vector3(1f, 2f, -5f), rotation: 90f);
        // The top of the screen now looks along world -x.
        var top = camera.ScreenToWorld(new Vector2(480f, 1920f));
        // The top edge is 8 units from the centre, and a quarter turn points it along -x: 1 - 8 =
        // -7, while y stays 2.
        Assert.Equal(-7f, top.X, 4);
        Assert.Equal(2f, top.Y, 4);
        var back = camera.WorldToScreen(new Vector3(top, 0f));
        Assert.Equal(480f, back.X, 2);
        Assert.Equal(1920f, back.Y, 2);
    }

    [Fact]
    public void The_aspect_follows_the_view_size()
    {
        var camera = Camera(Vector3.Zero);
        h.Runtime.ScreenWidth = 1536;
        h.Runtime.ScreenHeight = 2048;
        Assert.Equal(0.75f, camera.Aspect);
        // Half-width is 8 × 0.75 = 6, and 2048 pixels over a height of 16 units gives 128 per
        // unit.
        Assert.Equal(6f, camera.View.HalfWidth);
        Assert.Equal(128f, camera.View.PixelsPerUnit);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void An_orthographic_size_must_be_positive(float size)
    {
        var camera = Camera(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = size);
        // A refused value leaves the earlier size in place.
        Assert.Equal(8f, camera.OrthographicSize);
    }

    [Fact]
    public void The_main_camera_is_the_earliest_enabled_main_camera()
    {
        var rendering = h.Runtime.Rendering;
        Assert.Null(rendering.MainCamera);

        var overlay = Camera(Vector3.Zero, name: "Overlay");
        overlay.IsMain = false;
        var first = Camera(Vector3.Zero, name: "First");
        var second = Camera(Vector3.Zero, name: "Second");
        Assert.Same(first, rendering.MainCamera);

        first.Enabled = false;
        Assert.Same(second, rendering.MainCamera);
        first.Enabled = true;
        Assert.Same(second, rendering.MainCamera);  // it rejoined after the second

        second.Object.Destroy();
        Assert.Same(second, rendering.MainCamera);  // destruction waits for the end of the frame
        h.Step();
        Assert.Same(first, rendering.MainCamera);

        // With the second camera gone only the overlay is left enabled, and it is not a main
        // camera, so the result is null.
        first.Object.SetActive(false);
        Assert.Null(rendering.MainCamera);
    }

    [Fact]
    public void The_draw_list_carries_the_main_camera_as_it_stood_after_the_frame()
    {
        var camera = Camera(new Vector3(0f, 0f, -5f));
        camera.Background = Color.Blue;
        h.Step();
        camera.Object.Position = new Vector3(3f, 4f, -5f);  // moved after the frame: not seen until the next one
        var list = h.Runtime.Rendering.DrawList;
        Assert.True(list.HasCamera);
        Assert.Equal(Vector3.Zero with { Z = -5f }, list.Camera.Position);
        Assert.Equal(Color.Blue, list.ClearColor);
        h.Step();
        Assert.Equal(new Vector3(3f, 4f, -5f), list.Camera.Position);

        camera.Enabled = false;
        h.Step();
        Assert.False(list.HasCamera);
        // Without a camera the clear colour falls back to black and does not keep the last
        // camera's blue.
        Assert.Equal(Color.Black, list.ClearColor);
    }
}
