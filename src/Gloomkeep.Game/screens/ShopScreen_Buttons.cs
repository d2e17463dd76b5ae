using System.Collections;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

public sealed partial class ShopScreen
{
    /// <summary>Buys the upgrade whose id the button carries in its "txtId" child; acts at once.</summary>
    public void OnPlayerUpgradeButtonClicked(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn, animate: false)) return;
        int id = ExtensionMethods.TryParseInt(PressedUpgradeId.Get(btn?.Object)?.Text, -1);
        var row = Catalog.Find(p => p.Id == 1 && p.UpgradeId == id);
        if (row is null) return;
        if (Constants.TotalCoins < row.Value)
        {
            ShowShortfall(row.Value);
            return;
        }
        didPurchase = true;
        FirebaseController.Instance.LogEvent("player_upgrade", "player_1", "upgrade_" + Decimal(row.UpgradeId));
        FacebookManager.Instance?.LogAppEvent("Player Upgrade", 1f, new Dictionary<string, object> { ["player_1"] = row.UpgradeId });
        // The price and the step bought are saved together: a crash keeps both or neither.
        using (Runtime.Saves.Batch())
        {
            Powers.UpdateCoins(-row.Value);
            Constants.SelectedPlayerUpgradeId = row.UpgradeId;
            Runtime.Preferences.SetInt(PreferenceKeys.SelectedPlayerUpgradeId, row.UpgradeId);
        }
        SetPlayerContainer();
    }

    /// <summary>Buys character 2 for the price its button shows, and selects it; acts at once.</summary>
    public void OnPlayerPurchase(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn, animate: false)) return;
        // The price is shown in the language's digit grouping ("30.000"), so it is read back the same way.
        int price = NumberText.TryParse(PressedPrice.Get(btn?.Object)?.Text, out int shown) ? shown : Constants.PurchasedPlayerValue;
        if (Constants.TotalCoins < price)
        {
            ShowShortfall(price);
            return;
        }
        didPurchase = true;
        using (Runtime.Saves.Batch())
        {
            Constants.SelectedPlayer = 2;
            Powers.UpdateCoins(-price);
            Runtime.Preferences.SetInt(PreferenceKeys.PlayerPurchased, 1);
            Runtime.Preferences.SetInt(PreferenceKeys.SelectedPlayer, 2);
            SetPurchasedPlayerContainer();
            UpdatePlayerSelection();
        }
        FirebaseController.Instance.LogEvent("player_upgrade", "player_2", "purchased");
        FacebookManager.Instance?.LogAppEvent("Player Upgrade", 1f, new Dictionary<string, object> { ["player_2"] = "purchased" });
    }

    /// <summary>
    /// Selects the character of the container the control sits in ("Container-2" is character 2). Pressing the
    /// character already selected does nothing at all, not even a click.
    /// </summary>
    public void OnPlayerSelectButtonclicked(UiButton? btn)
    {
        if (!InputManager.canInput() || btn is null) return;
        string container = btn.Object.Parent?.Name ?? "";
        int index = ExtensionMethods.TryParseInt(container[(container.IndexOf('-') + 1)..], 0);
        if (index == Constants.SelectedPlayer) return;
        ButtonPress.Accept(btn);
        StartRoutine(OnPlayerSelectButtonclickedHandler(index));
    }

    IEnumerator OnPlayerSelectButtonclickedHandler(int index)
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        if (index == 1 || Runtime.Preferences.GetInt(PreferenceKeys.PlayerPurchased, 0) == 1)
        {
            Constants.SelectedPlayer = index;
            UpdatePlayerSelection();
        }
        else
        {
            StackManager.Instance.ShowAlert(LocalizationExtention.Format(TextIds.AlertNotPurchased));
        }
    }

    /// <summary>Back to the main menu half a second of game time after the press.</summary>
    public void OnCloseButtonclicked(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn)) return;
        Invoke(OnClose, 0.5f);
    }

    public void OnClose() => StackManager.Instance.SpawanUIScreen("MainScreen", true, true, true);

    // Only while the shop is on top: with an alert over it, this press belongs to the alert alone.
    void GameUIManager_OnBackButtonPressed()
    {
        if (StackManager.Instance.PeekScreen()?.screenName != Object.Name) return;
        InputManager.instance?.EnableTouch();
        OnClose();
    }

    void ShowShortfall(int price) =>
        StackManager.Instance.ShowAlert(LocalizationExtention.Format(TextIds.AlertNeedCoins, TextValue.Of("{coins}", price - Constants.TotalCoins)));
}
