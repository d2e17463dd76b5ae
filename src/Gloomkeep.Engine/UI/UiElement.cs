using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.UI;

/// <summary>A component that lives on an interface object: it makes sure the object carries a rectangle.</summary>
public abstract class UiElement : Component
{
    RectLayout? rect;

    public RectLayout Rect => rect.IsAlive() ? rect : rect = Object.GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    protected override void Awake() => _ = Rect;
}
