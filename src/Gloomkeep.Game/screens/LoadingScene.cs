using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The first thing the game shows: fits the camera to the screen, asks for privacy consent on the first launch,
/// then switches the managers on, loads the main scene behind the progress bar and opens the main menu.
/// </summary>
public sealed class LoadingScene : Component
{
    public string LoadingSceneName = GloomkeepGame.MainScene;
    public ProgressBar? sliderBar;
    public TextLabel? txtPercantage;
    public SceneObject? globalObjects;

    /// <summary>A designer's shortcut (--level N): go straight into that level instead of the main menu.</summary>
    public int? directLevel;

    protected override void Start()
    {
        if (Runtime.Rendering.MainCamera is { } camera)
        {
            float ratio = Runtime.ScreenHeight / (float)Math.Max(1, Runtime.ScreenWidth);
            camera.OrthographicSize = Math.Clamp(ratio * 8.5f / 1.775f, 6.5f, 8.5f);
        }
        if (Runtime.Preferences.GetInt(PreferenceKeys.PrivacyAccepted, 0) != 0)
        {
            StartLoadingMain();
            return;
        }
        var privacy = Runtime.Instantiate(StackManager.ScreenFolder + "PrivacyScreen", startInactive: true);
        privacy.SetParent(Object.Parent, keepWorldPlacement: false);
        if (privacy.GetComponent<RectLayout>() is { } rect) ExtensionMethods.ResetRectTransform(rect);
        privacy.Name = StackManager.StripClone(privacy.Name);
        var group = privacy.GetComponent<UiGroup>() ?? privacy.AddComponent<UiGroup>();
        Runtime.Tweens.Animate(group, () => group.Alpha, a => group.Alpha = a, 1f, 0.25f).Eased(Easing.OutSine);
        privacy.SetActive(true);
    }

    public void StartLoadingMain()
    {
        globalObjects?.SetActive(true);
        StartRoutine(LoadNewScene(LoadingSceneName));
    }

    IEnumerator LoadNewScene(string sceneName)
    {
        var load = Runtime.Scenes.LoadSceneAsync(sceneName);
        load.Completed += _ => Invoke(ShowMainScreen, 1f);
        while (!load.IsDone)
        {
            float p = Math.Clamp(load.Progress / 0.9f, 0f, 1f);
            if (sliderBar is not null) sliderBar.Value = p;
            if (txtPercantage is not null) txtPercantage.Text = (p * 100f).ToString(CultureInfo.CurrentCulture) + "%";
            yield return null;
        }
    }

    public void ShowMainScreen()
    {
        if (MapTestRun.Current is { } test)
        {
            test.Begin();
        }
        else if (directLevel is { } level)
        {
            Constants.CurrentLevel = level;
            MainMenu.EnterLevel(mayOfferBoost: false);
        }
        else
        {
            StackManager.Instance.SpawanUIScreen("MainScreen", true, true, true);
        }
        Object.Destroy();
    }
}
