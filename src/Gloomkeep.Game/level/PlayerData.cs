namespace Gloomkeep.Game;

/// <summary>
/// One row of the player catalog: the character, the speed-upgrade step the row describes, that step's extra
/// speed in percent of the default speed, and its price in coins.
/// </summary>
public sealed record PlayerData(int Id, int UpgradeId, int Speed, int Value);
