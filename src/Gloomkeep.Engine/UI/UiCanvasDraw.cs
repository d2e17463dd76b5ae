namespace Gloomkeep.Engine.UI;

/// <summary>The entries of one canvas within a <see cref="UiDrawList"/>.</summary>
public readonly record struct UiCanvasDraw(UiCanvas Canvas, int First, int Count);
