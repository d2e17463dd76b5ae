using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// The crypt's gloom, on the gameplay root: while a level is on, the world is dimmed so that the zombies' cones
/// and the player's glow show; the menus get the full light back when the level's world goes.
/// </summary>
public sealed class LevelAmbience : Component
{
    public Color ambient = new(0.5f, 0.46f, 0.62f);

    Color before = Color.White;

    protected override void OnEnable()
    {
        before = Runtime.Rendering.AmbientLight;
        Runtime.Rendering.AmbientLight = ambient;
    }

    protected override void OnDisable() => Runtime.Rendering.AmbientLight = before;
}
