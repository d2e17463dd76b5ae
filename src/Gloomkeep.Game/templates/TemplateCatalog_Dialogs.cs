/*
 * Registers a template for each dialog under StackManager's screen folder and holds most of the
 * builders behind them. A builder adds its screen component to the root first, because the buttons
 * made after it take that component's methods as their press handlers. It then lays out a card
 * with UiKit, in most cases through DialogCard, which returns the card so that later positions
 * count from it. Texts with an id are fixed wording. Those without one start empty or with a
 * default, and where a component needs such a label, the scroll or the bar's thumb, the builder
 * stores it in one of its fields.
 */
using System.Globalization;
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

// The character shop and the small dialogs of the screen stack: pause, exit, rate, alert, unlock and settings.
public static partial class TemplateCatalog
{
    /// <summary>
    /// Shared measures, in canvas units. A text 820 wide leaves 50 free on either side of the card,
    /// a button 680 wide leaves 120.
    /// </summary>
    const float DialogWidth = 920f;
    const float DialogButtonWidth = 680f;
    const float DialogButtonHeight = 160f;

    /// <summary>
    /// Passes the build methods themselves, not finished objects. The names are half of the lookup
    /// path, so renaming one here also changes the path its template is found under.
    /// </summary>
    static void RegisterDialogs(ResourceStore resources)
    {
        RegisterDialog(resources, "ShopScreen", BuildShop);
        RegisterDialog(resources, "PauseScreen", BuildPause);
        RegisterDialog(resources, "ExitScreen", BuildExit);
        RegisterDialog(resources, "RateScreen", BuildRate);
        RegisterDialog(resources, "AlertScreen", BuildAlert);
        RegisterDialog(resources, "UnlockScreen", BuildUnlock);
        RegisterDialog(resources, "SettingsScreen", BuildSettings);
        RegisterDialog(resources, "ResetScreen", BuildResetQuestion);
        RegisterDialog(resources, "DocumentScreen", BuildDocumentScreen);
    }

    /// <summary>
    /// The screen name serves twice: after the folder as the path, and alone as the template's own
    /// name.
    /// </summary>
    static void RegisterDialog(ResourceStore resources, string screenName, Action<SceneObject> build) =>
        resources.RegisterTemplate(StackManager.ScreenFolder + screenName, new Template(screenName, build));

    /// <summary>A dimmed screen with the dialog's card, "MainPanel", in its middle and a title at the card's top.</summary>
    static SceneObject DialogCard(SceneObject root, float height, string title, string titleId, float titleWidth = 820f)
    {
        // The backdrop goes on the root and the card under it, so the dimming lies behind the
        // card.
        UiKit.Screen(root, Palette.Backdrop);
        var panel = UiKit.Panel(root, "MainPanel", new Vector2(DialogWidth, height)).Object;
        UiKit.Label(panel, "Title", title, new Vector2(titleWidth, 130), TextSize.Title, UiKit.Top, new Vector2(0, -50), Palette.Gold, id: titleId);
        return panel;
    }

    static void BuildPause(SceneObject root)
    {
        var pause = root.AddComponent<PauseScreen>();
        var panel = DialogCard(root, 940, "PAUSED", "pause_title");
        UiKit.Label(panel, "Message", "The dead can wait.", new Vector2(820, 110), TextSize.Body, UiKit.Top, new Vector2(0, -200), Palette.TextDim, id: "pause_message");
        // The shortcut is the same action the HUD's pause button uses, so one key both pauses and
        // continues.
        UiKit.Button(panel, "btn-continue", "Continue", new Vector2(DialogButtonWidth, DialogButtonHeight), pause.OnContinueBtnPressed,
            ButtonStyle.Success, position: new Vector2(0, -40), icon: "ui/icon_play", captionId: "pause_continue").Shortcut = InputAction.Pause;
        // 210 below the button above: 160 of height and a gap of 50. The exit and rate dialogs
        // keep the same step.
        UiKit.Button(panel, "btn-home", "Home", new Vector2(DialogButtonWidth, DialogButtonHeight), pause.OnHomeBtnPressed,
            ButtonStyle.Neutral, position: new Vector2(0, -250), icon: "ui/icon_home", captionId: "pause_home");
    }

