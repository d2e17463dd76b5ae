/*
 * Checks when the physics step raises trigger enter and exit callbacks, on whom and in what order.
 * A typical test places overlapping or separate shapes, attaches logs through Listen, runs fixed
 * steps and compares the shared journal with the exact lines expected. Moving, enabling or
 * destroying a collider shows up in the journal only after a later step, so the order of changes,
 * steps and journal clearing matters. Several tests also change the world from inside a callback,
 * to pin down what the running pass still sees.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Physics;

public sealed class TriggerContactTests : IDisposable
{
    readonly EngineHarness h = new();
    /// <summary>
    /// Shared by the logs of a test, so comparing it with an array checks the order between objects
    /// as well as the lines themselves.
    /// </summary>
    readonly List<string> journal = new();

    public void Dispose() => h.Dispose();

    /// <summary>One frame holding exactly one fixed step.</summary>
    void FixedStep(int count = 1) => h.Step(count, 0.02f);

    ContactLog Listen(Collider collider, string label) => Listen(collider.Object, label);

    /// <summary>
    /// Each call adds a further ContactLog, so calling it twice on one object gives two listeners
    /// that must both be told.
    /// </summary>
    ContactLog Listen(SceneObject obj, string label) => obj.AddComponent(new ContactLog { Journal = journal, Label = label });

    [Fact]
    public void Enter_and_exit_are_raised_once_each_on_every_component_of_both_objects()
    {
        var player = Shapes.Circle("player", Vector2.Zero, 0.5f, trigger: true);
        Listen(player, "player");
        Listen(player, "player2");
        var zombie = Shapes.Box("zombie", new Vector2(3, 0), Vector2.One);
        Listen(zombie, "zombie");

        // The box's left edge is at 2.5, far from the circle's edge at 0.5, so the first step must
        // stay silent.
        FixedStep();
        Assert.Empty(journal);

        zombie.Object.Position = new Vector3(0.8f, 0, 0); // its left edge at 0.3 is inside the circle
        FixedStep();
        Assert.Equal(new[] { "player enter zombie", "player2 enter zombie", "zombie enter player" }, journal);
        Assert.Equal(1, h.Runtime.Physics.ContactCount);

        journal.Clear();
        // The left edge is now at 0.2, still inside the circle. A contact that merely continues
        // raises nothing, however many steps pass.
        zombie.Object.Position = new Vector3(0.7f, 0.1f, 0);
        FixedStep(5);
        Assert.Empty(journal);

        // With the centre at 1.1 and a half width of 0.5, the left edge is at 0.6, which is 0.1
        // beyond the circle's radius of 0.5.
        zombie.Object.Position = new Vector3(1.1f, 0, 0); // now it only touches
        FixedStep();
        Assert.Equal(new[] { "player exit zombie", "player2 exit zombie", "zombie exit player" }, journal);

        journal.Clear();
        FixedStep(3);
        Assert.Empty(journal);
        Assert.Equal(0, h.Runtime.Physics.ContactCount);
    }

    [Theory]
    [InlineData("two solid colliders", new string[0])]
    [InlineData("two triggers", new[] { "a enter b", "b enter a" })]
    [InlineData("two colliders on one object", new string[0])]
    [InlineData("a trigger child and its solid parent", new[] { "a enter b", "b enter a" })]
    [InlineData("a solid child and its trigger parent", new[] { "a enter b", "b enter a" })]
    public void A_pair_touches_when_one_side_is_a_trigger_and_the_sides_are_different_objects(string setup, string[] expected)
    {
        switch (setup)
        {
            case "two solid colliders":
                // The boxes overlap by half their width, so the missing trigger flag is what keeps
                // this pair silent.
                Listen(Shapes.Box("a", Vector2.Zero, Vector2.One), "a");
                Listen(Shapes.Box("b", new Vector2(0.5f, 0), Vector2.One), "b");
                break;
            case "two triggers":
                Listen(Shapes.Circle("a", Vector2.Zero, 1, trigger: true), "a");
                // The centres are about 1.41 apart and the radii add up to 2, so the circles
                // overlap.
                Listen(Shapes.Circle("b", new Vector2(1, 1), 1, trigger: true), "b");
                break;
            case "two colliders on one object":
                var both = Shapes.Circle("a", Vector2.Zero, 1, trigger: true);
                // Both colliders now belong to one object, which must not be in contact with
                // itself even though one of them is a trigger.
                both.Object.AddComponent<BoxCollider>();
                Listen(both, "a");
                break;
            case "a trigger child and its solid parent":
                var parent = Shapes.Circle("b", Vector2.Zero, 0.5f);
                Listen(parent, "b");
                Listen(Shapes.Box("a", Vector2.Zero, new Vector2(3, 3), trigger: true, parent: parent.Object), "a");
                break;
            default:
                var triggerParent = Shapes.Circle("a", Vector2.Zero, 0.5f, trigger: true);
                Listen(triggerParent, "a");
                // The position is relative to the parent at the origin, so the box spans x from 0
                // to 1 and overlaps the circle of radius 0.5.
                Listen(Shapes.Box("b", new Vector2(0.5f, 0), Vector2.One, parent: triggerParent.Object), "b");
                break;
        }

        FixedStep(3);

        // Sorting makes the comparison independent of which side is told first. After three steps
        // it also proves that the enters are not repeated.
        Assert.Equal(expected, journal.Order());
    }

    [Fact]
    public void A_collider_enabled_over_another_enters_on_the_following_step()
    {
        var player = Shapes.Circle("player", Vector2.Zero, 0.5f);
        Listen(player, "player");
        var key = Shapes.Circle("key", new Vector2(0.3f, 0), 0.3f, trigger: true);
        key.Enabled = false;
        var freeze = Shapes.Circle("freeze", new Vector2(0, 0.3f), 0.2f, trigger: true);
        freeze.Enabled = false;
        var trap = Shapes.Box("trap", new Vector2(5, 0), Vector2.One, trigger: true);
        // Listen returns the log, so the action can be hooked on directly. It runs in the middle
        // of the pass that raises the trap's contact.
        Listen(trap, "trap").OnEnter = _ => freeze.Enabled = true; // enabled while contacts are being raised

        FixedStep();
        Assert.Empty(journal);

        key.Enabled = true;
        // The trap's right edge moves to -0.4, inside the player's circle but clear of key and
        // freeze, whose leftmost points are at 0 and -0.2.
        trap.Object.Position = new Vector3(-0.9f, 0, 0);
        // Enabling and moving colliders raises nothing by itself; contacts are found in the next
        // fixed step.
        Assert.Empty(journal);
        FixedStep();
        Assert.Equal(new[] { "player enter key", "player enter trap", "trap enter player" }, journal);

        journal.Clear();
        // Freeze was enabled during the previous pass, so it is met only now. It also overlaps
        // key, but neither carries a log, so that pair leaves no line.
        FixedStep();
        Assert.Equal(new[] { "player enter freeze" }, journal);
    }

    [Theory]
    [InlineData(false, new[] { "player exit zombie", "zombie exit player" })]
    [InlineData(true, new[] { "player exit zombie" })]
    public void Disabling_a_collider_or_deactivating_its_object_ends_the_contact_for_the_side_still_active(bool deactivate, string[] expected)
    {
        var player = Shapes.Circle("player", Vector2.Zero, 0.5f, trigger: true);
        Listen(player, "player");
        var zombie = Shapes.Circle("zombie", new Vector2(0.5f, 0), 0.5f);
        Listen(zombie, "zombie");
        // This step sets up the contact, and its enter lines are then cleared so that only the
        // effects of the change are compared.
        FixedStep();
        journal.Clear();

        // Deactivating the object silences its own log too, so only the player hears the exit.
        // Disabling just the collider leaves the zombie's log active, and both sides hear it.
        if (deactivate) zombie.Object.SetActive(false);
        else zombie.Enabled = false;
        FixedStep();
        Assert.Equal(expected, journal);

        journal.Clear();
        FixedStep(2);
        Assert.Empty(journal);

        if (deactivate) zombie.Object.SetActive(true);
        else zombie.Enabled = true;
        // The overlap was there all along, but coming back counts as a new contact and both sides
        // get an enter again.
        FixedStep();
        Assert.Equal(new[] { "player enter zombie", "zombie enter player" }, journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_collider_ends_its_contacts_without_any_callback(bool destroyWholeObject)
    {
        var player = Shapes.Circle("player", Vector2.Zero, 0.5f, trigger: true);
        Listen(player, "player");
        var zombie = Shapes.Circle("zombie", new Vector2(0.5f, 0), 0.5f);
        Listen(zombie, "zombie");
        FixedStep();
        journal.Clear();

        // Unlike disabling, destroying gives the surviving player no exit either, so a listener
        // that counts enters against exits would be left one too high.
        if (destroyWholeObject) zombie.Object.Destroy();
        else zombie.Destroy();
        FixedStep(); // still there during this frame's step, gone at its end
        FixedStep(3);

        Assert.Empty(journal);
        Assert.Equal(0, h.Runtime.Physics.ContactCount);
        Assert.False(zombie.IsAlive());
    }

    [Fact]
    public void Callbacks_may_destroy_disable_and_create_colliders_while_contacts_are_raised()
    {
        var player = Shapes.Circle("player", Vector2.Zero, 1f, trigger: true);
        Listen(player, "player");
        // The three keys lie at least 0.7 apart while their radii add up to 0.6, so they touch the
        // player but not each other.
        var taken = Shapes.Circle("key1", new Vector2(0.5f, 0), 0.3f, trigger: true);
        Listen(taken, "key1").OnEnter = _ => taken.Object.Destroy();
        var switched = Shapes.Circle("key2", new Vector2(-0.5f, 0), 0.3f, trigger: true);
        Listen(switched, "key2").OnEnter = _ => switched.Enabled = false;
        var spawner = Shapes.Circle("key3", new Vector2(0, 0.5f), 0.3f, trigger: true);
        Listen(spawner, "key3").OnEnter = other =>
        {
            other.Object.Destroy(); // the player goes at the end of the frame, not during the pass
            // The spark overlaps the player but is created during the pass. By the next step the
            // player is gone, so they never meet.
            Listen(Shapes.Circle("spark", new Vector2(0, -0.5f), 0.3f, trigger: true), "spark");
        };

        FixedStep();
        // All six lines appear although key1 and the player are destroyed and key2 is disabled
        // along the way: the pass finishes the contacts it found.
        Assert.Equal(new[]
        {
            "player enter key1", "key1 enter player",
            "player enter key2", "key2 enter player",
            "player enter key3", "key3 enter player",
        }, journal);
        Assert.False(player.IsAlive());
        Assert.False(taken.IsAlive());

        journal.Clear();
        FixedStep(3);
        Assert.Empty(journal); // the player and key1 are gone without exits; the spark never met the player
        Assert.Equal(0, h.Runtime.Physics.ContactCount);
    }

    [Fact]
    public void A_disabled_collider_exits_and_a_collider_created_in_a_callback_enters_on_the_next_step()
    {
        var player = Shapes.Circle("player", Vector2.Zero, 1f, trigger: true);
        Listen(player, "player");
        var switched = Shapes.Circle("key", new Vector2(-0.5f, 0), 0.3f, trigger: true);
        // Here the player survives the callback, so the exit of the disabled key and the enter of
        // the new spark can both be seen one step later.
        Listen(switched, "key").OnEnter = _ =>
        {
            switched.Enabled = false;
            Listen(Shapes.Circle("spark", new Vector2(0, -0.5f), 0.3f), "spark");
        };

        FixedStep();
        Assert.Equal(new[] { "player enter key", "key enter player" }, journal);

        journal.Clear();
        FixedStep();
        // Within one step the exits come before the enters. The key's own log still hears its
        // exit, because only the collider was disabled.
        Assert.Equal(new[] { "player exit key", "key exit player", "player enter spark", "spark enter player" }, journal);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_listeners_still_hear_the_contact()
    {
        // The callback below is meant to throw, so the harness must accept a logged error.
        h.AllowLoggedErrors = true;
        var player = Shapes.Circle("player", Vector2.Zero, 0.5f, trigger: true);
        Listen(player, "player").OnEnter = _ => throw new InvalidOperationException("boom");
        Listen(player, "player2");
        var zombie = Shapes.Circle("zombie", new Vector2(0.5f, 0), 0.5f);
        Listen(zombie, "zombie");

        FixedStep();

        Assert.Equal(new[] { "player enter zombie", "player2 enter zombie", "zombie enter player" }, journal);
        var error = Assert.Single(h.Errors);
        // The message names the callback, the object and the component type, which is enough to
        // find the failing listener.
        Assert.Contains("OnTriggerEnter of player (ContactLog)", error);
        Assert.Contains("boom", error);
    }

    [Fact]
    public void Contacts_follow_objects_turned_or_moved_through_their_parents()
    {
        // The sweep hangs under this holder, so its place in the world depends on both transforms.
        // Neither turning the child nor moving the holder is enough alone.
        var holder = new SceneObject("holder") { LocalPosition = new Vector3(10, 0, 0) };
        // A long thin sweep that reaches the zombie above it only once turned upright.
        var sweep = Shapes.Box("sweep", Vector2.Zero, new Vector2(4, 0.2f), trigger: true, parent: holder);
        Listen(sweep, "sweep");
        Shapes.Circle("zombie", new Vector2(0, 1.5f), 0.3f);

        FixedStep();
        Assert.Empty(journal);

        sweep.Object.LocalRotation = 90;
        FixedStep();
        Assert.Empty(journal); // the holder is still at x = 10

        // Upright at the origin, the sweep covers y from -2 to 2 and crosses the zombie, which
        // covers 1.2 to 1.8. Lying flat it would reach only 0.1.
        holder.Position = Vector3.Zero;
        FixedStep();
        Assert.Equal(new[] { "sweep enter zombie" }, journal);

        // The sweep now covers y from -5 to -1, below the zombie, so moving the parent alone ends
        // the contact.
        holder.Position = new Vector3(0, -3, 0);
        FixedStep();
        Assert.Equal(new[] { "sweep enter zombie", "sweep exit zombie" }, journal);
    }

    [Fact]
    public void No_contacts_are_raised_while_time_is_stopped()
    {
        var player = Shapes.Circle("player", Vector2.Zero, 0.5f, trigger: true);
        Listen(player, "player");
        Shapes.Circle("zombie", new Vector2(0.5f, 0), 0.5f);
        // The circles already overlap, so only the stopped clock holds the enter back. It arrives
        // with the first fixed step once time runs again.
        h.Runtime.Clock.TimeScale = 0;

        h.Step(10);
        Assert.Empty(journal);

        h.Runtime.Clock.TimeScale = 1;
        FixedStep();
        Assert.Equal(new[] { "player enter zombie" }, journal);
    }
}
