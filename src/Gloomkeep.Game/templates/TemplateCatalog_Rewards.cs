/*
 * Builds the pop-up screens around the end of a level and the video offers, and registers each
 * under its path in RegisterRewardScreens. A builder adds the screen component before the buttons
 * whose handlers call it, sets out a card with OfferPanel and OfferTitle, and then hands the
 * component the labels, buttons and containers it works with. Parts that come into play later are
 * built hidden or inactive, so showing them is left to the screen component. Positions go through
 * Centre and Below, and ClosingColumn gets its rectangles from Rect, helpers shared with the rest
 * of TemplateCatalog.
 */
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

// The overlays around a level's end: level complete, the gift box, the rescue and boost offers. Each is a card
// over a dimmed backdrop, with its main action the largest button and the way out below it.
public static partial class TemplateCatalog
{
    public const string LevelCompletePath = "Prefabs/UI/LevelComplete";
    public const string GiftScreenPath = "Prefabs/UI/GiftScreen";
    public const string RescueScreenPath = "Prefabs/UI/RescueScreen";
    public const string BoostScreenPath = "Prefabs/UI/BoostScreen";

    /// <summary>
    /// Each template carries its builder as a delegate, and the path is the key it is registered
    /// under. RegisterScreens calls this, so a new overlay needs a path, a builder and a line here.
    /// </summary>
    static void RegisterRewardScreens(ResourceStore resources)
    {
        resources.RegisterTemplate(LevelCompletePath, new Template("LevelComplete", BuildLevelComplete));
        resources.RegisterTemplate(GiftScreenPath, new Template("GiftScreen", BuildGiftScreen));
        resources.RegisterTemplate(RescueScreenPath, new Template("RescueScreen", BuildRescueScreen));
        resources.RegisterTemplate(BoostScreenPath, new Template("BoostScreen", BuildBoostScreen));
    }

    /// <summary>The dialog card, centred a little above the middle so the banner at the bottom never covers it.</summary>
    static SceneObject OfferPanel(SceneObject root, float height) =>
        Centre(UiKit.Panel(root, "MainPanel", new Vector2(940, height)), 0, 60).Object;

    /// <summary>
    /// Fills the band from 45 to 175 units below the card's top, so a card's own content has to
    /// start lower: the nearest is the gift's rays at 180.
    /// </summary>
    static TextLabel OfferTitle(SceneObject panel, string text, string id, Color color) =>
        Centre(UiKit.Label(panel, "Title", text, new Vector2(860, 130), TextSize.Title, UiKit.Top, color: color, id: id), 0, Below(45, 130));

    /// <summary>The way out of an offer: visible and usable only once the screen fades it in.</summary>
    static UiButton HiddenWayOut(SceneObject parent, float top, Action<UiButton> onPress)
    {
        // The top is measured from the parent's top edge, whatever the parent is: the gift's
        // closed container or the rescue's column of actions.
        var button = Centre(UiKit.Button(parent, "Close", "No thanks", new Vector2(480, 150), onPress,
            ButtonStyle.Neutral, UiKit.Top, captionId: "offer.nothanks"), 0, Below(top, 150));
        // Transparency and interactability are two separate switches: raising the alpha alone
        // would show a button that can't be pressed, so whoever reveals it must set both.
        button.Object.AddComponent<UiGroup>().Alpha = 0f;
        button.Interactable = false;
        return button;
    }

