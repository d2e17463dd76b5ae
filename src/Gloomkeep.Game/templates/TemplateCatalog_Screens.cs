/*
 * Builds the privacy screen and the main menu with its goal rows, and holds the layout helpers
 * that other builders of TemplateCatalog use too. RegisterScreens is the way in: it registers the
 * templates here and then calls the registration of the reward screens and the level select. A
 * builder adds its screen component early, creates the elements through UiKit, places them with
 * Centre and Below, and stores in the component those it needs to change later. The menu also
 * receives the two goal row templates, from which its rows are made at run time.
 */
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

// The privacy screen, the main menu with its goal rows, and (TemplateCatalog_Rewards.cs) the screens that end a
// level and the two offers. Every element is placed by its centre, measured from an anchor of its parent, so the
// numbers below read as the layout at the 1080 × 1920 reference.
public static partial class TemplateCatalog
{
    public const string PrivacyScreenPath = "Prefabs/UI/PrivacyScreen";
    public const string MainScreenPath = "Prefabs/UI/MainScreen";

    // The main menu's goal rows, held by the menu; registered as well so they can be looked at alone.
    public const string GoalRowPath = "Prefabs/Rows/GoalRow";
    public const string GoalVideoRowPath = "Prefabs/Rows/GoalVideoRow";

    /// <summary>The teaser's picture of the next zombie kind.</summary>
    static readonly Vector2 TeaserPictureSize = new(150, 150);

    /// <summary>
    /// The row templates are created first because the main screen's lambda captures them. The menu
    /// and the store therefore share the same two Template objects, and a change to a row's builder
    /// shows in both.
    /// </summary>
    static void RegisterScreens(ResourceStore resources)
    {
        resources.RegisterTemplate(PrivacyScreenPath, new Template("PrivacyScreen", BuildPrivacyScreen));
        var regularRow = new Template("GoalRow", BuildRegularGoalRow);
        var videoRow = new Template("GoalVideoRow", BuildVideoGoalRow);
        resources.RegisterTemplate(GoalRowPath, regularRow);
        resources.RegisterTemplate(GoalVideoRowPath, videoRow);
        resources.RegisterTemplate(MainScreenPath, new Template("MainScreen", root => BuildMainScreen(root, regularRow, videoRow)));
        RegisterRewardScreens(resources);
        RegisterLevelSelect(resources);
    }

    /// <summary>The y of a centre that lies <paramref name="top"/> below its parent's top edge plus half its height.</summary>
    static float Below(float top, float height) => -(top + height / 2f);

    /// <summary>Re-pivots an element about its centre and places that centre at an offset from its anchor.</summary>
    static T Centre<T>(T element, float x, float y) where T : Component
    {
        // An element without a rectangle is a mistake in a builder, so it fails here with its name
        // instead of being left out of place.
        var rect = element.GetComponent<RectLayout>() ?? throw new InvalidOperationException($"\"{element.Name}\" has no rectangle.");
        // The anchor given to UiKit stays, and x and y count from it with up as positive; that is
        // why Below returns a negative number. A position passed to UiKit earlier is overwritten.
        // The element is returned so that calls can be chained or assigned.
        rect.Pivot = UiKit.Center;
        rect.AnchorShift = new Vector2(x, y);
        return element;
    }

    // ----- privacy consent -----

