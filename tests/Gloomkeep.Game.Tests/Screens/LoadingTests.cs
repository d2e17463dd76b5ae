/*
 * Boots the game with consent already given and follows it through the loading scene. One test
 * checks the camera's orthographic size for several screen shapes. The other samples the progress
 * bar frame by frame until the main scene is active, then advances the clock until the menu opens;
 * a probe registered before launch stands in for the menu and records its Start.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

public sealed class LoadingTests
{
    /// <summary>
    /// 720x1600 is narrower than 1080x1920 (0.45 against 0.5625) yet expects the same 8.5, so the
    /// size does not keep growing on taller screens.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 8.5f)]
    [InlineData(1536, 2048, 6.5f)]
    [InlineData(1200, 1920, 7.6620f)]
    [InlineData(720, 1600, 8.5f)]
    public void The_camera_is_fitted_to_the_screen_s_shape(int width, int height, float size)
    {
        using var h = new GameHarness(screenWidth: width, screenHeight: height).WithConsent();
        h.Launch();
        h.Step();
        Assert.Equal(size, h.Runtime.Rendering.MainCamera!.OrthographicSize, 3);
    }

    [Fact]
    public void With_consent_the_managers_start_the_main_scene_loads_behind_the_bar_and_the_menu_opens_a_second_later()
    {
        using var h = new GameHarness().WithConsent();
        var opened = new List<string>();
        h.Runtime.Resources.RegisterTemplate("Prefabs/UI/MainScreen", new Template("MainScreen", root =>
        {
            UiKit.Screen(root);
            root.AddComponent<Probe>().OnStart = () => opened.Add("MainScreen");
        }));
        h.Launch();
        Assert.False(StackManager.HasInstance);

        var bar = h.FindComponent<ProgressBar>()!;
        var values = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            h.Step();
            // The bar goes away with the loading scene, so it is sampled only while alive.
            if (bar.IsAlive()) values.Add(bar.Value);
        }

        Assert.NotNull(h.FindComponent<PowersManager>());
        Assert.NotNull(h.FindComponent<GoalsManager>());
        Assert.Equal(GloomkeepGame.MainScene, h.Runtime.Scenes.ActiveSceneName);
        // Comparing with a sorted copy proves the bar never moves backwards; equal neighbours
        // pass.
        Assert.Equal(values.Order(), values);
        Assert.Contains(values, v => v is > 0f and < 1f);
        Assert.Empty(opened);

        h.Advance(1.1f);
        Assert.Equal(new[] { "MainScreen" }, opened);
        Assert.Equal("MainScreen", h.TopScreen);
        Assert.Null(h.Find("Canvas/Loading"));
    }

    sealed class Probe : Component
    {
        public Action? OnStart;
        protected override void Start() => OnStart?.Invoke();
    }
}
