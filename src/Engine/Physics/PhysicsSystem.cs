using System.Runtime.InteropServices;

namespace Drovane.Engine;

/// <summary>
/// The world's colliders and their trigger contacts. At each fixed step every collider's shape is
/// taken from its transform; a sweep along x over the colliders sorted by their lower bound finds
/// the pairs whose bounds meet, and the pairs with a trigger among them are tested exactly. New
/// pairs are told enter, lasting ones stay, and pairs that are gone (apart, disabled or destroyed)
/// exit; exits go out first. Nothing is allocated once the lists have grown to their size.
/// </summary>
public sealed class PhysicsSystem : IEngineSystem
{
    private readonly Dictionary<long, Contact> _contacts = new();
    private readonly List<long> _ended = new();
    private readonly List<TriggerNotice> _exits = new();
    private readonly List<TriggerNotice> _notices = new();
    private Entry[] _entries = new Entry[64];
    private Span[] _spans = new Span[64];
    private int _count;
    private int _step;
    private int _serial;

    /// <summary>Colliders now enabled on active objects.</summary>
    public int ColliderCount => _count;

    /// <summary>Overlapping pairs as of the last fixed step.</summary>
    public int ContactCount => _contacts.Count;

    internal void Add(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Serial = ++_serial;
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
            Array.Resize(ref _spans, _count * 2);
        }
        _entries[_count++] = new Entry { Collider = c };
    }

    internal void Remove(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Collider != c) continue;
            Array.Copy(_entries, i + 1, _entries, i, _count - i - 1);
            _entries[--_count] = default;
            return;
        }
    }

    public void FixedStep(World world) => Step();

    internal void Step()
    {
        _step++;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            e.Collider.WorldShape(out e.Shape);
            e.IsTrigger = e.Collider.IsTrigger;
        }
        SortByLowerX();
        FindContacts();
        EndStaleContacts();
        Dispatch();
    }

    /// <summary>Insertion sort: the order barely changes between steps, so this is close to linear.</summary>
    private void SortByLowerX()
    {
        var entries = _entries;
        for (int i = 1; i < _count; i++)
        {
            float x = entries[i].Shape.Min.X;
            if (entries[i - 1].Shape.Min.X <= x) continue;
            var moving = entries[i];
            int j = i - 1;
            while (j >= 0 && entries[j].Shape.Min.X > x)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = moving;
        }
    }

    private void FindContacts()
    {
        var entries = _entries;
        var spans = _spans;
        int n = _count;
        int nextTrigger = n;
        for (int i = n - 1; i >= 0; i--)
        {
            ref readonly var e = ref entries[i];
            spans[i] = new Span(e.Shape.Min.X, e.Shape.Max.X, e.IsTrigger, nextTrigger);
            if (e.IsTrigger) nextTrigger = i;
        }

        for (int i = 0; i < n; i++)
        {
            float reach = spans[i].MaxX;
            // Two colliders that are not triggers ignore each other, so those rows only visit triggers.
            bool trigger = spans[i].IsTrigger;
            for (int j = trigger ? i + 1 : spans[i].NextTrigger; j < n; j = trigger ? j + 1 : spans[j].NextTrigger)
            {
                if (spans[j].MinX > reach) break;
                ref readonly var a = ref entries[i];
                ref readonly var b = ref entries[j];
                if (a.Collider.GameObject == b.Collider.GameObject || !ColliderShape.Overlap(a.Shape, b.Shape)) continue;
                Touch(a.Collider, b.Collider);
            }
        }
    }

    private void Touch(Collider a, Collider b)
    {
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out bool exists);
        if (exists && contact.SerialA == a.Serial && contact.SerialB == b.Serial)
        {
            contact.Step = _step;
            _notices.Add(new TriggerNotice(TriggerKind.Stay, contact));
            return;
        }
        // A collider disabled and enabled again since the last step: the old contact ends, a new one begins.
        if (exists) _exits.Add(new TriggerNotice(TriggerKind.Exit, contact));
        contact = new Contact(a, b, a.Serial, b.Serial, _step);
        _notices.Add(new TriggerNotice(TriggerKind.Enter, contact));
    }

    private void EndStaleContacts()
    {
        foreach (var (key, contact) in _contacts)
        {
            if (contact.Step == _step) continue;
            _exits.Add(new TriggerNotice(TriggerKind.Exit, contact));
            _ended.Add(key);
        }
        for (int i = 0; i < _ended.Count; i++) _contacts.Remove(_ended[i]);
        _ended.Clear();
    }

    private void Dispatch()
    {
        // Handlers may enable, disable or destroy colliders; that changes the lists only, never these notices.
        for (int i = 0; i < _exits.Count; i++) Send(_exits[i]);
        for (int i = 0; i < _notices.Count; i++)
        {
            var notice = _notices[i];
            var c = notice.Contact;
            if (!IsCurrent(c.A, c.SerialA) || !IsCurrent(c.B, c.SerialB))
            {
                // Gone before it was told: an enter that is never sent needs no exit.
                if (notice.Kind == TriggerKind.Enter) ForgetContact(c);
                continue;
            }
            Send(notice);
        }
        _exits.Clear();
        _notices.Clear();
    }

    private static bool IsCurrent(Collider c, int serial) => c.Registered && c.Serial == serial;

    private void ForgetContact(in Contact c)
    {
        long key = ((long)c.A.InstanceId << 32) | (uint)c.B.InstanceId;
        if (_contacts.TryGetValue(key, out var kept) && kept.SerialA == c.SerialA && kept.SerialB == c.SerialB)
            _contacts.Remove(key);
    }

    private static void Send(in TriggerNotice notice)
    {
        Send(notice.Kind, notice.Contact.A, notice.Contact.B);
        Send(notice.Kind, notice.Contact.B, notice.Contact.A);
    }

    private static void Send(TriggerKind kind, Collider self, Collider other)
    {
        var go = self.GameObject;
        if (go.IsDestroyed) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case TriggerKind.Enter when c is ITriggerEnterHandler h: h.OnTriggerEnter(other); break;
                    case TriggerKind.Stay when c is ITriggerStayHandler h: h.OnTriggerStay(other); break;
                    case TriggerKind.Exit when c is ITriggerExitHandler h: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name}.{kind} failed on {go.Name}");
            }
        }
    }

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>Colliders overlapping <paramref name="query"/> as their transforms place them now.</summary>
    internal int Overlap(in ColliderShape query, Collider[] results, LayerMask mask, bool includeTriggers)
    {
        int count = 0;
        for (int i = 0; i < _count && count < results.Length; i++)
        {
            var c = _entries[i].Collider;
            if (!mask.Contains(c.GameObject.Layer) || (!includeTriggers && c.IsTrigger)) continue;
            c.WorldShape(out var shape);
            if (ColliderShape.Overlap(query, shape)) results[count++] = c;
        }
        return count;
    }

    private enum TriggerKind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>One overlapping pair: A has the lower instance id; the serials say which registrations met.</summary>
    private struct Contact(Collider a, Collider b, int serialA, int serialB, int step)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly int SerialA = serialA;
        public readonly int SerialB = serialB;
        public int Step = step;
    }

    private readonly record struct TriggerNotice(TriggerKind Kind, Contact Contact);

    private struct Entry
    {
        public Collider Collider;
        public ColliderShape Shape;
        public bool IsTrigger;
    }

    /// <summary>
    /// A collider's reach along x, laid out flat so the sweep's inner loop stays in one small array,
    /// with the sorted position of the next trigger after it.
    /// </summary>
    private readonly record struct Span(float MinX, float MaxX, bool IsTrigger, int NextTrigger);
}