    static void BuildPrivacyScreen(SceneObject root)
    {
        UiKit.Screen(root, Palette.Night);
        UiKit.CryptBackdrop(root);
        var screen = root.AddComponent<PrivacyScreen>();
        // Worked through: Below(190, 360) gives -370, so the logo covers 190 to 550 under the
        // screen's top edge and the panel, starting at 600, clears it by 50.
        Centre(UiKit.Image(root, "Logo", "ui/logo", new Vector2(360, 360), UiKit.Top), 0, Below(190, 360));

        var panel = Centre(UiKit.Panel(root, "MainPanel", new Vector2(960, 1050), UiKit.Top), 0, Below(600, 1050)).Object;
        Centre(UiKit.Label(panel, "Title", "Before you play", new Vector2(880, 110), TextSize.Heading, UiKit.Top,
            color: Palette.Gold, id: "privacy.title"), 0, Below(40, 110));
        Centre(UiKit.Label(panel, "Text",
            "Welcome to Gloomkeep! The game keeps your progress and anonymous play statistics on this computer only, and its adverts are its own. " +
            "Please read our Privacy Policy and Terms of Use, then tap OK to agree.",
            new Vector2(860, 430), TextSize.Body, UiKit.Top, id: "privacy.text"), 0, Below(170, 430));

        // Both button rows use centres at -225 and 225 with a width of 420, which leaves a gap of
        // 30 between the two and lines the rows up.
        Centre(UiKit.Button(panel, "Privacy", "Privacy Policy", new Vector2(420, 140), b => screen.OnPrivacyPressed(b),
            ButtonStyle.Neutral, UiKit.Top, captionId: "privacy.policy"), -225, Below(630, 140));
        Centre(UiKit.Button(panel, "Terms", "Terms of Use", new Vector2(420, 140), b => screen.OnTermsPressed(b),
            ButtonStyle.Neutral, UiKit.Top, captionId: "privacy.terms"), 225, Below(630, 140));

        Centre(UiKit.Button(panel, "No", "No", new Vector2(420, 180), b => screen.OnNoPressed(b),
            ButtonStyle.Neutral, UiKit.Top, captionId: "privacy.no"), -225, Below(820, 180));
        // OK takes the preferred focus, which can be set straight on the result because Centre
        // hands the button back.
        Centre(UiKit.Button(panel, "Ok", "OK", new Vector2(420, 180), b => screen.OnOkPressed(b),
            ButtonStyle.Primary, UiKit.Top, captionId: "privacy.ok"), 225, Below(820, 180)).PreferredFocus = true;
    }

    // ----- main menu -----

