namespace Game;

/// <summary>
/// The value a label's text was last made from, so a row that redraws every frame formats (and allocates)
/// only when that value or the data it belongs to moved. A struct: each row clone owns its own.
/// </summary>
public struct TextCache
{
    private object? _owner;
    private long _value;
    private bool _set;

    /// <summary>True, and remembers the pair, when <paramref name="value"/> of <paramref name="owner"/> differs from the last one.</summary>
    public bool Moved(object? owner, long value)
    {
        if (_set && ReferenceEquals(owner, _owner) && value == _value)
        {
            return false;
        }
        (_owner, _value, _set) = (owner, value, true);
        return true;
    }

    public bool Moved(object? owner, float value) => Moved(owner, (long)BitConverter.SingleToInt32Bits(value));

    public void Clear() => (_owner, _value, _set) = (null, 0L, false);
}
