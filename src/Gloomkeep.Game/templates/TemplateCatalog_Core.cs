/*
 * Puts three code-built templates into the resource store, each under a path constant that callers
 * can use to look it up. Registration hands over builder methods, and each builder fills the root
 * object it is given with children and components. The coin burst is shared: one template object
 * is both registered by path and handed to the managers' builder, which gives it to PowersManager.
 */
using Gloomkeep.Engine.Audio;
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

// The long-lived managers, the loading view and the coin-collect effect.
public static partial class TemplateCatalog
{
    public const string ManagersPath = "Prefabs/Core/Managers";
    public const string LoadingViewPath = "Prefabs/UI/Loading";
    public const string CoinCollectPath = "Prefabs/Effects/CoinCollect";

    static void RegisterCore(ResourceStore resources)
    {
        // Created first because the managers' lambda below captures it.
        var coin = new Template("CoinCollect", BuildCoinBurst);
        resources.RegisterTemplate(CoinCollectPath, coin);
        resources.RegisterTemplate(ManagersPath, new Template("Managers", root => BuildManagers(root, coin)));
        resources.RegisterTemplate(LoadingViewPath, new Template("Loading", BuildLoadingView));
    }

    static void BuildManagers(SceneObject root, Template coin)
    {
        new SceneObject(nameof(StackManager), root).AddComponent<StackManager>();
        new SceneObject(nameof(InputManager), root).AddComponent<InputManager>();
        new SceneObject(nameof(PowersManager), root).AddComponent<PowersManager>().CoinCOllectParticle = coin;

        // AudioManager's object carries one sound source and its "Music" child a second, looping
        // one. Both are in place before AudioManager is added. The music starts at volume 0, so it
        // stays silent until something raises it.
        var audioObject = new SceneObject(nameof(AudioManager), root);
        audioObject.AddComponent<SoundSource>();
        var music = new SceneObject("Music", audioObject).AddComponent<SoundSource>();
        music.Clip = GameSounds.BackgroundMusic;
        music.Loop = true;
        music.Volume = 0f;
        var audio = audioObject.AddComponent<AudioManager>();
        audio.buttonClick = GameSounds.ButtonClick;
        audio.keyCollect = GameSounds.KeyCollect;
        audio.rewards = GameSounds.Rewards;
        audio.doorOpen = GameSounds.DoorOpen;

        // AdsManager.Instance only searches and never creates, so this child is what it finds.
        // AdsLoader is left unset here; the manager checks it before use and shows no indicator
        // without one.
        new SceneObject(nameof(AdsManager), root).AddComponent<AdsManager>();
        new SceneObject(nameof(GoalsManager), root).AddComponent<GoalsManager>();
        new SceneObject(nameof(LevelRecords), root).AddComponent<LevelRecords>();
        new SceneObject(nameof(FirebaseController), root).AddComponent<FirebaseController>();
        new SceneObject(nameof(FacebookManager), root).AddComponent<FacebookManager>();
        new SceneObject(nameof(NotificationManager), root).AddComponent<NotificationManager>();
        AddLocaleManager(root);
    }

    static void BuildLoadingView(SceneObject root)
    {
        root.AddComponent<RectLayout>().Stretch();
        UiKit.CryptBackdrop(root);
        UiKit.Image(root, "Logo", "ui/logo", new Vector2(760, 760), UiKit.Center, new Vector2(0, 300));
        UiKit.Label(root, "Title", "GLOOMKEEP", new Vector2(960, 160), TextSize.Title, UiKit.Center, new Vector2(0, -180), Palette.Gold, id: "game.title");
        var (_, fill) = UiKit.Bar(root, "Progress", new Vector2(760, 56), UiKit.Center, new Vector2(0, -420));
        var percentage = UiKit.Label(root, "Percentage", "0%", new Vector2(400, 80), TextSize.Small, UiKit.Center, new Vector2(0, -510), Palette.TextDim);
        var loading = root.AddComponent<LoadingScene>();
        // Found by the name given to UiKit.Bar above: rename one without the other and this lookup
        // fails.
        var bar = root.Find("Progress")!.AddComponent<ProgressBar>();
        bar.fill = fill;
        loading.sliderBar = bar;
        loading.txtPercantage = percentage;
    }
}
