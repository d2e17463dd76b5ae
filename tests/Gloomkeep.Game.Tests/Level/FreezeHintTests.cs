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

    static InfoToast Toast(LevelHarness l) => l.Runtime.FindObjectOfType<InfoToast>()!;

    [Theory]
    [InlineData("English", "Grab the ice crystal: zombies freeze for 5 s")]
    [InlineData("German", "Nimm den Eiskristall: Die Zombies erstarren 5 s lang")]
    public void The_hint_shows_once_a_freeze_comes_on_screen_in_the_player_s_language_then_fades(string language, string text)
    {
        using var l = new LevelHarness(FirstFreezeLevel);
        l.UseMap(FirstFreezeLevel, TallHall);
        l.H.Preferences.SetString(PreferenceKeys.CurrentLanguage, language);
        l.Start();
        var toast = Toast(l);

        l.H.Advance(1f);
        Assert.False(toast.IsShowing, "the freeze is still out of view");
        Assert.Equal(0, l.H.Preferences.GetInt(PreferenceKeys.FreezeHintSeen, 0));

        l.WalkTo(0, -2);
        Assert.False(toast.IsShowing, "half-way up the hall the freeze is still out of view");
        l.Tap(0, 4);
        l.H.StepUntil(() => toast.IsShowing, 8f, "the hint");
        Assert.True(l.Runtime.Rendering.MainCamera!.View.Sees(new Vector2(0, 11)));
        Assert.Equal(text, toast.Message);
        Assert.Equal(1, l.H.Preferences.GetInt(PreferenceKeys.FreezeHintSeen, 0));

        l.H.Advance(InfoToast.ShowSeconds + 1f);
        Assert.False(toast.IsShowing, "the hint has faded out");
    }

    [Fact]
    public void A_player_who_has_seen_the_hint_is_not_told_again()
    {
        using var l = new LevelHarness(FirstFreezeLevel);
        l.UseMap(FirstFreezeLevel, TallHall);
        l.H.Preferences.SetInt(PreferenceKeys.FreezeHintSeen, 1);
        l.Start();

        l.WalkTo(0, -2);
        l.WalkTo(0, 4);
        l.H.Advance(1f);

        Assert.False(Toast(l).IsShowing);
    }

    [Fact]
    public void The_hint_lets_taps_through_to_the_ground_beneath_it()
    {
        using var l = new LevelHarness(FirstFreezeLevel);
        l.UseMap(FirstFreezeLevel, TallHall);
        l.Start();
        l.WalkTo(0, -2);
        l.WalkTo(0, 4);
        Assert.True(Toast(l).IsShowing);

        Assert.Null(l.Runtime.UI.ElementAt(l.Runtime.UI.ScreenPointOf("InfoToast/Strip")));
    }

    // The shipped run shows freezes from this level on; the hint itself looks at whatever level is played.
    const int FirstFreezeLevel = 12;
}
