using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Game;

/// <summary>Gives its object's sprite another shader before the first frame.</summary>
public sealed class ShaderScript : Component
{
    public string? newShader;

    protected override void Start()
    {
        if (GetComponent<SpriteDrawable>() is { } sprite) sprite.Shader = newShader;
    }
}
