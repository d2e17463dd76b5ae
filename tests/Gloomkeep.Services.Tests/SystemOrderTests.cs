/*
 * Plays one second of the game twice, first in the test harness and then in a runtime built by
 * DesktopServices, and compares the order in which their systems were set up. The runs go one
 * after the other because both use static state, which is reset between them.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Game;
using Gloomkeep.Testing;

namespace Gloomkeep.Services.Tests;

public sealed class SystemOrderTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-order-").FullName;

    public void Dispose()
    {
        StaticState.ResetAll();
        Directory.Delete(folder, recursive: true);
    }

    // Each runs the game for a second of frames, so whatever it touches along the way has been touched.
    static IReadOnlyList<string> OrderAfterPlay(Runtime runtime, Action<int> step)
    {
        step(60);
        return runtime.SystemOrder;
    }

    [Fact]
    public void The_host_builds_the_same_system_order_as_the_test_harness()
    {
        IReadOnlyList<string> harness;
        using (var h = new GameHarness().WithConsent())
        {
            h.Launch();
            harness = OrderAfterPlay(h.Runtime, n => h.Step(n));
        }

        StaticState.ResetAll();
        var (runtime, ads) = DesktopServices.CreateRuntime(new DesktopRuntimeSettings
        {
            Folders = DataFolders.Portable(folder),
            ResourceFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        IReadOnlyList<string> host;
        using (runtime)
        using (ads)
        {
            // Consent goes in before the start, matching WithConsent above, so both runs take the
            // same route past the loading scene.
            runtime.Preferences.SetInt("PrivacyAccepted", 1);
            GloomkeepGame.Start(runtime);
            host = OrderAfterPlay(runtime, n =>
            {
                for (int i = 0; i < n; i++) runtime.Step(1f / 60f);
            });
        }

        Assert.Equal(harness, host);
        // Equality alone would still pass if both orders changed together, so the exact sequence
        // is pinned too.
        Assert.Equal(["Audio", "UI", "Paths", "Physics", "AdNetwork", "Tweens", "Rendering"], host);
    }
}
