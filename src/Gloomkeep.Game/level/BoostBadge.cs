using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The HUD's small speed badge: shown while the run's player walks with a boost offer's extra speed, from the
/// moment the boost is granted until that player is gone (a rescued player walks at the normal speed again).
/// </summary>
public sealed class BoostBadge : Component
{
    public SceneObject? badge;
    public TextLabel? txtBoost;

    protected override void Start()
    {
        txtBoost?.ShowText(TextIds.HudBoost, TextValue.Of("{percent}", (long)MathF.Round(Constants.BoostSpeedShare * 100f)));
    }

    /// <summary>True while a boost is granted and not yet used up, or the player on the level walks with one.</summary>
    public static bool IsBoostActive =>
        Constants.ExtraSpeed > 0f
        || (PlayerController.Instance is { playerInstance: var player, playerScript: { } script } && player.IsAlive() && script.speedBoost > 0f);

    protected override void Update()
    {
        if (badge is null) return;
        bool show = IsBoostActive;
        if (badge.ActiveSelf != show) badge.SetActive(show);
    }
}