    static void BuildMainScreen(SceneObject root, Template regularRow, Template videoRow)
    {
        UiKit.Screen(root, Palette.Night);
        UiKit.CryptBackdrop(root);
        // The component has to exist before the elements: the button handlers capture it, and its
        // fields are filled as the elements are made.
        var menu = root.AddComponent<MainMenu>();
        menu.goalRegularTemplate = regularRow;
        menu.goalVideoTemplate = videoRow;
        // Goal buttons are built in the neutral style; this sprite and its tint are the green look
        // the menu can give them, and the two belong together.
        menu.btnEnabled = new Sprite("ui/button_green");
        menu.btnEnabledColor = Palette.Green;
        // One entry for each zombie kind, with the level that unlocks it. The sprite name is built
        // from the id, so an id of 0 gives "zombie_0", the picture the teaser starts with, and a
        // new kind needs a sprite named the same way.
        menu.lstUnlockedObjects = ZombieKinds.All
            .Select(kind => new UnlockedObject(kind.Id, kind.UnlockLevel, new Sprite("zombie_" + kind.Id), TeaserPictureSize))
            .ToList();

        // The top bar is tight across 1080 units: coins cover 40 to 440, the marks panel 470 to
        // 870 and the settings button 900 to 1040. Widening one of them uses up the 30-unit gaps.
        var coins = Centre(UiKit.Panel(root, "Coins", new Vector2(400, 130), UiKit.TopLeft, color: Palette.Card), 240, Below(30, 130)).Object;
        Centre(UiKit.Image(coins, "Icon", "ui/coin", new Vector2(90, 90), new Vector2(0f, 0.5f), color: Palette.Gold), 70, 0);
        menu.txtCoins = Centre(UiKit.Label(coins, "Text", "0", new Vector2(250, 100), TextSize.Heading, new Vector2(0f, 0.5f),
            color: Palette.Gold, align: BoxAlign.MiddleLeft), 265, 0);

        Centre(UiKit.Button(root, "Settings", "", new Vector2(140, 140), b => menu.OnSettingsPressed(b),
            ButtonStyle.Icon, UiKit.TopRight, icon: "ui/icon_settings"), -110, Below(30, 140));

        // The label's centre lies 245 below the top, the same as that of the arrows below, and its
        // half width of 330 stays 40 short of their inner edges at 370.
        menu.txtLevel = Centre(UiKit.Label(root, "Level", "Level - 1", new Vector2(660, 120), TextSize.Heading, UiKit.Top), 0, Below(185, 120));
        // The arrows for stepping through levels exist in debug builds only; elsewhere they are
        // not created at all, so nothing may count on finding them.
        if (root.Runtime.Platform.IsDebugBuild)
        {
            Centre(UiKit.Button(root, "Left", "", new Vector2(140, 140), b => menu.OnLeftPressed(b),
                ButtonStyle.Icon, UiKit.Top, icon: "ui/arrow_left"), -440, Below(175, 140));
            Centre(UiKit.Button(root, "Right", "", new Vector2(140, 140), b => menu.OnRightPressed(b),
                ButtonStyle.Icon, UiKit.Top, icon: "ui/arrow_right"), 440, Below(175, 140));
        }

        // The teaser is kept as a whole object so that the menu can switch it off with everything
        // on it.
        menu.unlockObjectContainer = BuildUnlockTeaser(root, menu);

        var goalsPanel = Centre(UiKit.Panel(root, "Goals", new Vector2(960, 710), UiKit.Top), 0, Below(590, 710)).Object;
        // Tall enough for a heading at full size: Japanese titles may not shrink to fit.
        Centre(UiKit.Label(goalsPanel, "Title", "Goals", new Vector2(880, 88), TextSize.Heading, UiKit.Top,
            color: Palette.Gold, id: "main.goals"), 0, Below(15, 88));
        // The list has room for three goal rows: 3 × 180 plus two gaps of 22 is 584 of its 585
        // units. A fourth row would run out of the panel.
        var container = Centre(UiKit.Node(goalsPanel, "List", new Vector2(900, 585), UiKit.Top), 0, Below(105, 585));
        var column = container.Object.AddComponent<ColumnLayout>();
        column.Spacing = 22f;
        column.ControlChildWidth = true;
        // The menu switches it on once the rows exist.
        column.Enabled = false;
        menu.goalsContainer = container.Object;
        menu.layoutGroup = column;

        menu.btnStart = Centre(UiKit.Button(root, "Play", "PLAY", new Vector2(760, 200), b => menu.OnPlayPressed(b),
            ButtonStyle.Primary, UiKit.Top, captionId: "main.play"), 0, Below(1325, 200));
        menu.btnStart.PreferredFocus = true;

        // The marks earned, between the balance and the settings.
        menu.txtMarks = MarksPanel(root, "Marks", new Vector2(470, -30));

        // At -255 and 255 with a width of 470, shop and levels leave 40 units between them and
        // together span 980, a little more than the goals panel above.
        var shop = Centre(UiKit.Button(root, "Shop", "Shop", new Vector2(470, 150), b => menu.OnShopPressed(b),
            ButtonStyle.Neutral, UiKit.Top, icon: "ui/icon_shop", captionId: "main.shop"), -255, Below(1550, 150));
        var levels = Centre(UiKit.Button(root, "Levels", "Levels", new Vector2(470, 150), b => menu.OnLevelsPressed(b),
            ButtonStyle.Neutral, UiKit.Top, icon: "ui/icon_levels", captionId: "main.levels"), 255, Below(1550, 150));
        // No blue style is asked of UiKit here: both buttons are made neutral, then given a blue
        // sprite and tint. Set both, or the picture and its colour no longer match.
        var levelsPicture = levels.GetComponent<Picture>()!;
        levelsPicture.Sprite = new Sprite("ui/button_blue");
        levelsPicture.Color = Palette.Blue;
        var shopPicture = shop.GetComponent<Picture>()!;
        shopPicture.Sprite = new Sprite("ui/button_blue");
        shopPicture.Color = Palette.Blue;
        // The caption keeps clear of the badge's corner.
        var shopCaption = shop.Object.Find("Text")!.GetComponent<RectLayout>()!;
        // Only the right edge moves; the vertical offset is read back and kept. The badge reaches
        // 76 units in from the button's right side, so a caption ending at 100 clears it by 24.
        shopCaption.UpperRightOffset = new Vector2(-100f, shopCaption.UpperRightOffset.Y);
        var badge = Centre(UiKit.Image(shop.Object, "Badge", "ui/badge", new Vector2(72, 72), UiKit.TopRight, color: Palette.Red), -40, -40);
        // Hidden until there is something to show; the menu holds the object, not the picture, so
        // it can switch it on.
        badge.Object.SetActive(false);
        menu.badgeIcon = badge.Object;

        // Without the teaser (past the last new kind) the rest closes up about the same middle.
        var closing = root.AddComponent<ClosingColumn>();
        // The shop button alone stands for the bottom row in the column, in order from top to
        // bottom. No fitted rectangle is set, as the root is the whole screen and not a card that
        // should shrink.
        closing.Take(Rect(menu.unlockObjectContainer), Rect(goalsPanel), Rect(menu.btnStart), Rect(shop));
        // Levels shares the shop's row, so it is tied to the shop button instead of being taken as
        // a row of its own.
        closing.Beside(Rect(shop), Rect(levels));
    }

