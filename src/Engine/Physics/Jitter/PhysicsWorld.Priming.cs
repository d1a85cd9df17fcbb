using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Overtake.Engine.Physics.Jitter;

// The library keeps, per body, a set of its contacts and a list of the bodies it touches (one entry
// per contact), and per island a set of its bodies; each grows the first time it holds more than it
// ever did, so a body's first touch of the road or of another car allocated mid-race. A new body is
// therefore taken through one step holding inert contacts (solved with no velocity change) against a
// hidden moving partner, removed again before anyone reads the step's contacts: those collections
// reach a working size while the scene loads, and the race finds them grown.
internal sealed partial class PhysicsWorld
{
    /// <summary>How many contacts each new body holds for one step, more than a car meets at once.</summary>
    internal const int PrimedContacts = 8;

    readonly List<BodyLink> toPrime = new();
    readonly List<Arbiter> primers = new();
    RigidBody? primePartner;

    void QueuePrime(BodyLink link)
    {
        if (link.Primed) return;
        link.Primed = true;
        toPrime.Add(link);
    }

    void RegisterPrimers()
    {
        if (primePartner is null || !primePartner.IsValid)
        {
            // Shapeless and never pulled by gravity: it touches nothing real and never moves.
            primePartner = world.CreateRigidBody();
            primePartner.AffectedByGravity = false;
        }
        var partner = primePartner;
        var normal = JVector.UnitY;
        for (int i = 0; i < toPrime.Count; i++)
        {
            var body = toPrime[i].Body;
            if (!body.IsValid) continue;
            for (int k = 0; k < PrimedContacts; k++) AddPrimer(body, partner, normal);
        }
        toPrime.Clear();
    }

    void AddPrimer(RigidBody a, RigidBody b, JVector normal)
    {
        var (id, _) = Jitter2.World.RequestId(2);
        world.GetOrCreateArbiter(id, id + 1, a, b, out var arbiter);
        var p = a.Position;
        world.RegisterContact(arbiter, p, p, normal, ContactData.SolveMode.None);
        primers.Add(arbiter);
    }

    void RemovePrimers()
    {
        for (int i = 0; i < primers.Count; i++) world.Remove(primers[i]);
        primers.Clear();
    }
}
