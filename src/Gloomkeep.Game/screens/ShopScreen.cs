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

    // Below RegularContainer: the two characters' cards.
    static readonly ChildPath<TextLabel> UpgradeOffer = new("Container-1/Text");
    static readonly ChildPath UpgradeButton = new("Container-1/btn-buy");
    static readonly ChildPath<TextLabel> UpgradePrice = new("Container-1/btn-buy/Text");
    static readonly ChildPath<TextLabel> UpgradeIdText = new("Container-1/btn-buy/txtId");
    static readonly ChildPath FirstSelected = new("Container-1/Selected");
    static readonly ChildPath<TextLabel> SecondOffer = new("Container-2/Text");
    static readonly ChildPath SecondButton = new("Container-2/btn-buy");
    static readonly ChildPath<TextLabel> SecondPrice = new("Container-2/btn-buy/Text");
    static readonly ChildPath SecondSelected = new("Container-2/Selected");
    static readonly ChildPath<TextLabel> FirstSpeed = new("Container-1/Speed");
    static readonly ChildPath<TextLabel> SecondSpeed = new("Container-2/Speed");

    // Below the buy button pressed: the upgrade's id it carries, and the price it shows.
    static readonly ChildPath<TextLabel> PressedUpgradeId = new("txtId");
    static readonly ChildPath<TextLabel> PressedPrice = new("Text");

    internal static ChildTable[] Children =>
    [
        new(TemplatePath, root => Cards(root), UpgradeOffer, UpgradeButton, UpgradePrice, UpgradeIdText, FirstSelected,
            SecondOffer, SecondButton, SecondPrice, SecondSelected, FirstSpeed, SecondSpeed),
        new(TemplatePath, root => UpgradeButton.Find(Cards(root)), PressedUpgradeId, PressedPrice),
        new(TemplatePath, root => SecondButton.Find(Cards(root)), PressedPrice),
    ];

    const string TemplatePath = StackManager.ScreenFolder + "ShopScreen";

    static SceneObject? Cards(SceneObject root) => root.GetComponent<ShopScreen>()?.RegularContainer;

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Character 1's upgrade line: the next upgrade's speed and price, or "MAX SPEED" at the end of the line.</summary>
    public void SetPlayerContainer()
    {
        var catalog = Catalog;
        int steps = catalog.Count(p => p.Id == 1);
        var next = catalog.Find(p => p.Id == 1 && p.UpgradeId == Constants.SelectedPlayerUpgradeId + 1);
        if (next is not null)
        {
            var buy = UpgradeButton.Find(RegularContainer);
            if (next.UpgradeId == steps)
            {
                UpgradeOffer.Get(RegularContainer)?.ShowText(TextIds.ShopMaxSpeed);
                buy?.SetActive(false);
            }
            else
            {
                UpgradeOffer.Get(RegularContainer)?.ShowText(TextIds.ShopUpgradeSpeed, TextValue.Of("{percent}", next.Speed));
                UpgradePrice.Get(RegularContainer)?.ShowNumber(next.Value);
                if (UpgradeIdText.Get(RegularContainer) is { } id) id.Text = Decimal(next.UpgradeId);
                ShowAffordable(buy, Constants.TotalCoins >= next.Value);
            }
        }
        ShowSpeed(FirstSpeed, 1);
        UpdateCoinText();
    }

    /// <summary>Character 2's card: "Purchased", or its price with the buy button.</summary>
    public void SetPurchasedPlayerContainer()
    {
        var buy = SecondButton.Find(RegularContainer);
        if (Runtime.Preferences.GetInt(PreferenceKeys.PlayerPurchased, 0) != 0)
        {
            SecondOffer.Get(RegularContainer)?.ShowText(TextIds.ShopPurchased);
            buy?.SetActive(false);
        }
        else
        {
            SecondOffer.Get(RegularContainer)?.ShowText(TextIds.ShopCharacterSpeed, TextValue.Of("{percent}", SecondCharacterSpeedPercent));
            SecondPrice.Get(RegularContainer)?.ShowNumber(Constants.PurchasedPlayerValue);
            ShowAffordable(buy, Constants.TotalCoins >= Constants.PurchasedPlayerValue);
        }
        ShowSpeed(SecondSpeed, 2);
        UpdateCoinText();
    }

    /// <summary>Marks the selected character and saves the choice.</summary>
    public void UpdatePlayerSelection()
    {
        FirstSelected.Find(RegularContainer)?.SetActive(Constants.SelectedPlayer == 1);
        SecondSelected.Find(RegularContainer)?.SetActive(Constants.SelectedPlayer != 1);
        Runtime.Preferences.SetInt(PreferenceKeys.SelectedPlayer, Constants.SelectedPlayer);
    }

    public void UpdateCoinText()
    {
        txtCoins?.ShowNumber(Constants.TotalCoins);
    }

    /// <summary>
    /// An affordable buy button pulses; any other one stands still at its normal size and looks disabled, though a
    /// press still tells the player how many coins are missing.
    /// </summary>
    void ShowAffordable(SceneObject? button, bool affordable)
    {
        if (button is null) return;
        // A pulse already running is replaced, so a second call never stacks two of them.
        Runtime.Tweens.StopTweens(button);
        button.LocalScale = Vector3.One;
        if (button.GetComponent<UiButton>() is { } face) face.LooksDisabled = !affordable;
        if (affordable) button.ResizeTo(1.05f, 0.25f).Eased(Easing.Linear).LoopedForever(LoopStyle.Yoyo);
    }

    /// <summary>
    /// The speed the character walks at, in tiles a second: character 1's now, with the upgrades bought so far;
    /// character 2's, which has no upgrades.
    /// </summary>
    void ShowSpeed(ChildPath<TextLabel> path, int character)
    {
        if (path.Get(RegularContainer) is not { } label || PowersManager.Instance is not { } powers) return;
        double speed = Math.Round(powers.SpeedOf(character), 2);
        label.ShowText(character == 1 ? TextIds.ShopSpeedNow : TextIds.ShopSpeed, TextValue.Of("{speed}", speed));
    }
}
