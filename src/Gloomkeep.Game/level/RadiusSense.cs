using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;

namespace Gloomkeep.Game;

/// <summary>
/// The circle a radius zombie feels the player in, on its child "Radius". It passes the player's coming and going
/// to the zombie; kept on a child of its own so that only the zombie's body, not its circle, is deadly to touch.
/// </summary>
public sealed class RadiusSense : Component
{
    protected override void OnTriggerEnter(Collider other) => Object.Parent?.GetComponent<EnemyAI>()?.PlayerEnteredRadius(other);

    protected override void OnTriggerExit(Collider other) => Object.Parent?.GetComponent<EnemyAI>()?.PlayerLeftRadius(other);
}
