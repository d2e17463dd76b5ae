using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;

namespace Gloomkeep.Game;

/// <summary>The freeze pickup: the player takes it by walking over it, and every zombie stops for a while.</summary>
public sealed class Freeze : Component
{
    public Template? blastParticle;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || Object.IsMarkedForDestruction) return;
        Pickups.Blast(this, blastParticle, "FreezeCollect");
        if (AudioManager.Instance is { } audio) audio.PlayOneshotSound(audio.keyCollect);
        GamePlayManager.instance?.StartPower(Powers.Freeze);
        Object.Destroy();
    }
}
