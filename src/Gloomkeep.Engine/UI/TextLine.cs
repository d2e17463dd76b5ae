namespace Gloomkeep.Engine.UI;

/// <summary>
/// One laid-out line of a text. <see cref="Left"/> is measured right from the rectangle's left edge and
/// <see cref="Top"/> down from its top edge to the top of the line, in canvas units before the object's scale;
/// the line is the label's line height tall.
/// </summary>
public readonly record struct TextLine(string Text, float Left, float Top, float Width);