    static void BuildLevelComplete(SceneObject root)
    {
        UiKit.Screen(root, Palette.Backdrop);
        var screen = root.AddComponent<LevelComplete>();
        // The height follows from the rows: marks end at 765, the double reward runs from 805 to
        // 975 and collect from 1035 to 1225, which leaves 90 units under it. Moving a row means
        // checking this sum.
        var panel = OfferPanel(root, 1315);
        OfferTitle(panel, "Level Complete!", "levelcomplete.title", Palette.Gold);
        screen.txtLevel = Centre(UiKit.Label(panel, "Level", "Level-1", new Vector2(600, 100), TextSize.Heading, UiKit.Top,
            color: Palette.TextDim), 0, Below(195, 100));

        var reward = Centre(UiKit.Panel(panel, "Reward", new Vector2(600, 200), UiKit.Top, color: Palette.Card), 0, Below(335, 200)).Object;
        var left = new Vector2(0f, 0.5f);
        // Rays and coin share the centre 110 units from the card's left edge, so the 180-unit
        // burst shows 25 units around the 130-unit coin.
        Centre(UiKit.Rays(reward, "Rays", new Vector2(180, 180), left), 110, 0);
        Centre(UiKit.Image(reward, "Icon", "ui/coin", new Vector2(130, 130), left, color: Palette.Gold), 110, 0);
        // The centre is written as left edge plus half the width: 200 + 180 puts the 360-wide
        // label from 200 to 560 on the 600-wide card, clear of the rays that end at 200.
        screen.txtCoins = Centre(UiKit.Label(reward, "Coins", "0", new Vector2(360, 160), TextSize.Title, left,
            color: Palette.Gold, align: BoxAlign.MiddleLeft), 200 + 180, 0);

        // The component gets the whole row, so a single mark or its badge has to be reached by
        // name beneath it.
        screen.marks = LevelCompleteMarks(panel, 565);

        screen.btnWatchVideo = Centre(UiKit.Button(panel, "DoubleReward", "Double reward", new Vector2(760, 170), b => screen.OnWatchVideoPressed(b),
            ButtonStyle.Success, UiKit.Top, icon: "ui/icon_video", captionId: "levelcomplete.double"), 0, Below(805, 170));

        var collect = Centre(UiKit.Button(panel, "Collect", "Collect", new Vector2(640, 190), b => screen.OnCollectPressed(b),
            ButtonStyle.Primary, UiKit.Top, captionId: "levelcomplete.collect"), 0, Below(1035, 190));
        collect.PreferredFocus = true;

        // Without the double reward (no video ready, or already watched) the card closes up around collect.
        var column = panel.AddComponent<ClosingColumn>();
        // The card itself is the fitted rectangle, so the background closes up along with its rows
        // and leaves no empty strip.
        column.fitted = Rect(panel);
        // The rows are given from top to bottom, and a row added to the card belongs in this list
        // at its place. Rect throws if one of them has no rectangle, so a mistake shows while the
        // screen is being built.
        column.Take(Rect(panel.Find("Title")!), Rect(screen.txtLevel), Rect(reward), Rect(screen.marks), Rect(screen.btnWatchVideo), Rect(collect));
        // Off from the start, after the column has taken it as a row; the card offers collect
        // alone until the button is switched on.
        screen.btnWatchVideo.Object.SetActive(false);
    }

    /// <summary>
    /// The level's three marks in a row under the reward, in the level select's order ("Marks/Escaped",
    /// "Marks/Untouched", "Marks/Par"): each a "New!" badge over its icon, shown on the marks this run earned for
    /// the first time, and its name.
    /// </summary>
    static SceneObject LevelCompleteMarks(SceneObject panel, float top)
    {
        var row = Centre(UiKit.Node(panel, "Marks", new Vector2(870, 200), UiKit.Top), 0, Below(top, 200)).Object;
        (string Name, string Sprite, string Text, string Id)[] marks =
        [
            ("Escaped", "ui/mark_escaped", "Escaped", "levels.mark.escaped"),
            ("Untouched", "ui/mark_untouched", "Never caught", "levels.mark.untouched"),
            ("Par", "ui/mark_par", "Within par", "levels.mark.par"),
        ];
        for (int i = 0; i < marks.Length; i++)
        {
            // Subtracting one centres the middle entry: the offsets are -290, 0 and 290, and three
            // entries of 290 fill the row's 870 exactly.
            var entry = UiKit.Node(row, marks[i].Name, new Vector2(290, 200), position: new Vector2((i - 1) * 290, 0)).Object;
            // The heights add up with nothing to spare: 46 kept at the top for the badge, 92 for
            // the icon and 62 for the name make the entry's 200.
            UiKit.Image(entry, "Icon", marks[i].Sprite, new Vector2(92, 92), UiKit.Top, new Vector2(0, -46), Palette.Gold).PointerTarget = false;
            UiKit.Label(entry, "Text", marks[i].Text, new Vector2(280, 62), TextSize.Small, UiKit.Bottom, Vector2.Zero, Palette.TextDim, id: marks[i].Id);
            // At 44 units high the badge fits in the 46 left above the icon. It is built for each
            // mark and switched off below, so a mark that isn't new needs no work.
            var badge = UiKit.Panel(entry, "New", new Vector2(170, 44), UiKit.Top, Vector2.Zero, Palette.Green).Object;
            badge.GetComponent<Picture>()!.PointerTarget = false;
            UiKit.FillLabel(badge, "Text", "New!", 30, Palette.Text, inset: 4f, id: "levelcomplete.new");
            badge.SetActive(false);
        }
        return row;
    }

