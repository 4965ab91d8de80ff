using System.Runtime.InteropServices;

namespace Engine;

internal enum ContactPhase { Enter, Stay, Exit }

/// <summary>Two colliders in contact; <see cref="First"/> is the one created first.</summary>
internal sealed class ContactPair
{
    public Collider First = null!;
    public Collider Second = null!;
    /// <summary>Set when a collider of the pair left the world; its remaining events of this step are dropped.</summary>
    public bool Forgotten;

    /// <summary>The contact as the first and as the second collider see it (solid contacts only).</summary>
    public Collision? ForFirst;
    public Collision? ForSecond;

    public bool Involves(Collider collider) => First == collider || Second == collider;
}

/// <summary>A pair found touching in this physics step, with the index of its contact details.</summary>
internal readonly record struct TouchingPair(Collider First, Collider Second, int Sample);

internal readonly record struct ContactEvent(ContactPhase Phase, ContactPair Pair, int Sample);

/// <summary>
/// Turns the set of touching pairs of each physics step into enter, stay and exit events by comparing
/// it with the previous step's set. Both sets are kept sorted by the colliders' creation order, so the
/// events of a step come out in the same order on every run: all enters, then all stays, then all exits.
/// A collider taken out of the world loses its pairs without exit events.
/// </summary>
internal sealed class ContactPairs
{
    // A cached delegate: sorting a span with it allocates nothing, unlike sorting a list with a comparer.
    private static readonly Comparison<TouchingPair> ByColliders = CompareTouching;

    private readonly bool _solid;
    private List<ContactPair> _active = [];
    private List<ContactPair> _next = [];
    private readonly List<ContactPair> _free = [];
    private readonly List<ContactPair> _released = [];
    private readonly List<ContactEvent> _stays = [];
    private readonly List<ContactEvent> _exits = [];

    public ContactPairs(bool solid) => _solid = solid;

    /// <summary>This step's touching pairs; fill, then call <see cref="Compare"/>.</summary>
    public List<TouchingPair> Touching { get; } = [];

    /// <summary>The events of the last <see cref="Compare"/>, in delivery order.</summary>
    public List<ContactEvent> Events { get; } = [];

    public int ActiveCount => _active.Count;

    /// <summary>Adds a touching pair in creation order of its colliders.</summary>
    public void Touch(Collider a, Collider b, int sample)
    {
        if (a.Id < b.Id) Touching.Add(new TouchingPair(a, b, sample));
        else Touching.Add(new TouchingPair(b, a, sample));
    }

    public void Compare()
    {
        _free.AddRange(_released);
        _released.Clear();
        CollectionsMarshal.AsSpan(Touching).Sort(ByColliders);
        Events.Clear();
        _stays.Clear();
        _exits.Clear();
        _next.Clear();

        var old = 0;
        for (var i = 0; i < Touching.Count; i++)
        {
            var touching = Touching[i];
            if (i > 0 && Touching[i - 1].First == touching.First && Touching[i - 1].Second == touching.Second) continue;
            while (old < _active.Count && Order(_active[old], touching) < 0) _exits.Add(new ContactEvent(ContactPhase.Exit, _active[old++], -1));
            if (old < _active.Count && Order(_active[old], touching) == 0)
            {
                var kept = _active[old++];
                _next.Add(kept);
                _stays.Add(new ContactEvent(ContactPhase.Stay, kept, touching.Sample));
                continue;
            }
            var pair = Rent(touching.First, touching.Second);
            _next.Add(pair);
            Events.Add(new ContactEvent(ContactPhase.Enter, pair, touching.Sample));
        }
        while (old < _active.Count) _exits.Add(new ContactEvent(ContactPhase.Exit, _active[old++], -1));

        Events.AddRange(_stays);
        Events.AddRange(_exits);
        for (var i = 0; i < _exits.Count; i++) Release(_exits[i].Pair);
        (_active, _next) = (_next, _active);
        Touching.Clear();
    }

    /// <summary>Forgets every pair of the collider, without events.</summary>
    public void Forget(Collider collider)
    {
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            if (!_active[i].Involves(collider)) continue;
            Release(_active[i]);
            _active.RemoveAt(i);
        }
        for (var i = 0; i < Events.Count; i++)
        {
            if (Events[i].Pair.Involves(collider)) Events[i].Pair.Forgotten = true;
        }
    }

    public bool IsTouching(Collider a, Collider b)
    {
        foreach (var pair in _active)
        {
            if (pair.Involves(a) && pair.Involves(b)) return true;
        }
        return false;
    }

    private ContactPair Rent(Collider first, Collider second)
    {
        ContactPair pair;
        if (_free.Count > 0)
        {
            pair = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            pair = new ContactPair();
        }
        pair.First = first;
        pair.Second = second;
        pair.Forgotten = false;
        if (_solid)
        {
            if (pair.ForFirst is null) pair.ForFirst = new Collision(first, second);
            else pair.ForFirst.Reset(first, second);
            if (pair.ForSecond is null) pair.ForSecond = new Collision(second, first);
            else pair.ForSecond.Reset(second, first);
        }
        return pair;
    }

    // Released pairs stay untouched until the next step: this step's events still refer to them.
    private void Release(ContactPair pair) => _released.Add(pair);
    private static int Order(ContactPair pair, in TouchingPair touching)
    {
        var first = pair.First.Id.CompareTo(touching.First.Id);
        return first != 0 ? first : pair.Second.Id.CompareTo(touching.Second.Id);
    }

    private static int CompareTouching(TouchingPair x, TouchingPair y)
    {
        var first = x.First.Id.CompareTo(y.First.Id);
        return first != 0 ? first : x.Second.Id.CompareTo(y.Second.Id);
    }
}
