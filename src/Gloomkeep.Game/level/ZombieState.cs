namespace Gloomkeep.Game;

/// <summary>Where a zombie's hunt stands. Only Chasing, Wandering, Idle and PlayerLocationDetected are ever entered.</summary>
public enum ZombieState
{
    Finding = 0,
    Chasing = 1,
    Walking = 2,
    Wandering = 3,
    Idle = 4,
    ReachedDestination = 5,
    BombLocationDetected = 6,
    PlayerLocationDetected = 7,
}
