/*
 * Holds calls to component methods until their time on the frame clock comes. Waiting entries stay
 * sorted in one list, so Run takes the due ones from its front and moves them to a second list
 * before calling any. A callback can therefore add or cancel calls while Run is working, and
 * Cancel and IsPending look in both lists. Only the method cache, shared by all instances, is
 * locked; the entry lists are not.
 */
using System.Reflection;

namespace Platform;

/// <summary>Calls by method name on the scaled frame clock, run in order of due time, then of insertion.</summary>
internal sealed class DelayedCalls
{
    /// <summary>
    /// Keyed by the owner's runtime type. A failed lookup is stored as null, so a wrong name is
    /// searched for once per type.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = [];
    private static readonly Lock MethodsLock = new();

    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _due = [];
    private long _sequence;

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Method;
        public required Action Call;
        public double Due;
        /// <summary>
        /// Zero or less means the call runs once.
        /// </summary>
        public float Rate;
        public long Sequence;
        /// <summary>
        /// Lets Run skip an entry that has already left the waiting list.
        /// </summary>
        public bool Cancelled;
    }

    public int Count => _entries.Count;

    public void Add(Behaviour owner, string methodName, float delay, float rate)
    {
        var method = Find(owner.GetType(), methodName);
        if (method is null)
        {
            Engine.DevConsole.Error($"'{owner.GetType().Name}' has no parameterless method '{methodName}' to call later.");
            return;
        }
        var call = method.CreateDelegate<Action>(owner);
        owner.HadTimedCalls = true;
        Insert(new Entry
        {
            Owner = owner,
            Method = methodName,
            Call = call,
            Due = GameTime.Time + Math.Max(0f, delay),
            Rate = rate,
            Sequence = _sequence++,
        });
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        // Backwards, so that removing an entry does not shift those still to be visited.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (Matches(e, owner, methodName))
            {
                e.Cancelled = true;
                _entries.RemoveAt(i);
            }
        }
        // Only flagged, not removed, because Run may be walking this list by index.
        foreach (var e in _due)
        {
            if (Matches(e, owner, methodName))
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsPending(Behaviour owner, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (Matches(e, owner, methodName))
            {
                return true;
            }
        }
        foreach (var e in _due)
        {
            // A one-shot call is flagged before it runs, so it is not pending inside its own
            // callback; a repeat is, being back in the waiting list.
            if (!e.Cancelled && Matches(e, owner, methodName))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Runs the calls due by <paramref name="now"/>, in order. Calls added while they run wait for the next frame,
    /// even with no delay, so a call that schedules itself again cannot hold the frame.
    /// </summary>
    public void Run(double now)
    {
        var n = 0;
        while (n < _entries.Count && _entries[n].Due <= now)
        {
            n++;
        }
        if (n == 0)
        {
            return;
        }
        for (var i = 0; i < n; i++)
        {
            _due.Add(_entries[i]);
        }
        _entries.RemoveRange(0, n);
        try
        {
            for (var i = 0; i < _due.Count; i++)
            {
                var e = _due[i];
                if (e.Cancelled || !e.Owner.IsAlive)
                {
                    continue;
                }
                // Rescheduled before the call, so the callback can cancel its own repeat. The next
                // time counts from the due time, not from now: due 1.0, rate 0.5, run at 1.02
                // gives 1.5.
                if (e.Rate > 0)
                {
                    // A repeat shorter than the frame runs once a frame, never in a burst.
                    e.Due = Math.Max(e.Due + e.Rate, now + 1e-9);
                    e.Sequence = _sequence++;
                    Insert(e);
                }
                else
                {
                    e.Cancelled = true;
                }
                try
                {
                    e.Call();
                }
                catch (Exception ex)
                {
                    // A failing call is logged and the rest still run; a repeat stays scheduled.
                    Engine.DevConsole.Exception(ex);
                }
            }
        }
        finally
        {
            _due.Clear();
        }
    }

    /// <summary>
    /// Called from a callback, this also ends the running loop, which rereads the count.
    /// </summary>
    public void Clear()
    {
        _entries.Clear();
        _due.Clear();
    }

    private static bool Matches(Entry e, Behaviour owner, string? methodName)
        => ReferenceEquals(e.Owner, owner) && (methodName is null || e.Method == methodName);

    /// <summary>
    /// Binary search for the first entry that does not sort before this one. With dues 1, 2, 2
    /// waiting, a new 2 has a higher sequence and goes in at index 3.
    /// </summary>
    private void Insert(Entry e)
    {
        var lo = 0;
        var hi = _entries.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            var m = _entries[mid];
            if (m.Due < e.Due || (m.Due == e.Due && m.Sequence < e.Sequence))
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        _entries.Insert(lo, e);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        lock (MethodsLock)
        {
            if (!Methods.TryGetValue((type, name), out var m))
            {
                // Walks up type by type, because a lookup on a derived type does not return
                // private methods of its bases.
                for (var t = type; t is not null && m is null; t = t.BaseType)
                {
                    m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                }
                // The nearest match decides: if it returns a value, base types are not tried
                // further.
                if (m is not null && m.ReturnType != typeof(void))
                {
                    m = null;
                }
                Methods[(type, name)] = m;
            }
            return m;
        }
    }
}