    static void BuildGiftScreen(SceneObject root)
    {
        UiKit.Screen(root, Palette.Backdrop);
        var screen = root.AddComponent<GiftScreen>();
        var panel = OfferPanel(root, 1200);
        OfferTitle(panel, "A gift for you!", "gift.title", Palette.Gold);

        // Two containers fill the same card, one for each state of the gift. The title sits
        // outside both and so stays when they are swapped.
        var closed = UiKit.Fill(panel, "Gift").Object;
        Centre(UiKit.Rays(closed, "Rays", new Vector2(460, 460), UiKit.Top), 0, Below(180, 460));
        Centre(UiKit.Image(closed, "Box", "ui/gift_closed", new Vector2(420, 420), UiKit.Top, color: Palette.Gold), 0, Below(200, 420));
        Centre(UiKit.Label(closed, "Text", "Watch a video to open it", new Vector2(860, 100), TextSize.Body, UiKit.Top,
            color: Palette.TextDim, id: "gift.hint"), 0, Below(640, 100));
        Centre(UiKit.Button(closed, "Watch", "Open", new Vector2(700, 180), b => screen.OnWatchVideoPressed(b),
            ButtonStyle.Success, UiKit.Top, icon: "ui/icon_video", captionId: "gift.open"), 0, Below(770, 180));
        // Inside the closed gift: once the box is open the collect button below is the way out.
        screen.closeButton = HiddenWayOut(closed, 990, b => screen.OnExitButtonPressed(b));
        screen.GiftContainer = closed;

        // The rays and box repeat the closed state's sizes and positions, so the box stays in
        // place when the containers change over; keep the two in step.
        var opened = UiKit.Fill(panel, "Rewards").Object;
        Centre(UiKit.Rays(opened, "Rays", new Vector2(460, 460), UiKit.Top), 0, Below(180, 460));
        Centre(UiKit.Image(opened, "Box", "ui/gift_open", new Vector2(420, 420), UiKit.Top, color: Palette.Gold), 0, Below(200, 420));
        // The coins, on a card with the coin beside them, as the level-complete screen shows its reward.
        Centre(UiKit.Panel(opened, "RewardCard", new Vector2(560, 150), UiKit.Top, color: Palette.Card), 0, Below(650, 150));
        // Coin, amount and card share one vertical centre, 725 below the top: 670 + 55, 660 + 65
        // and 650 + 75. They are siblings under the opened container, so moving the card means
        // moving all three.
        Centre(UiKit.Image(opened, "Coin", "ui/coin", new Vector2(110, 110), UiKit.Top, color: Palette.Gold), -170, Below(670, 110)).PointerTarget = false;
        Centre(UiKit.Label(opened, "txt-reward", "500", new Vector2(340, 130), TextSize.Title, UiKit.Top, color: Palette.Gold,
            align: BoxAlign.MiddleLeft), 70, Below(660, 130));
        // Collect and the closed gift's way out call the same handler, so OnExitButtonPressed is
        // reached from both states.
        Centre(UiKit.Button(opened, "Collect", "Collect", new Vector2(640, 190), b => screen.OnExitButtonPressed(b),
            ButtonStyle.Primary, UiKit.Top, captionId: "gift.collect"), 0, Below(820, 190));
        opened.SetActive(false);
        screen.RewardsContainer = opened;
    }

