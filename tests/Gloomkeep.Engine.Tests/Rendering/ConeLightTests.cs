using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Rendering;

public sealed class ConeLightTests : IDisposable
{
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, -1f, 0f)]
    [InlineData(-90f, 0f, 1f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(45f, 45f, -1f, 0f)]     // the zombie turns, its child light turns with it
    [InlineData(120f, -30f, -1f, 0f)]
    public void The_cone_points_along_the_objects_up_axis(float parentRotation, float lightRotation, float x, float y)
    {
        var zombie = new SceneObject("Zombie") { Position = new Vector3(3f, -2f, 0f), Rotation = parentRotation };
        var light = new SceneObject("Light", zombie) { LocalRotation = lightRotation, LocalPosition = new Vector3(0f, 0.5f, 0f) }.AddComponent<ConeLight>();

        Assert.Equal(x, light.Direction.X, 5);
        Assert.Equal(y, light.Direction.Y, 5);
        var expected = new Vector2(3f, -2f) + SceneObject.Rotate(new Vector2(0f, 0.5f), parentRotation);
        Assert.Equal(expected.X, light.Position.X, 5);
        Assert.Equal(expected.Y, light.Position.Y, 5);

        // The light ahead of it is lit, the one behind it is not.
        light.OuterAngle = 90f;
        var ahead = light.Position + light.Direction * 2f;
        var behind = light.Position - light.Direction * 2f;
        Assert.True(light.BrightnessAt(ahead) > 0f);
        Assert.Equal(0f, light.BrightnessAt(behind));
    }

    // Light at the origin facing +y, radius 4, full inside 60°, dark outside 90°.
    [Theory]
    [InlineData(2f, 0f, 1f)]          // on the axis, before the fade
    [InlineData(3f, 0f, 0.5f)]        // half-way through the outer half of the radius
    [InlineData(4f, 0f, 0f)]          // at the radius
    [InlineData(1f, 25f, 1f)]         // inside half the inner angle (30°)
    [InlineData(1f, 37.5f, 0.5f)]     // half-way between 30° and 45°
    [InlineData(1f, 50f, 0f)]         // outside half the outer angle
    [InlineData(3f, 37.5f, 0.25f)]    // both fades multiply
    public void Brightness_fades_with_distance_and_angle(float distance, float angleFromAxis, float expected)
    {
        var light = new SceneObject("Light").AddComponent<ConeLight>();
        light.Radius = 4f;
        light.Falloff = 0.5f;
        light.InnerAngle = 60f;
        light.OuterAngle = 90f;
        var point = SceneObject.Rotate(new Vector2(0f, distance), angleFromAxis);
        Assert.Equal(expected, light.BrightnessAt(point), 4);
        // The same rule, mirrored to the other side of the axis.
        Assert.Equal(expected, light.BrightnessAt(new Vector2(-point.X, point.Y)), 4);
    }

    [Fact]
    public void A_full_circle_lights_all_round_and_a_hard_edge_does_not_fade()
    {
        var light = new SceneObject("Lamp").AddComponent<ConeLight>();
        light.Radius = 2f;
        light.Falloff = 0f;
        Assert.True(light.Describe().IsPointLight);
        Assert.Equal(1f, light.BrightnessAt(new Vector2(0f, -1.9f)));
        Assert.Equal(1f, light.BrightnessAt(new Vector2(1.9f, 0f)));
        Assert.Equal(1f, light.BrightnessAt(Vector2.Zero));
        Assert.Equal(0f, light.BrightnessAt(new Vector2(2.1f, 0f)));
    }

    [Fact]
    public void Settings_out_of_range_are_refused()
    {
        var light = new SceneObject("Light").AddComponent<ConeLight>();
        Assert.Throws<ArgumentOutOfRangeException>(() => light.Radius = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => light.Intensity = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => light.OuterAngle = 361f);
        Assert.Throws<ArgumentOutOfRangeException>(() => light.InnerAngle = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => light.Falloff = 1.5f);

        // An inner angle wider than the outer one is drawn as the outer one.
        light.OuterAngle = 40f;
        light.InnerAngle = 80f;
        Assert.Equal(40f, light.Describe().InnerAngle);
    }
}
