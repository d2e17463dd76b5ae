using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Game;

/// <summary>A key of the level: the player takes it by walking over it; the last one opens the door.</summary>
public sealed class Key : Component
{
    public Template? blastParticle;

    /// <summary>The coins the key is worth, shown rising from it.</summary>
    public Template? coinsText;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || Object.IsMarkedForDestruction) return;
        Pickups.Blast(this, blastParticle, "BombBlast");
        if (Pickups.Blast(this, coinsText, "CoinsText")?.GetComponent<TextMesh>() is { } coins)
            coins.ShowText(TextIds.KeyCoins, TextValue.Of("{coins}", Constants.CoinsPerKey));
        if (AudioManager.Instance is { } audio) audio.PlayOneshotSound(audio.keyCollect);
        var run = GamePlayManager.instance;
        run?.UpdateText(true);
        // Marked before the tutorial hint moves on, so the key being taken is no longer a target for it.
        Object.Destroy();
        if (Constants.PlayedLevel == GamePlayManager.TutorialLevel) run?.Help();
    }
}
