using System.Runtime.InteropServices;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Engine.Physics;

// Trigger contacts. After each fixed step the pairs of overlapping colliders that take part, of which at least
// one is a trigger and which sit on different objects, are compared with the last step's pairs: a new pair
// raises OnTriggerEnter and a pair that is gone raises OnTriggerExit, on every active, enabled component of
// both objects, each given the other side's collider. A pair ends when its shapes part, when one collider is
// disabled or its object deactivated (the components that are still active hear the exit), or, silently, when
// one of them is destroyed. Exits are raised before enters, each in the order of the colliders' ids.
// Whatever the callbacks change (destruction, disabling, new colliders, moves) shows in the next step.
public sealed partial class PhysicsSystem
{
    // Sized for a busy level from the start, so a new pair never grows it mid-run.
    readonly Dictionary<long, Contact> contacts = new(128);
    readonly List<Pair> entered = new(16);
    readonly List<Pair> exited = new(16);
    readonly List<Collider> neighbours = new(64);
    readonly List<Component> listeners = new(16);
    int contactStep;
    bool raisingContacts;

    /// <summary>How many pairs are touching as of the last fixed step.</summary>
    public int ContactCount => contacts.Count;

    public void FixedStep(float fixedDelta)
    {
        // A callback cannot run a nested step; the frame loop calls this once per fixed step.
        if (raisingContacts) return;
        ReadPlacements();
        contactStep++;
        FindTouchingPairs();
        CollectEndedPairs();
        if (exited.Count > 1) CollectionsMarshal.AsSpan(exited).Sort(pairOrder);
        if (entered.Count > 1) CollectionsMarshal.AsSpan(entered).Sort(pairOrder);
        raisingContacts = true;
        try
        {
            foreach (var pair in exited) Raise(pair, enter: false);
            foreach (var pair in entered) Raise(pair, enter: true);
        }
        finally
        {
            raisingContacts = false;
            exited.Clear();
            entered.Clear();
        }
    }

    void FindTouchingPairs()
    {
        for (int i = 0; i < participants.Count; i++)
        {
            var trigger = participants[i];
            if (!trigger.IsTrigger) continue;
            grid.Collect(trigger.Shape.Min, trigger.Shape.Max, neighbours, NextStamp(), LayerMask.Everything, includeTriggers: true);
            foreach (var other in neighbours)
            {
                if (other == trigger || other.Object == trigger.Object) continue;
                // Two triggers meet once: the one with the smaller id records the pair.
                if (other.IsTrigger && other.Id < trigger.Id) continue;
                if (trigger.Shape.Overlaps(other.Shape)) Touch(trigger, other);
            }
        }
    }

    void Touch(Collider one, Collider two)
    {
        var (a, b) = one.Id < two.Id ? (one, two) : (two, one);
        ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, PairKey(a, b), out bool existed);
        contact.SeenAt = contactStep;
        if (existed) return;
        contact.A = a;
        contact.B = b;
        a.ContactCount++;
        b.ContactCount++;
        entered.Add(new Pair(a, b));
    }

    void CollectEndedPairs()
    {
        foreach (var (key, contact) in contacts)
        {
            if (contact.SeenAt == contactStep) continue;
            contacts.Remove(key);
            contact.A.ContactCount--;
            contact.B.ContactCount--;
            exited.Add(new Pair(contact.A, contact.B));
        }
    }

    /// <summary>Drops a destroyed collider's pairs without telling either side.</summary>
    void ForgetContacts(Collider collider)
    {
        foreach (var (key, contact) in contacts)
        {
            if (contact.A != collider && contact.B != collider) continue;
            contacts.Remove(key);
            contact.A.ContactCount--;
            contact.B.ContactCount--;
        }
    }

    static long PairKey(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    void Raise(Pair pair, bool enter)
    {
        Tell(pair.A.Object, pair.B, enter);
        Tell(pair.B.Object, pair.A, enter);
    }

    void Tell(SceneObject target, Collider other, bool enter)
    {
        // A snapshot, so components added by a callback wait for the next contact.
        listeners.Clear();
        listeners.AddRange(target.Components);
        for (int i = 0; i < listeners.Count; i++)
        {
            var component = listeners[i];
            if (!component.IsActiveAndEnabled) continue;
            try
            {
                if (enter) component.CallTriggerEnter(other);
                else component.CallTriggerExit(other);
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {component} failed: {Log.Describe(ex)}", ex);
            }
        }
    }

    struct Contact
    {
        public Collider A;
        public Collider B;
        public int SeenAt;
    }

    readonly record struct Pair(Collider A, Collider B);

    static readonly Comparison<Pair> pairOrder = static (x, y) =>
    {
        int byA = x.A.Id.CompareTo(y.A.Id);
        return byA != 0 ? byA : x.B.Id.CompareTo(y.B.Id);
    };
}