    static RectLayout Rect(Component component) => Rect(component.Object);

    /// <summary>
    /// Used where a layout needs the rectangle itself; a missing one throws with the object's name,
    /// as in Centre.
    /// </summary>
    static RectLayout Rect(SceneObject obj) =>
        obj.GetComponent<RectLayout>() ?? throw new InvalidOperationException($"\"{obj.Name}\" has no rectangle.");

    static SceneObject BuildUnlockTeaser(SceneObject root, MainMenu menu)
    {
        // The height of 250 is what the turning rays need: a square of 176 has a diagonal of about
        // 249. Lower the card and the rays must shrink too.
        var teaser = Centre(UiKit.Panel(root, "Unlock", new Vector2(960, 250), UiKit.Top, color: Palette.Card), 0, Below(320, 250)).Object;
        // The button sits on the card itself, so the whole teaser can be pressed and not just a
        // part of it.
        teaser.AddComponent<UiButton>().Pressed += b => menu.OnUnlockPressed(b);
        var left = new Vector2(0f, 0.5f);
        // Small enough that its corners stay on the card as it turns.
        Centre(UiKit.Image(teaser, "Rays", "ui/rays", new Vector2(176, 176), left, color: Palette.Gold), 140, 0);
        Centre(UiKit.Image(teaser, "Image", "zombie_0", TeaserPictureSize, left), 140, 0);
        // Both lines begin at 290, right of the picture, and end at 930 on the 960-wide card.
        // Their boxes meet 5 units above the middle: 45 - 40 for the caption and -45 + 50 for the
        // level.
        Centre(UiKit.Label(teaser, "Caption", "A new zombie lurks ahead", new Vector2(640, 80), TextSize.Small, left,
            color: Palette.TextDim, align: BoxAlign.MiddleLeft, id: "main.unlock.caption"), 290 + 320, 45);
        Centre(UiKit.Label(teaser, "Text", "Level-1", new Vector2(640, 100), TextSize.Heading, left,
            color: Palette.Gold, align: BoxAlign.MiddleLeft), 290 + 320, -45);
        return teaser;
    }

    // A goal row: the goal's text on the left, its reward button on the right. The menu names the row and its button.
    static RectLayout GoalRowBase(SceneObject root)
    {
        // A row is the root of its own template, so its rectangle is added here by hand. The width
        // of 900 is that of the menu's list.
        var rect = root.AddComponent<RectLayout>();
        rect.Size = new Vector2(900, 180);
        var picture = root.AddComponent<Picture>();
        picture.Sprite = new Sprite("ui/panel");
        picture.Color = Palette.Card;
        return rect;
    }

    static void BuildRegularGoalRow(SceneObject root)
    {
        GoalRowBase(root);
        var left = new Vector2(0f, 0.5f);
        // Text and button meet without a gap: the text runs from 30 to 570, and the button, 300
        // wide with its centre 180 from the right edge, from 570 to 870. Widen one and the other
        // has to give way.
        Centre(UiKit.Label(root, "Text", "", new Vector2(540, 150), TextSize.Small, left, align: BoxAlign.MiddleLeft), 30 + 270, 0);
        // The handler is empty because the template knows no goal; the action has to be attached
        // to the finished row.
        var button = Centre(UiKit.Button(root, "Btn", "Collect", new Vector2(300, 140), _ => { },
            ButtonStyle.Neutral, new Vector2(1f, 0.5f), icon: "ui/coin", captionId: "main.goal.collect"), -(30 + 150), 0);
        button.Object.Find("Icon")!.GetComponent<Picture>()!.Color = Palette.Gold;
        // The menu enables it once the goal is finished.
        button.Enabled = false;
    }

    static void BuildVideoGoalRow(SceneObject root)
    {
        GoalRowBase(root);
        var left = new Vector2(0f, 0.5f);
        Centre(UiKit.Label(root, "Text", "Watch a video for bonus coins", new Vector2(540, 150), TextSize.Small, left,
            align: BoxAlign.MiddleLeft, id: "main.goal.video"), 30 + 270, 0);
        // The caption is an amount set in code, so it has no caption id. The video picture takes
        // the icon's place, which is why the coin is added by a separate call.
        var button = Centre(UiKit.Button(root, "Ad", "0", new Vector2(300, 140), _ => { },
            ButtonStyle.Neutral, new Vector2(1f, 0.5f), icon: "ui/icon_video"), -(30 + 150), 0);
        UiKit.TrailingCoin(button);
    }
}