    static void BuildExit(SceneObject root)
    {
        var exit = root.AddComponent<ExitScreen>();
        var panel = DialogCard(root, 980, "Leaving so soon?", "exit_title");
        UiKit.Label(panel, "Message", "The zombies will still be here when you come back.", new Vector2(820, 180), TextSize.Body,
            UiKit.Top, new Vector2(0, -200), Palette.TextDim, id: "exit_message");
        UiKit.Button(panel, "btn-continue", "Keep playing", new Vector2(DialogButtonWidth, DialogButtonHeight), exit.OnContinueBtnPressed,
            ButtonStyle.Success, position: new Vector2(0, -70), captionId: "exit_continue");
        // Captioned "Quit", yet it keeps the object name and handler name of the pause dialog's
        // home button. The two belong to different components.
        UiKit.Button(panel, "btn-home", "Quit", new Vector2(DialogButtonWidth, DialogButtonHeight), exit.OnHomeBtnPressed,
            ButtonStyle.Danger, position: new Vector2(0, -280), captionId: "exit_quit");
    }

    static void BuildRate(SceneObject root)
    {
        var rate = root.AddComponent<RateScreen>();
        var panel = DialogCard(root, 1100, "Enjoying Gloomkeep?", "rate_title");
        var stars = UiKit.Node(panel, "Stars", new Vector2(760, 130), UiKit.Top, new Vector2(0, -200)).Object;
        // Centres the row on the third star: i - 2 runs from -2 to 2, giving x = -300, -150, 0,
        // 150, 300. With stars 120 wide the row reaches 360 to either side, inside the 760 of its
        // node. The stars are decoration and take no presses; only the buttons below answer.
        for (int i = 0; i < 5; i++)
            UiKit.Image(stars, "Star-" + (i + 1), "ui/star", new Vector2(120, 120), position: new Vector2((i - 2) * 150, 0), color: Palette.Gold)
                .PointerTarget = false;
        UiKit.Label(panel, "Message", "A rating in the store helps us build more levels.", new Vector2(820, 170), TextSize.Body,
            UiKit.Top, new Vector2(0, -350), Palette.TextDim, id: "rate_message");
        UiKit.Button(panel, "btn-rate", "Rate now", new Vector2(DialogButtonWidth, DialogButtonHeight), rate.OnRateButtonPressed,
            position: new Vector2(0, -110), icon: "ui/icon_star", captionId: "rate_rate");
        UiKit.Button(panel, "btn-later", "Later", new Vector2(DialogButtonWidth, DialogButtonHeight), rate.OnLaterButtonPressed,
            ButtonStyle.Neutral, position: new Vector2(0, -320), captionId: "rate_later");
    }

    static void BuildAlert(SceneObject root)
    {
        var alert = root.AddComponent<AlertScreen>();
        UiKit.Screen(root, Palette.Backdrop);
        // Built by hand because DialogCard would add a title, which an alert has not. The card
        // keeps the name "MainPanel" that the other dialogs use.
        var panel = UiKit.Panel(root, "MainPanel", new Vector2(DialogWidth, 720)).Object;
        // Set in code from the opener's message, so it carries no text id.
        UiKit.Label(panel, "Text", "", new Vector2(820, 330), TextSize.Heading, UiKit.Top, new Vector2(0, -60));
        UiKit.Button(panel, "btn-ok", "OK", new Vector2(480, DialogButtonHeight), alert.OnDismissButtonPressed,
            anchor: UiKit.Bottom, position: new Vector2(0, 70), captionId: "alert_ok");
    }

    static void BuildUnlock(SceneObject root)
    {
        var unlock = root.AddComponent<UnlockScreen>();
        var panel = DialogCard(root, 1400, "NEW ZOMBIE!", "unlock_title");
        // One prepared picture per kind, "MainPanel/0" to "MainPanel/5"; the dialog shows the one it announces.
        foreach (var kind in ZombieKinds.All)
        {
            // The invariant culture keeps the slot's name the same under any system language, so
            // it can be found by id. The id also picks the picture and the name's text: kind 3
            // gets slot "3", sprite "zombie_3" and text id "zombie_name_3".
            var slot = UiKit.Node(panel, kind.Id.ToString(CultureInfo.InvariantCulture), new Vector2(700, 560), position: new Vector2(0, 140)).Object;
            UiKit.Image(slot, "Picture", "zombie_" + kind.Id, new Vector2(420, 420), UiKit.Top).PointerTarget = false;
            UiKit.Label(slot, "Name", kind.Name, new Vector2(700, 110), TextSize.Heading, UiKit.Bottom, color: Palette.Gold, id: "zombie_name_" + kind.Id);
            // The slots lie on the same spot, so they start switched off; two active at once would
            // draw over each other.
            slot.SetActive(false);
        }
        // Set in code with the level of the kind's first appearance.
        UiKit.Label(panel, "Text", "", new Vector2(820, 200), TextSize.Body, UiKit.Bottom, new Vector2(0, 260), Palette.Text);
        UiKit.Button(panel, "btn-ok", "Got it", new Vector2(480, DialogButtonHeight), unlock.OnDismissButtonPressed,
            anchor: UiKit.Bottom, position: new Vector2(0, 60), captionId: "unlock_ok");
    }

