/*
 * Drives the shop screen through DialogHarness and checks both what the player sees (texts,
 * prices, disabled looks, alerts) and what is kept in Constants and the preferences. Every test
 * goes through OpenShop, which fills the shared PowersManager rows and the static balance and
 * upgrade step before the screen is spawned. Tests then tap objects by their scene path and
 * advance time by hand. The timing is part of what is checked: a purchase counts at the tap
 * itself, while selecting a character, closing the shop and dismissing an alert come after a
 * delay.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game.Tests.Dialogs;

public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// Both prefixes end in a slash, so a child path is simply appended: Card1 + "btn-buy/Text" is
    /// the price label on the first card.
    /// </summary>
    const string Card1 = "ShopScreen/RegularContainer/Container-1/";
    const string Card2 = "ShopScreen/RegularContainer/Container-2/";

    // Four upgrade steps: the line ends ("MAX SPEED") when the next step is the fourth.
    static readonly PlayerData[] Catalog =
    [
        new(1, 1, 10, 300),
        new(1, 2, 20, 600),
        new(1, 3, 30, 900),
        new(1, 4, 40, 1200),
    ];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// harness and Dispose ends it.
    /// </summary>
    readonly DialogHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Sets only the values in memory. Nothing is written to the preferences here, so a test that
    /// checks the stored balance has to store one itself.
    /// </summary>
    ShopScreen OpenShop(int coins, int upgradeId = 0, PlayerData[]? catalog = null)
    {
        var powers = PowersManager.Instance!;
        // The rows live in a shared instance, so they are replaced. Appending would leave earlier
        // rows beside these, and two rows could then answer to the same upgrade id.
        powers.lstPlayerData.Clear();
        powers.lstPlayerData.AddRange(catalog ?? Catalog);
        Constants.TotalCoins = coins;
        Constants.SelectedPlayerUpgradeId = upgradeId;
        var shop = h.Stack.SpawanUIScreen("ShopScreen", true, true, true).GetComponent<ShopScreen>()!;
        h.Advance(0.3f);
        return shop;
    }

    /// <summary>
    /// Takes any tween on the object as the pulse, so another animation on the same button would
    /// count as well.
    /// </summary>
    bool Pulses(string path) => h.Runtime.Tweens.HasTweens(h.Find(path)!);

    [Fact]
    public void The_shop_replaces_the_menu_and_shows_the_offers_balance_and_selection()
    {
        // With step 1 owned, the first card offers row 2: +20% for 600. The balance of 450 is
        // short of that, so its button must not pulse.
        OpenShop(coins: 450, upgradeId: 1);

        Assert.Equal(["ShopScreen"], h.Stacked);
        Assert.Equal("+20% Speed", h.Text(Card1 + "Text"));
        Assert.Equal("600", h.Text(Card1 + "btn-buy/Text"));
        Assert.Equal("2", h.Text(Card1 + "btn-buy/txtId"));
        Assert.Equal("50% Speed", h.Text(Card2 + "Text"));
        Assert.Equal("30000", h.Text(Card2 + "btn-buy/Text"));
        Assert.Equal("450", h.Text("ShopScreen/Coins/Text"));
        Assert.True(h.Find(Card1 + "Selected")!.ActiveSelf);
        Assert.False(h.Find(Card2 + "Selected")!.ActiveSelf);
        Assert.False(Pulses(Card1 + "btn-buy"));
        Assert.Contains("screen_change/open/shop", h.LoggedEvents);
    }

    /// <summary>
    /// The price compared is that of the next step. With step 1 owned it is 600, so 650 reaches it
    /// and 599 misses by one coin. With no step owned it is 300, and 30000 coins also meet the
    /// second card's price exactly.
    /// </summary>
    [Theory]
    // Character 1 at its first step walks 10 % faster than the default 3 tiles a second; character 2 walks 5.
    [InlineData(650, 1, true, false, "3.3")]
    [InlineData(599, 1, false, false, "3.3")]
    [InlineData(30000, 0, true, true, "3")]
    public void Each_card_shows_its_speed_now_and_a_price_out_of_reach_looks_disabled(int coins, int upgradeId, bool firstAffordable,
        bool secondAffordable, string firstSpeed)
    {
        OpenShop(coins, upgradeId);

        Assert.Equal($"Now: {firstSpeed} tiles/s", h.Text(Card1 + "Speed"));
        Assert.Equal("Speed: 5 tiles/s", h.Text(Card2 + "Speed"));
        // The disabled look and the pulse are expected to be opposites on each card, so both are
        // derived from the same flag.
        Assert.Equal(!firstAffordable, h.Find(Card1 + "btn-buy")!.GetComponent<UiButton>()!.LooksDisabled);
        Assert.Equal(!secondAffordable, h.Find(Card2 + "btn-buy")!.GetComponent<UiButton>()!.LooksDisabled);
        Assert.Equal(firstAffordable, Pulses(Card1 + "btn-buy"));
        Assert.Equal(secondAffordable, Pulses(Card2 + "btn-buy"));
    }

    /// <summary>
    /// The amount in the message is the price minus the balance: 300 - 100 = 200, and 30000 - 29999
    /// = 1. The wording stays "coins" even for one.
    /// </summary>
    [Theory]
    [InlineData(100, "btn-buy", 1, "You require 200 coins to buy this.")]
    [InlineData(299, "btn-buy", 1, "You require 1 coins to buy this.")]
    [InlineData(29999, "btn-buy", 2, "You require 1 coins to buy this.")]
    [InlineData(0, "btn-buy", 2, "You require 30000 coins to buy this.")]
    public void A_shortfall_shows_the_exact_alert_and_changes_nothing(int coins, string button, int character, string message)
    {
        var shop = OpenShop(coins);
        // Stored by hand so that the check further down can tell an untouched preference from one
        // that the refused purchase rewrote.
        h.Preferences.SetInt("TotalCoins", coins);

        // It looks disabled, and is still pressed to learn what is missing.
        Assert.True(h.Find((character == 1 ? Card1 : Card2) + button)!.GetComponent<UiButton>()!.LooksDisabled);
        h.Tap((character == 1 ? Card1 : Card2) + button);
        h.Advance(0.1f);

        Assert.Equal(["AlertScreen", "ShopScreen"], h.Stacked);
        Assert.Equal(message, h.Text("AlertScreen/MainPanel/Text"));
        Assert.Equal(coins, Constants.TotalCoins);
        Assert.Equal(coins, h.Preferences.GetInt("TotalCoins"));
        Assert.Equal(0, Constants.SelectedPlayerUpgradeId);
        Assert.Equal(1, Constants.SelectedPlayer);
        // Asks for the key and not its value, so even a stored 0 would fail.
        Assert.False(h.Preferences.HasKey("PlayerPurchased"));
        Assert.False(shop.didPurchase);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_coins_and_offers_the_next_step()
    {
        var shop = OpenShop(coins: 300);
        Assert.True(Pulses(Card1 + "btn-buy"));
        // Opening the shop logs an event of its own. Clearing the list lets the check below demand
        // exactly one event for the purchase.
        h.Analytics.Events.Clear();

        h.Tap(Card1 + "btn-buy");

        Assert.Equal(0, Constants.TotalCoins);
        // The default of -1 tells a balance stored as 0 from one that was never stored.
        Assert.Equal(0, h.Preferences.GetInt("TotalCoins", -1));
        Assert.Equal(1, Constants.SelectedPlayerUpgradeId);
        Assert.Equal(1, h.Preferences.GetInt("SelectedPlayerUpgradeId"));
        Assert.Equal("+20% Speed", h.Text(Card1 + "Text"));
        Assert.Equal("600", h.Text(Card1 + "btn-buy/Text"));
        Assert.Equal("2", h.Text(Card1 + "btn-buy/txtId"));
        Assert.Equal("0", h.Text("ShopScreen/Coins/Text"));
        Assert.False(Pulses(Card1 + "btn-buy"));
        // A pulse stopped halfway would leave the button at an in-between size, so ending the
        // tween is not enough: the scale must be back at one.
        Assert.Equal(Vector3.One, h.Find(Card1 + "btn-buy")!.LocalScale);
        Assert.Equal(["player_upgrade/player_1/upgrade_1"], h.LoggedEvents);
        Assert.True(shop.didPurchase);
        Assert.Equal(3.3f, PowersManager.Instance!.GetPlayerSpeed(), 4); // step 1 adds 10 %
        // The card follows the purchase: the new speed, and the next price now out of reach.
        Assert.Equal("Now: 3.3 tiles/s", h.Text(Card1 + "Speed"));
        Assert.True(h.Find(Card1 + "btn-buy")!.GetComponent<UiButton>()!.LooksDisabled);
    }

    [Fact]
    public void Buying_the_step_before_the_last_reaches_max_speed_at_once()
    {
        // Step 2 is owned, so row 3 is on offer for 900. Buying it leaves 5000 - 900 = 4100 coins
        // and makes row 4 the next step, which ends the line and hides the button.
        OpenShop(coins: 5000, upgradeId: 2);
        Assert.Equal("+30% Speed", h.Text(Card1 + "Text"));

        h.Tap(Card1 + "btn-buy");

        Assert.Equal("MAX SPEED", h.Text(Card1 + "Text"));
        Assert.False(h.Find(Card1 + "btn-buy")!.ActiveSelf);
        Assert.Equal(4100, Constants.TotalCoins);
        Assert.Equal(3, h.Preferences.GetInt("SelectedPlayerUpgradeId"));
    }

    [Fact]
    public void An_upgrade_id_that_matches_no_row_only_clicks()
    {
        OpenShop(coins: 5000);
        // The purchase looks up its row by the id in this label, so changing the text is enough to
        // make it miss. The catalog holds ids 1 to 4, and 5000 coins rule out a shortfall as the
        // reason.
        h.Label(Card1 + "btn-buy/txtId")!.Text = "7";

        h.Tap(Card1 + "btn-buy");
        Assert.False(InputManager.canInput()); // the press was taken
        // Long enough for a delayed purchase or alert to show up before the checks that nothing
        // happened.
        h.Advance(0.6f);

        Assert.Equal(5000, Constants.TotalCoins);
        Assert.Equal(0, Constants.SelectedPlayerUpgradeId);
        Assert.Equal(["ShopScreen"], h.Stacked);
    }

    [Fact]
    public void Buying_character_two_selects_and_saves_it_and_character_one_is_selected_again_after_the_delay()
    {
        // Exactly the price of character two, so the balance must end at 0.
        OpenShop(coins: 30000);
        Assert.True(Pulses(Card2 + "btn-buy"));

        h.Tap(Card2 + "btn-buy");

        Assert.Equal(2, Constants.SelectedPlayer);
        Assert.Equal(2, h.Preferences.GetInt("SelectedPlayer"));
        Assert.Equal(1, h.Preferences.GetInt("PlayerPurchased"));
        Assert.Equal(0, Constants.TotalCoins);
        Assert.Equal("Purchased", h.Text(Card2 + "Text"));
        Assert.False(h.Find(Card2 + "btn-buy")!.ActiveSelf);
        Assert.False(h.Find(Card1 + "Selected")!.ActiveSelf);
        Assert.True(h.Find(Card2 + "Selected")!.ActiveSelf);
        Assert.Contains("player_upgrade/player_2/purchased", h.LoggedEvents);
        // The purchase press shut the input gate. This wait lets it open again, or the next tap
        // could be refused.
        h.Advance(0.6f);

        h.Tap(Card1 + "btn-select");
        Assert.Equal(2, Constants.SelectedPlayer); // the choice waits for the button delay
        h.Advance(0.3f);

        Assert.Equal(1, Constants.SelectedPlayer);
        Assert.Equal(1, h.Preferences.GetInt("SelectedPlayer"));
        Assert.True(h.Find(Card1 + "Selected")!.ActiveSelf);
        Assert.False(h.Find(Card2 + "Selected")!.ActiveSelf);
    }

    [Fact]
    public void Selecting_a_character_not_bought_shows_the_alert_and_keeps_the_selection()
    {
        OpenShop(coins: 100);

        // Nothing has been bought in this test, so the press must end in the alert and leave
        // character one marked.
        h.TapAndSettle(Card2 + "btn-select");

        Assert.Equal(["AlertScreen", "ShopScreen"], h.Stacked);
        Assert.Equal("You haven't purchased this character.", h.Text("AlertScreen/MainPanel/Text"));
        Assert.Equal(1, Constants.SelectedPlayer);
        Assert.True(h.Find(Card1 + "Selected")!.ActiveSelf);
    }

    [Fact]
    public void Pressing_the_selected_character_does_nothing_not_even_closing_the_gate()
    {
        OpenShop(coins: 100);

        h.Tap(Card1 + "btn-select");

        // An accepted press shuts the gate at once, so an open gate straight after the tap shows
        // that the button ignored it. The unchanged scale likewise shows that no press animation
        // began.
        Assert.True(InputManager.canInput());
        Assert.Equal(Vector3.One, h.Find(Card1 + "btn-select")!.LocalScale);
        h.Advance(0.6f);
        Assert.Equal(["ShopScreen"], h.Stacked);
    }

    /// <summary>
    /// The four rows pair buying or not with leaving by the close button or the back key, since
    /// both ways out must follow the same rule.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Leaving_without_a_purchase_shows_an_interstitial_and_after_one_none(bool buy, bool byBackKey)
    {
        OpenShop(coins: 1000);
        if (buy) h.TapAndSettle(Card1 + "btn-buy");
        // Compared as a difference, so that an interstitial shown before leaving does not count.
        int before = h.InterstitialsShown;

        if (byBackKey) h.PressBack();
        else
        {
            h.Tap("ShopScreen/btn-close");
            h.Advance(0.4f);
            Assert.Equal("ShopScreen", h.TopScreen); // the close waits half a second of game time
        }
        // For the close button this makes 0.7 s in all, past its half second. The back key has
        // only these 0.3 s to get back to the menu.
        h.Advance(0.3f);

        Assert.Equal(["MainScreen"], h.Stacked);
        Assert.Equal(buy ? 0 : 1, h.InterstitialsShown - before);
    }

    [Fact]
    public void The_back_key_with_an_alert_over_the_shop_closes_only_the_alert()
    {
        var shop = OpenShop(coins: 100);
        h.TapAndSettle(Card1 + "btn-buy");
        Assert.Equal("AlertScreen", h.TopScreen);
        // Drops what was logged up to here, so the check for the menu event judges only what the
        // back key causes.
        h.Analytics.Events.Clear();

        h.PressBack();
        h.Advance(0.6f);

        Assert.Equal(["ShopScreen"], h.Stacked);
        Assert.DoesNotContain("screen_change/open/main", h.LoggedEvents); // no menu was opened and closed again
        Assert.True(shop.IsAlive());
        // The alert must be gone from the scene, not just off the stack.
        Assert.Null(h.Find("AlertScreen"));

        // With the alert gone, the same key now reaches the shop and closes it.
        h.PressBack();
        h.Advance(0.1f);
        Assert.Equal(["MainScreen"], h.Stacked);
    }

    [Fact]
    public void The_alert_s_own_button_dismisses_it_after_the_delay()
    {
        OpenShop(coins: 100);
        h.TapAndSettle(Card1 + "btn-buy");

        h.Tap("AlertScreen/MainPanel/btn-ok");
        // Still on top right after the tap; only the time advanced next lets it close.
        Assert.Equal("AlertScreen", h.TopScreen);
        h.Advance(0.3f);

        Assert.Equal(["ShopScreen"], h.Stacked);
    }
}
