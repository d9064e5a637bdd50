using System.Reflection;

namespace Platform;

/// <summary>Calls by method name on the scaled frame clock, run in order of due time, then of insertion.</summary>
internal sealed class DelayedCalls
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = [];
    private static readonly Lock MethodsLock = new();

    private readonly List<Entry> _entries = [];
    private long _sequence;

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Method;
        public required Action Call;
        public double Due;
        public float Rate;
        public long Sequence;
        public bool Cancelled;
    }

    public int Count => _entries.Count;

    public void Add(Behaviour owner, string methodName, float delay, float rate)
    {
        var method = Find(owner.GetType(), methodName);
        if (method is null)
        {
            Engine.Console.Error($"'{owner.GetType().Name}' has no parameterless method '{methodName}' to call later.");
            return;
        }
        var call = method.CreateDelegate<Action>(owner);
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
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (ReferenceEquals(e.Owner, owner) && (methodName is null || e.Method == methodName))
            {
                e.Cancelled = true;
                _entries.RemoveAt(i);
            }
        }
    }

    public bool IsPending(Behaviour owner, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Owner, owner) && (methodName is null || e.Method == methodName))
            {
                return true;
            }
        }
        return false;
    }

    public void Run(double now)
    {
        while (_entries.Count > 0 && _entries[0].Due <= now)
        {
            var e = _entries[0];
            _entries.RemoveAt(0);
            if (!e.Owner.IsAlive)
            {
                continue;
            }
            if (e.Rate > 0)
            {
                // A repeat shorter than the frame runs once a frame, never in a burst.
                e.Due = Math.Max(e.Due + e.Rate, now + 1e-9);
                e.Sequence = _sequence++;
                Insert(e);
            }
            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                Engine.Console.Exception(ex);
            }
        }
    }

    public void Clear() => _entries.Clear();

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
                for (var t = type; t is not null && m is null; t = t.BaseType)
                {
                    m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                }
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