    static void BuildSettings(SceneObject root)
    {
        var settings = root.AddComponent<SettingsScreen>();
        // Narrower than the default to clear the close button. That button starts 460 - 24 - 130 =
        // 306 right of the centre; a title of 560 ends at 280, while one of 820 would reach 410
        // and run under it.
        var panel = DialogCard(root, 1600, "SETTINGS", "settings_title", titleWidth: 560f);
        UiKit.Button(panel, "btn-close", "", new Vector2(130, 130), settings.OnExitButtonPressed,
            ButtonStyle.Icon, UiKit.TopRight, new Vector2(-24, -24), icon: "ui/icon_close");

        var rows = new Vector2(DialogButtonWidth, 150);
        // Centre of the top row. Later rows subtract the step inside their own argument, so the
        // order of the calls is the order on screen: 440, 260, 80, -100, -280, -460. A row added
        // or moved shifts those after it, and the links too. Rows are 150 high, so a step of 180
        // leaves 30 between them.
        float y = 440f;
        const float step = 180f;
        // The two switches: their captions are set in code from the sound state, so they carry no text id.
        var sound = UiKit.Button(panel, "btn-sound", "Sound ON", rows, settings.OnSoundButtonPressed, ButtonStyle.Success,
            position: new Vector2(0, y), icon: "ui/icon_sound");
        // The caption is the button's child named "Text". The ! only quiets the compiler: if that
        // child were renamed, building the dialog would fail here.
        settings.txtSound = sound.Object.Find("Text")!.GetComponent<TextLabel>();
        var music = UiKit.Button(panel, "btn-music", "Music ON", rows, settings.OnMusicButtonPressed, ButtonStyle.Success,
            position: new Vector2(0, y -= step), icon: "ui/icon_music");
        settings.txtMusic = music.Object.Find("Text")!.GetComponent<TextLabel>();
        // An empty node of a row's size holds this place in the column, and the language button is
        // built inside it.
        AddLanguageButton(UiKit.Node(panel, "LanguageSlot", rows, position: new Vector2(0, y -= step)).Object);
        UiKit.Button(panel, "btn-rate", "Rate us", rows, settings.OnRateButtonPressed, ButtonStyle.Primary,
            position: new Vector2(0, y -= step), icon: "ui/icon_star", captionId: "settings_rate");
        UiKit.Button(panel, "btn-share", "Share", rows, settings.OnShareButtonPressed, ButtonStyle.Neutral,
            position: new Vector2(0, y -= step), icon: "ui/icon_share", captionId: "settings_share");
        UiKit.Button(panel, "btn-reset", "Reset progress", rows, settings.OnResetButtonPressed, ButtonStyle.Danger,
            position: new Vector2(0, y -= step), icon: "ui/icon_reset", captionId: "settings_reset");

        // The game's own pages, to read again after agreeing to them.
        var links = new Vector2(420, 140);
        // One step below the last row and 10 more: -460 - 180 - 10 = -650. It must be worked out
        // after the rows, once y has its final value.
        float linksY = y - step - 10f;
        // Half the width plus half the gap puts the two centres at -220 and 220, so links 420 wide
        // stand 20 apart and end 430 from the middle, within the card's 460.
        UiKit.Button(panel, "btn-privacy", "Privacy Policy", links, settings.OnPrivacyButtonPressed, ButtonStyle.Neutral,
            position: new Vector2(-(links.X + 20f) / 2f, linksY), captionId: "privacy.policy");
        UiKit.Button(panel, "btn-terms", "Terms of Use", links, settings.OnTermsButtonPressed, ButtonStyle.Neutral,
            position: new Vector2((links.X + 20f) / 2f, linksY), captionId: "privacy.terms");
    }

