using Gloomkeep.Content.Hosting;
using Gloomkeep.Game;
using Gloomkeep.Testing;

namespace Gloomkeep.Desktop.Tests;

/// <summary>The house ads' products, which the renderer puts in the player's language once rather than every frame.</summary>
public sealed class AdRendererTests
{
    [Fact]
    public void The_products_follow_a_change_of_language_and_back()
    {
        using var h = new GameHarness().WithConsent();
        h.Launch();
        h.StepUntilTop("MainScreen");
        // Only the texts are asked for, so the renderer needs no window to paint with.
        var ads = new AdRenderer(null!);
        var english = ads.ProductFor(null);

        LocaleManager.Instance.ChangeLocale("German");
        var german = ads.ProductFor(null);
        var germanAsTables = HouseAdTexts.Products[0].Localized();
        LocaleManager.Instance.ChangeLocale("English");
        var back = ads.ProductFor(null);

        Assert.Equal(HouseAdTexts.Products[0].Tagline, english.Tagline);
        Assert.NotEqual(english.Tagline, german.Tagline);
        Assert.Equal((germanAsTables.Name, germanAsTables.Tagline, germanAsTables.Action), (german.Name, german.Tagline, german.Action));
        Assert.Equal(germanAsTables.Features, german.Features);
        Assert.Equal((english.Name, english.Tagline, english.Action), (back.Name, back.Tagline, back.Action));
        Assert.Equal(english.Features, back.Features);
    }
}
