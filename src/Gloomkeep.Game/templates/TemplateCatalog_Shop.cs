using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

// The character shop: a header with close and the balance, then one card per character.
public static partial class TemplateCatalog
{
    static void BuildShop(SceneObject root)
    {
        var shop = root.AddComponent<ShopScreen>();
        UiKit.Screen(root, Palette.Night);
        UiKit.CryptBackdrop(root);

        // The balance sits where the main menu shows it; close takes the corner of the menu's settings button.
        var coins = UiKit.Panel(root, "Coins", new Vector2(400, 130), UiKit.TopLeft, new Vector2(40, -30), Palette.Card).Object;
        UiKit.Image(coins, "Icon", "ui/coin", new Vector2(90, 90), new Vector2(0f, 0.5f), new Vector2(25, 0), Palette.Gold).PointerTarget = false;
        // The balance is set in code.
        shop.txtCoins = UiKit.Label(coins, "Text", "0", new Vector2(250, 100), TextSize.Heading, new Vector2(0f, 0.5f), new Vector2(140, 0),
            Palette.Gold, BoxAlign.MiddleLeft);
        UiKit.Button(root, "btn-close", "", new Vector2(140, 140), shop.OnCloseButtonclicked, ButtonStyle.Icon,
            UiKit.TopRight, new Vector2(-40, -30), icon: "ui/icon_close");
        UiKit.Label(root, "Title", "CHARACTERS", new Vector2(900, 130), TextSize.Title, UiKit.Top, new Vector2(0, -220), Palette.Gold, id: "shop_title");

        var container = UiKit.Node(root, "RegularContainer", new Vector2(960, 1400), position: new Vector2(0, -110)).Object;
        shop.RegularContainer = container;
        BuildCharacterCard(shop, container, 1, "Survivor", "shop_character_1", "Speed upgrade", "shop_upgrade", shop.OnPlayerUpgradeButtonClicked);
        BuildCharacterCard(shop, container, 2, "Sprinter", "shop_character_2", "A faster survivor", "shop_second_character", shop.OnPlayerPurchase);
    }

    /// <summary>
    /// "Container-N" with the children the shop reads: "Text" (the offer), "btn-buy" with "Text" (the price) and,
    /// for character 1, "txtId" (the upgrade's id), "Selected" (the mark) and the select control.
    /// </summary>
    static void BuildCharacterCard(ShopScreen shop, SceneObject parent, int character, string name, string nameId,
        string caption, string captionId, Action<UiButton> onBuy)
    {
        var card = UiKit.Node(parent, "Container-" + character, new Vector2(960, 650), character == 1 ? UiKit.Top : UiKit.Bottom).Object;
        var face = UiKit.Fill(card, "Card").Object.AddComponent<Picture>();
        face.Sprite = new Sprite("ui/panel");
        face.Color = Palette.Panel;

        var left = new Vector2(0f, 0.5f);
        UiKit.Label(card, "Name", name, new Vector2(560, 100), TextSize.Heading, UiKit.TopLeft, new Vector2(40, -30), align: BoxAlign.MiddleLeft, id: nameId);
        UiKit.Image(card, "Portrait", "player_" + character, new Vector2(280, 280), left, new Vector2(50, 35)).PointerTarget = false;
        UiKit.Label(card, "Caption", caption, new Vector2(540, 70), TextSize.Small, left, new Vector2(380, 120), Palette.TextDim, BoxAlign.MiddleLeft, id: captionId);
        // The offer: set in code ("+20% Speed", "MAX SPEED", "Purchased"...).
        UiKit.Label(card, "Text", "", new Vector2(540, 130), TextSize.Heading, left, new Vector2(380, 10), Palette.Gold, BoxAlign.MiddleLeft);
        // The speed the character has now, set in code.
        UiKit.Label(card, "Speed", "", new Vector2(540, 64), TextSize.Small, left, new Vector2(380, -92), Palette.Text, BoxAlign.MiddleLeft);

        UiKit.Button(card, "btn-select", "Select", new Vector2(400, 150), shop.OnPlayerSelectButtonclicked, ButtonStyle.Neutral,
            UiKit.BottomLeft, new Vector2(40, 40), captionId: "shop_select");
        var buy = UiKit.Button(card, "btn-buy", "0", new Vector2(440, 150), onBuy, ButtonStyle.Success,
            UiKit.BottomRight, new Vector2(-40, 40), icon: "ui/coin").Object;
        buy.Find("Icon")!.GetComponent<Picture>()!.Color = Palette.Gold;
        // The upgrade's id rides along with its button, hidden, and is read back when the button is pressed.
        if (character == 1) UiKit.Label(buy, "txtId", "0", new Vector2(10, 10)).Object.SetActive(false);

        // Last, so it draws over the card's corner.
        var selected = UiKit.Panel(card, "Selected", new Vector2(300, 84), UiKit.TopRight, new Vector2(-24, -24), Palette.Gold).Object;
        UiKit.FillLabel(selected, "Text", "SELECTED", TextSize.Small, Palette.Night, id: "shop_selected");
        selected.SetActive(false);
    }
}
