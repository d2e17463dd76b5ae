using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

// Where the house ads point: a place in the game. A press on an advert is remembered and followed once the game
// can go there without cutting anything short: on the main menu or in the shop with nothing over them, no advert
// on screen and the input gate open. An advert pressed during a level (a rescue's video) waits for the menu.
public sealed partial class AdsManager
{
    /// <summary>The character shop.</summary>
    public const string ShopLink = "gloomkeep:shop";

    /// <summary>The goals, on the main menu.</summary>
    public const string GoalsLink = "gloomkeep:goals";

    const string GameScheme = "gloomkeep:";

    /// <summary>The place an advert pointed at that the game has not gone to yet, or null.</summary>
    public string? pendingLink;

    void AdClicked(string link)
    {
        if (link.StartsWith(GameScheme, StringComparison.Ordinal)) pendingLink = link;
        // Anything else is a web page: only the player's press opens one, and only an http or https address.
        else Runtime.Platform.OpenUrl(link);
    }

    protected override void Update()
    {
        if (pendingLink is not null) FollowLinkWhenFree();
    }

    void FollowLinkWhenFree()
    {
        if (Runtime.Input.InputOwner is not null || !InputManager.canInput() || !StackManager.HasInstance) return;
        if (AdsLoader.IsAlive() && AdsLoader.ActiveSelf) return;
        var stack = StackManager.Instance;
        if (stack.PeekScreen() is not { screenObject: { ActiveInHierarchy: true } screen } top) return;
        string link = pendingLink!;
        switch (top.screenName)
        {
            case "MainScreen":
                pendingLink = null;
                if (link == ShopLink) stack.SpawanUIScreen("ShopScreen", true, true, true);
                break;
            case "ShopScreen":
                pendingLink = null;
                if (link == GoalsLink) screen.GetComponent<ShopScreen>()?.OnClose();
                break;
        }
    }
}
