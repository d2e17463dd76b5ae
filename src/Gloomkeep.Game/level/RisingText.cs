using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.Tweens;

namespace Gloomkeep.Game;

/// <summary>A world text that floats up from where it appeared and fades out (the coins a key is worth), then goes.</summary>
public sealed class RisingText : Component
{
    public float rise = 1.1f;
    public float seconds = 0.9f;

    protected override void Start()
    {
        var mesh = GetComponent<TextMesh>();
        var start = Object.Position;
        Object.SlideTo(start + new Vector3(0f, rise, 0f), seconds).Eased(Easing.OutQuad);
        if (mesh is null) return;
        var colour = mesh.Color;
        // Fully there for the first half, so it reads before it fades.
        this.Ramp(0f, 1f, seconds, t => mesh.Color = colour.WithAlpha(colour.A * Math.Clamp(2f - 2f * t, 0f, 1f)))
            .WhenDone(() => Object.Destroy());
    }
}
