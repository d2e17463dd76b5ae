namespace Gloomkeep.Game.Tests.Services;

/// <summary>Ad settings texts for tests.</summary>
static class AdUnitFiles
{
    /// <summary>Every unit different, named after its build, platform and format.</summary>
    public const string Distinct = """
        {
          "test": {
            "ios": { "banner": "debug-ios-banner", "interstitial": "debug-ios-interstitial", "rewarded": "debug-ios-rewarded" },
            "android": { "banner": "debug-android-banner", "interstitial": "debug-android-interstitial", "rewarded": "debug-android-rewarded" }
          },
          "production": {
            "ios": { "banner": "release-ios-banner", "interstitial": "release-ios-interstitial", "rewarded": "release-ios-rewarded" },
            "android": { "banner": "release-android-banner", "interstitial": "release-android-interstitial", "rewarded": "release-android-rewarded" }
          }
        }
        """;
}
