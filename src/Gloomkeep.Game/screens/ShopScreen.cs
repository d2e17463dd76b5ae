using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The character shop: buys character 1's speed upgrades and character 2 with coins, and chooses which character
/// plays. It reads and changes the catalog, balance and saved choices of <see cref="PowersManager"/> and
/// <see cref="Constants"/>; every change is saved at once. A visit that buys nothing ends with an interstitial.
/// </summary>
public sealed partial class ShopScreen : Component
{
    /// <summary>The second character's speed as its card advertises it.</summary>
    const int SecondCharacterSpeedPercent = 50;

    /// <summary>The parent of "Container-1" and "Container-2" (set in the template).</summary>
    public SceneObject? RegularContainer;

    /// <summary>The balance text (set in the template).</summary>
    public TextLabel? txtCoins;

    /// <summary>True once anything was bought with coins during this visit.</summary>
    public bool didPurchase;

    protected override void OnEnable()
    {
        StackManager.OnBackButtonEvent += GameUIManager_OnBackButtonPressed;
        FirebaseController.Instance.LogEvent("screen_change", "open", "shop");
    }

    protected override void OnDisable()
    {
        StackManager.OnBackButtonEvent -= GameUIManager_OnBackButtonPressed;
        if (!didPurchase) AdsManager.Instance?.ShowInterstitial();
    }

    protected override void Start()
    {
        SetPlayerContainer();
        SetPurchasedPlayerContainer();
        UpdatePlayerSelection();
    }

    static List<PlayerData> Catalog => PowersManager.Instance?.lstPlayerData ?? [];

    static PowersManager Powers => PowersManager.Instance ?? throw new InvalidOperationException("The shop needs a running PowersManager.");

    SceneObject? Child(string path) => RegularContainer?.Find(path);

    TextLabel? Text(string path) => Child(path)?.GetComponent<TextLabel>();

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Character 1's upgrade line: the next upgrade's speed and price, or "MAX SPEED" at the end of the line.</summary>
    public void SetPlayerContainer()
    {
        var catalog = Catalog;
        int steps = catalog.Count(p => p.Id == 1);
        var next = catalog.Find(p => p.Id == 1 && p.UpgradeId == Constants.SelectedPlayerUpgradeId + 1);
        if (next is not null)
        {
            var buy = Child("Container-1/btn-buy");
            if (next.UpgradeId == steps)
            {
                Text("Container-1/Text")?.ShowText(TextIds.ShopMaxSpeed);
                buy?.SetActive(false);
            }
            else
            {
                Text("Container-1/Text")?.ShowText(TextIds.ShopUpgradeSpeed, TextValue.Of("{percent}", next.Speed));
                Text("Container-1/btn-buy/Text")?.ShowNumber(next.Value);
                if (Text("Container-1/btn-buy/txtId") is { } id) id.Text = Decimal(next.UpgradeId);
                Pulse(buy, Constants.TotalCoins >= next.Value);
            }
        }
        UpdateCoinText();
    }

    /// <summary>Character 2's card: "Purchased", or its price with the buy button.</summary>
    public void SetPurchasedPlayerContainer()
    {
        var buy = Child("Container-2/btn-buy");
        if (Runtime.Preferences.GetInt("PlayerPurchased", 0) != 0)
        {
            Text("Container-2/Text")?.ShowText(TextIds.ShopPurchased);
            buy?.SetActive(false);
        }
        else
        {
            Text("Container-2/Text")?.ShowText(TextIds.ShopCharacterSpeed, TextValue.Of("{percent}", SecondCharacterSpeedPercent));
            Text("Container-2/btn-buy/Text")?.ShowNumber(Constants.PurchasedPlayerValue);
            Pulse(buy, Constants.TotalCoins >= Constants.PurchasedPlayerValue);
        }
        UpdateCoinText();
    }

    /// <summary>Marks the selected character and saves the choice.</summary>
    public void UpdatePlayerSelection()
    {
        Child("Container-1/Selected")?.SetActive(Constants.SelectedPlayer == 1);
        Child("Container-2/Selected")?.SetActive(Constants.SelectedPlayer != 1);
        Runtime.Preferences.SetInt("SelectedPlayer", Constants.SelectedPlayer);
    }

    public void UpdateCoinText()
    {
        txtCoins?.ShowNumber(Constants.TotalCoins);
    }

    /// <summary>An affordable buy button pulses; any other one stands still at its normal size.</summary>
    void Pulse(SceneObject? button, bool affordable)
    {
        if (button is null) return;
        // A pulse already running is replaced, so a second call never stacks two of them.
        Runtime.Tweens.StopTweens(button);
        button.LocalScale = Vector3.One;
        if (affordable) button.ResizeTo(1.05f, 0.25f).Eased(Easing.Linear).LoopedForever(LoopStyle.Yoyo);
    }
}
