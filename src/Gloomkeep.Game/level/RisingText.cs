using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.Tweens;

namespace Gloomkeep.Game;

/// <summary>
/// A world text that floats up from where it appeared and fades out with what stands beside it (the coins a key is
/// worth, and their coin), then goes.
/// </summary>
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
        // What stands beside the text (the coin) fades with it.
        var pictures = Object.GetComponentsInChildren<SpriteDrawable>().Select(p => (Picture: p, Colour: p.Color)).ToArray();
        // Fully there for the first half, so it reads before it fades.
        this.Ramp(0f, 1f, seconds, t =>
            {
                float share = Math.Clamp(2f - 2f * t, 0f, 1f);
                mesh.Color = colour.WithAlpha(colour.A * share);
                foreach (var (picture, own) in pictures) picture.Color = own.WithAlpha(own.A * share);
            })
            .WhenDone(() => Object.Destroy());
    }
}
