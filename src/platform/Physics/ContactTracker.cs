using nkast.Aether.Physics2D.Dynamics;

namespace BarrelDeck.Platform;

/// <summary>Turns the library's touching contacts, which exist per pair of shapes, into contacts per
/// pair of bodies with begin, stay and end, and delivers them to the listeners on both objects.
/// Everything is collected after the step and delivered afterwards, so listeners never run while
/// the library's world is locked. Reuses its storage: it allocates only when more pairs touch at
/// once than ever before.</summary>
internal sealed class ContactTracker
{
    private const int InitialPairs = 128;

    private enum Phase { Begin, Stay, End }

    private sealed class Pair
    {
        public long Key;
        public BodyLink A = null!, B = null!;
        public Collider2D ColliderA = null!, ColliderB = null!;
        public int Stamp;
        public bool Began;
    }

    private readonly struct Report(BodyLink self, Phase phase, Contact2D contact)
    {
        public readonly BodyLink Self = self;
        public readonly Phase Phase = phase;
        public readonly Contact2D Contact = contact;
    }

    private readonly Dictionary<long, Pair> _byKey = new(InitialPairs);
    private readonly List<Pair> _pairs = new(InitialPairs);
    private readonly Stack<Pair> _free = new(InitialPairs);
    private readonly List<Report> _reports = new(InitialPairs * 2);
    private int _stamp;

    /// <summary>Reads the world's contacts after a step and queues this step's reports.</summary>
    public void Collect(World world)
    {
        _stamp++;
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA.Tag is not Collider2D ca || c.FixtureB.Tag is not Collider2D cb) continue;
            var la = ca.Link;
            var lb = cb.Link;
            if (la == null || lb == null || la == lb) continue;
            if (la.Id > lb.Id)
            {
                (la, lb) = (lb, la);
                (ca, cb) = (cb, ca);
            }
            long key = ((long)la.Id << 32) | (uint)lb.Id;
            if (!_byKey.TryGetValue(key, out var pair))
            {
                pair = _free.Count > 0 ? _free.Pop() : new Pair();
                pair.Key = key;
                pair.A = la;
                pair.B = lb;
                pair.Began = false;
                _byKey.Add(key, pair);
                _pairs.Add(pair);
            }
            if (pair.Stamp == _stamp) continue;
            pair.Stamp = _stamp;
            pair.ColliderA = ca;
            pair.ColliderB = cb;
        }

        int kept = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            Phase phase;
            if (p.Stamp == _stamp)
            {
                phase = p.Began ? Phase.Stay : Phase.Begin;
                p.Began = true;
                _pairs[kept++] = p;
            }
            else
            {
                phase = Phase.End;
                _byKey.Remove(p.Key);
            }
            var relative = p.B.ReportVelocity - p.A.ReportVelocity;
            _reports.Add(new Report(p.A, phase, new Contact2D(p.B.Owner, p.B.Rigid, p.ColliderB, p.ColliderA, relative)));
            _reports.Add(new Report(p.B, phase, new Contact2D(p.A.Owner, p.A.Rigid, p.ColliderA, p.ColliderB, -relative)));
            if (phase == Phase.End)
            {
                p.A = p.B = null!;
                p.ColliderA = p.ColliderB = null!;
                _free.Push(p);
            }
        }
        _pairs.RemoveRange(kept, _pairs.Count - kept);
    }

    /// <summary>Delivers the queued reports to the enabled listeners on active objects. A fault in a
    /// listener is logged and ends only that call.</summary>
    public void Dispatch(Scene scene)
    {
        for (int i = 0; i < _reports.Count; i++)
        {
            var r = _reports[i];
            var owner = r.Self.Owner;
            if (!owner.ActiveInHierarchy) continue;
            var components = owner.Components;
            for (int k = 0; k < components.Count; k++)
            {
                var component = components[k];
                if (component is not IContactListener listener || !component.IsActiveAndEnabled) continue;
                try
                {
                    switch (r.Phase)
                    {
                        case Phase.Begin: listener.OnContactBegin(in r.Contact); break;
                        case Phase.Stay: listener.OnContactStay(in r.Contact); break;
                        default: listener.OnContactEnd(in r.Contact); break;
                    }
                }
                catch (Exception e) { scene.LogFault(component, "contact report", e); }
            }
        }
        _reports.Clear();
    }
}
