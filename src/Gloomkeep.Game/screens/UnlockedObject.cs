using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// One zombie kind that a level introduces: its number (which also picks its picture in the unlock dialog), the
/// level it first appears on, its picture and the picture's size in the main menu's teaser.
/// </summary>
public sealed record UnlockedObject(int Id, int Level, Sprite ObjectSprite, Vector2 Size);