    static void BuildResetQuestion(SceneObject root)
    {
        var question = root.AddComponent<ResetScreen>();
        // Shares its text id with the settings row "Reset progress", so the title and that button
        // read alike in any language.
        var panel = DialogCard(root, 900, "Reset progress", "settings_reset");
        UiKit.Image(panel, "Icon", "ui/icon_reset", new Vector2(150, 150), UiKit.Top, new Vector2(0, -200), Palette.Red).PointerTarget = false;
        UiKit.Label(panel, "Message", "Delete all progress? This cannot be undone.", new Vector2(820, 200), TextSize.Body,
            UiKit.Top, new Vector2(0, -370), id: "reset_question");
        // Side by side, the harmless answer first and focused, so Enter or a stray press keeps everything.
        var buttons = new Vector2(400, DialogButtonHeight);
        // Centres at -215 and 215 leave 30 between two buttons 400 wide.
        UiKit.Button(panel, "btn-cancel", "Cancel", buttons, question.OnCancelPressed, ButtonStyle.Neutral,
            UiKit.Bottom, new Vector2(-215, 70), captionId: "reset_cancel").PreferredFocus = true;
        UiKit.Button(panel, "btn-delete", "Delete", buttons, question.OnDeletePressed, ButtonStyle.Danger,
            UiKit.Bottom, new Vector2(215, 70), captionId: "reset_delete");
    }

    // A full screen in the game's look: the title and close as the shop has them, then the page in a card, its
    // text in a window that scrolls, with a thin bar along the right edge that shows where the window is.
    static void BuildDocumentScreen(SceneObject root)
    {
        var screen = root.AddComponent<DocumentScreen>();
        UiKit.Screen(root, Palette.Night);
        UiKit.CryptBackdrop(root);
        // Empty and without an id, because the same screen serves different pages; the label is
        // handed to the component to fill.
        screen.txtTitle = UiKit.Label(root, "Title", "", new Vector2(700, 130), TextSize.Heading, UiKit.Top, new Vector2(0, -35), Palette.Gold);
        UiKit.Button(root, "btn-close", "", new Vector2(140, 140), screen.OnClosePressed, ButtonStyle.Icon,
            UiKit.TopRight, new Vector2(-40, -30), icon: "ui/icon_close").PreferredFocus = true;

        var page = UiKit.Panel(root, "Page", new Vector2(1000, 1560), UiKit.Top, new Vector2(0, -200)).Object;
        // The inset leaves a window 952 wide inside the page's 1000.
        var view = UiKit.Fill(page, "View", inset: 24f).Object;
        // Catches the pointer so a drag anywhere on the page scrolls it; it draws nothing.
        var catcher = view.AddComponent<Picture>();
        catcher.Sprite = new Sprite("ui/backdrop");
        catcher.Color = Color.Clear;
        // Cuts off whatever part of the text lies outside the window; without it a long page would
        // draw over the title and the card's edge.
        view.AddComponent<UiClip>();
        screen.scroll = view.AddComponent<UiScroll>();

        var text = RectLayout.CreateUnder(view, "Text");
        // Anchors and pivot both sit at the window's top left, so the text's top stays in place
        // and a longer page grows downwards.
        text.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        text.Pivot = new Vector2(0f, 1f);
        // Page width less both insets, less 36 kept free for the bar: 916. The text ends 60 from
        // the page's right edge and the bar begins at 32, so they never touch.
        text.Size = new Vector2(1000 - 2 * 24 - 36, 100);
        text.AnchorShift = Vector2.Zero;
        screen.scroll.Content = text;
        var column = text.Object.AddComponent<ColumnLayout>();
        column.Spacing = 28f;
        // Leaves 916 - 2 * 16 = 884 across for the paragraphs.
        column.Padding = Padding.All(16f);
        column.ControlChildWidth = true;
        screen.column = column;

        // Made after the window, so it draws over it. The height leaves 40 free at both ends of
        // the page.
        var track = UiKit.Node(page, "Bar", new Vector2(10, 1560 - 80), new Vector2(1f, 0.5f), new Vector2(-22, 0));
        var trackFace = track.Object.AddComponent<Picture>();
        trackFace.Sprite = new Sprite("ui/backdrop");
        trackFace.Color = Palette.PanelEdge;
        // Neither track nor thumb takes the pointer, so the bar only shows the position and a drag
        // begun on it is left to the page beneath.
        trackFace.PointerTarget = false;
        // A child of the track hung from its top, so its offset counts down from there. At 200
        // high it has 1480 - 200 = 1280 to travel.
        var thumb = UiKit.Node(track.Object, "Thumb", new Vector2(10, 200), UiKit.Top);
        var thumbFace = thumb.Object.AddComponent<Picture>();
        thumbFace.Sprite = new Sprite("ui/backdrop");
        thumbFace.Color = Palette.Gold;
        thumbFace.PointerTarget = false;
        screen.thumb = thumb;
    }
}
