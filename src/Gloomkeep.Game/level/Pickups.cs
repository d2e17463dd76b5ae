using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>What the pickups share: the burst where one is taken, kept under the gameplay root.</summary>
static class Pickups
{
    public static SceneObject? Blast(Component pickup, Template? effect, string name)
    {
        if (effect is null) return null;
        var blast = pickup.Runtime.Instantiate(effect, pickup.Object.Position, 0f);
        blast.SetActive(true);
        blast.SetParent(GamePlayManager.instance?.gameplayRoot, keepWorldPlacement: true);
        blast.Name = name;
        return blast;
    }
}
