/*
 * Checks the two ways a service's Instance property behaves: the scene services return null until
 * a component is placed, while the analytics controller creates its own object. Both cache what
 * they found and look again once that object has been destroyed.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Services;

public sealed class ServiceInstanceTests : IDisposable
{
    readonly ServicesHarness h = new();

    public void Dispose() => h.Dispose();

    static void FindsCachesAndNeverCreates<T>(Func<T?> instance) where T : Component, new()
    {
        Assert.Null(instance());
        // Inactive objects are included, so a component created but left hidden would be noticed.
        Assert.Empty(Runtime.Current!.FindObjectsOfType<T>(includeInactive: true));

        var placed = new SceneObject(typeof(T).Name).AddComponent<T>();
        Assert.Same(placed, instance());
        var second = new SceneObject("second").AddComponent<T>();
        Assert.Same(placed, instance()); // cached

        placed.Object.Destroy();
        // The step lets the destruction take effect before Instance is asked again.
        Runtime.Current!.Step(0.01f);
        Assert.Same(second, instance()); // a destroyed one counts as none
    }

    [Fact]
    public void The_scene_services_are_found_and_cached_but_never_created()
    {
        FindsCachesAndNeverCreates(() => AdsManager.Instance);
        FindsCachesAndNeverCreates(() => FacebookAdsController.Instance);
        FindsCachesAndNeverCreates(() => FacebookManager.Instance);
        FindsCachesAndNeverCreates(() => NotificationManager.Instance);
    }

    [Fact]
    public void The_analytics_controller_is_created_when_none_is_in_the_scene_and_found_when_one_is()
    {
        var created = FirebaseController.Instance;
        Assert.Equal("FirebaseController", created.Object.Name);
        Assert.Same(created, FirebaseController.Instance);

        // Removes the created controller first; otherwise the cached one would be returned instead
        // of the placed one.
        created.Object.Destroy();
        h.Step();
        var placed = new SceneObject("Analytics").AddComponent<FirebaseController>();
        Assert.Same(placed, FirebaseController.Instance);
    }
}