    static void BuildRescueScreen(SceneObject root)
    {
        UiKit.Screen(root, Palette.Backdrop);
        var screen = root.AddComponent<RescueScreen>();
        var panel = OfferPanel(root, 1130);
        OfferTitle(panel, "Caught!", "rescue.title", Palette.Red);
        Centre(UiKit.Label(panel, "Text", "Watch a video to get back up where you fell", new Vector2(860, 150), TextSize.Body, UiKit.Top,
            id: "rescue.hint"), 0, Below(190, 150));

        var keys = Centre(UiKit.Panel(panel, "Keys", new Vector2(560, 150), UiKit.Top, color: Palette.Card), 0, Below(370, 150)).Object;
        var left = new Vector2(0f, 0.5f);
        Centre(UiKit.Image(keys, "Icon", "ui/key", new Vector2(100, 100), left, color: Palette.Gold), 90, 0);
        // Despite the field's name, this is the count beside the key icon. The label starts at
        // 170, since its centre is 170 plus half of its 360 width.
        screen.txtZombieCount = Centre(UiKit.Label(keys, "Count", "0/0", new Vector2(360, 120), TextSize.Heading, left,
            align: BoxAlign.MiddleLeft), 170 + 180, 0);

        // The ways out in one column, so an offer without the coin rescue closes up around the gap.
        var actions = Centre(UiKit.Node(panel, "Actions", new Vector2(860, 550), UiKit.Top), 0, Below(540, 550)).Object;
        // With all three buttons the column is exactly full: 180 + 160 + 150 and two gaps of 30
        // make 550. Without the coin button 360 remain, centred with 95 units free above and
        // below.
        var column = actions.AddComponent<ColumnLayout>();
        column.Spacing = 30f;
        column.ChildAlignment = BoxAlign.Middle;
        screen.videoButton = UiKit.Button(actions, "Video", "Continue", new Vector2(760, 180), b => screen.OnWatchVideoPressed(b),
            ButtonStyle.Success, icon: "ui/icon_video", captionId: "rescue.continue");
        // No caption id here, unlike the video button: the caption is a number, which the
        // component writes through txtCoins.
        screen.coinButton = UiKit.Button(actions, "Coins", "0", new Vector2(760, 160), b => screen.OnCoinsButtonPressed(b),
            ButtonStyle.Primary, icon: "ui/coin");
        // Button builds its icon and caption as children named "Icon" and "Text", and these
        // lookups depend on those names; a missing child ends in a null reference while building.
        screen.coinButton.Object.Find("Icon")!.GetComponent<Picture>()!.Color = Palette.Gold;
        screen.txtCoins = screen.coinButton.Object.Find("Text")!.GetComponent<TextLabel>();
        // The column decides where this button goes, so the top of 0 doesn't matter in the
        // finished layout.
        screen.closeButton = HiddenWayOut(actions, 0, b => screen.OnCloseButtonPressed(b));
    }

    static void BuildBoostScreen(SceneObject root)
    {
        UiKit.Screen(root, Palette.Backdrop);
        var screen = root.AddComponent<BoostScreen>();
        var panel = OfferPanel(root, 1080);
        OfferTitle(panel, "Need a boost?", "boost.title", Palette.Gold);
        Centre(UiKit.Image(panel, "Icon", "ui/icon_speed", new Vector2(240, 240), UiKit.Top, color: Palette.Blue), 0, Below(200, 240));
        Centre(UiKit.Label(panel, "Text", "Watch a video and run 10% faster through this level", new Vector2(860, 180), TextSize.Body, UiKit.Top,
            id: "boost.hint"), 0, Below(460, 180));
        Centre(UiKit.Button(panel, "Watch", "Speed up", new Vector2(760, 180), b => screen.OnWatchVideoPressed(b),
            ButtonStyle.Success, UiKit.Top, icon: "ui/icon_video", captionId: "boost.watch"), 0, Below(680, 180));
        // This way out is visible and usable at once, unlike the one from HiddenWayOut, and the
        // component keeps no reference to it. It ends at 1040, 40 units above the card's lower
        // edge.
        Centre(UiKit.Button(panel, "Skip", "No thanks", new Vector2(480, 150), b => screen.OnSkipButtonPressed(b),
            ButtonStyle.Neutral, UiKit.Top, captionId: "offer.nothanks"), 0, Below(890, 150));
    }
}
