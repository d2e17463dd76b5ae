using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>A bar that fills from the left: <see cref="Value"/> from 0 to 1 sets how far its fill reaches.</summary>
public sealed class ProgressBar : Component
{
    float value;

    /// <summary>The rectangle that grows; its upper anchor's x follows the value.</summary>
    public RectLayout? fill;

    public float Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (fill is not null) fill.AnchorHigh = new Vector2(this.value, fill.AnchorHigh.Y);
        }
    }
}
