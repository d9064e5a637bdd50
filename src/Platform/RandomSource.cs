namespace Platform;

/// <summary>The game's random source; seeded or scripted in tests.</summary>
public interface IRandomSource
{
    /// <summary>A whole number from <paramref name="minInclusive"/> up to <paramref name="maxExclusive"/> − 1 (min when the range is empty).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A real number from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    float Range(float min, float max);
}

public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random _random = new(seed);

    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }
        // Both ends can come out: draw on a grid that includes the top.
        const int steps = 1 << 24;
        var k = _random.Next(0, steps + 1);
        return min + ((max - min) * k / steps);
    }
}

/// <summary>Answers from scripted queues first (clamped into the asked range), then from a seeded source.</summary>
public sealed class ScriptedRandom(int seed = 0) : IRandomSource
{
    private readonly Queue<int> _ints = new();
    private readonly Queue<float> _floats = new();
    private readonly SeededRandom _fallback = new(seed);

    public ScriptedRandom QueueInts(params int[] values)
    {
        foreach (var v in values)
        {
            _ints.Enqueue(v);
        }
        return this;
    }

    public ScriptedRandom QueueFloats(params float[] values)
    {
        foreach (var v in values)
        {
            _floats.Enqueue(v);
        }
        return this;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (_ints.TryDequeue(out var v))
        {
            return maxExclusive <= minInclusive ? minInclusive : Math.Clamp(v, minInclusive, maxExclusive - 1);
        }
        return _fallback.Range(minInclusive, maxExclusive);
    }

    public float Range(float min, float max)
    {
        if (_floats.TryDequeue(out var v))
        {
            return Math.Clamp(v, min, Math.Max(min, max));
        }
        return _fallback.Range(min, max);
    }
}
