using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game.Tests.Level;

public sealed class FreezeHintTests
{
    // A tall hall: the freeze at the top lies out of view from the start at the bottom and comes into view on the
    // way up. The zombie is shut in a cell of its own.
    static readonly string[] TallHall = Enumerable.Empty<string>()
        .Append("#####D#####")
        .Append("#....F....#")
        .Concat(Enumerable.Repeat("#.........#", 20))
        .Append("##........#")
        .Append("#0#..H...K#")
        .Append("###########")
        .ToArray();

    static Toast Toast(LevelHarness l) => l.Runtime.FindObjectOfType<FreezeHint>()!.toast!;

    static string Text(Toast toast) => toast.Object.Find("Text")!.GetComponent<TextLabel>()!.Text;

    [Theory]
    [InlineData("English", "Grab the ice crystal: zombies freeze for 5 s")]
    [InlineData("German", "Nimm den Eiskristall: Die Zombies erstarren 5 s lang")]
    public void The_hint_shows_once_a_freeze_comes_on_screen_in_the_player_s_language_then_fades(string language, string text)
    {
        using var l = new LevelHarness(DifficultyFirstFreezeLevel);
        l.UseMap(DifficultyFirstFreezeLevel, TallHall);
        l.H.Preferences.SetString(LocaleManager.PreferenceKey, language);
        l.Start();
        var toast = Toast(l);

        l.H.Advance(1f);
        Assert.False(toast.Object.ActiveSelf, "the freeze is still out of view");
        Assert.Equal(0, l.H.Preferences.GetInt(FreezeHint.SeenPreference, 0));

        l.Tap(0, 4);
        l.H.StepUntil(() => toast.Object.ActiveSelf, 8f, "the hint");
        Assert.True(l.Runtime.Rendering.MainCamera!.View.Sees(new Vector2(0, 11)));
        Assert.Equal(text, Text(toast));
        Assert.Equal(1, l.H.Preferences.GetInt(FreezeHint.SeenPreference, 0));

        l.H.Advance(toast.holdSeconds + 2 * Game.Toast.FadeSeconds + 0.2f);
        Assert.False(toast.Object.ActiveSelf, "the hint has faded out");
        Assert.False(toast.IsShowing);
    }

    [Fact]
    public void A_player_who_has_seen_the_hint_is_not_told_again()
    {
        using var l = new LevelHarness(DifficultyFirstFreezeLevel);
        l.UseMap(DifficultyFirstFreezeLevel, TallHall);
        l.H.Preferences.SetInt(FreezeHint.SeenPreference, 1);
        l.Start();

        l.WalkTo(0, 4);
        l.H.Advance(1f);

        Assert.False(Toast(l).Object.ActiveSelf);
    }

    [Fact]
    public void The_hint_lets_taps_through_to_the_ground_beneath_it()
    {
        using var l = new LevelHarness(DifficultyFirstFreezeLevel);
        l.UseMap(DifficultyFirstFreezeLevel, TallHall);
        l.Start();
        l.WalkTo(0, 4);
        var toast = Toast(l);
        Assert.True(toast.Object.ActiveSelf);

        Assert.Null(l.Runtime.UI.ElementAt(l.Runtime.UI.ScreenPointOf("GameplayHUD/FreezeHint")));
    }

    // The shipped run shows freezes from this level on; the hint itself looks at whatever level is played.
    const int DifficultyFirstFreezeLevel = 12;
}
