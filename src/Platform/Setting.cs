using System.Globalization;
using System.Net;

namespace Platform;

/// <summary>
/// One setting the start checks, declared once with its name, its kind and its default in a <see cref="SettingList"/>.
/// Its reader reads it through this declaration and the start checks it through the same one, so the name read is
/// the name checked. A switch, a whole number or a number read where it holds no value of its kind reads as its
/// default; the start's <see cref="Check"/> refuses it first.
/// </summary>
public abstract class Setting
{
    private protected Setting(string name, SwitchSetting? onlyWhen)
    {
        Name = name;
        OnlyWhen = onlyWhen;
    }

    /// <summary>The setting's key in the settings ("Section:Key").</summary>
    public string Name { get; }

    /// <summary>The switch without which the setting is not used and so not checked; checked always when none.</summary>
    public SwitchSetting? OnlyWhen { get; }

    /// <summary>
    /// Throws an <see cref="InvalidOperationException"/>, naming the setting, when it is set to a value that is not
    /// of its kind, so that a start refuses a mistyped value rather than taking it as its default.
    /// </summary>
    public void Check(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (OnlyWhen is null || OnlyWhen.Read(settings))
        {
            CheckValue(settings);
        }
    }

    private protected abstract void CheckValue(Settings settings);

    private protected InvalidOperationException Refused(string kind, string text)
        => new(string.Create(CultureInfo.InvariantCulture, $"the setting {Name} must be {kind}; it is '{text}'."));
}

/// <summary>A switch: true or false in any case, or 1 or 0, with the spaces around it ignored.</summary>
public sealed class SwitchSetting : Setting
{
    internal SwitchSetting(string name, bool defaultValue)
        : base(name, null) => Default = defaultValue;

    public bool Default { get; }

    public bool Read(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.Get(Name) is { } text && TryReadSwitch(text, out var on) ? on : Default;
    }

    private protected override void CheckValue(Settings settings)
    {
        if (settings.Get(Name) is { } text && !TryReadSwitch(text, out _))
        {
            throw Refused("true or false", text);
        }
    }

    /// <summary>A switch's value: true or false in any case, or 1 or 0, with the spaces around it ignored.</summary>
    private static bool TryReadSwitch(string text, out bool value)
    {
        if (bool.TryParse(text, out value))
        {
            return true;
        }
        switch (text.Trim())
        {
            case "1":
                value = true;
                return true;
            case "0":
                value = false;
                return true;
            default:
                return false;
        }
    }
}

/// <summary>A whole number from <see cref="Min"/> to <see cref="Max"/>.</summary>
public sealed class WholeSetting : Setting
{
    private readonly string _kind;

    internal WholeSetting(string name, int min, int max, int defaultValue, string kind, SwitchSetting? onlyWhen)
        : base(name, onlyWhen)
    {
        (Min, Max, Default, _kind) = (min, max, defaultValue, kind);
    }

    public int Min { get; }

    public int Max { get; }

    public int Default { get; }

    public int Read(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return TryRead(settings.Get(Name), out var n) ? n : Default;
    }

    private protected override void CheckValue(Settings settings)
    {
        if (settings.Get(Name) is { } text && !TryRead(text, out _))
        {
            throw Refused(_kind, text);
        }
    }

    private bool TryRead(string? text, out int n)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out n) && n >= Min && n <= Max;
}

/// <summary>A number above 0 and at most <see cref="Max"/>, fractions allowed.</summary>
public sealed class NumberSetting : Setting
{
    internal NumberSetting(string name, float max, float defaultValue)
        : base(name, null) => (Max, Default) = (max, defaultValue);

    public float Max { get; }

    public float Default { get; }

    public float Read(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return TryRead(settings.Get(Name), out var n) ? n : Default;
    }

    private protected override void CheckValue(Settings settings)
    {
        if (settings.Get(Name) is { } text && !TryRead(text, out _))
        {
            throw Refused(string.Create(CultureInfo.InvariantCulture, $"a number above 0 and at most {Max}"), text);
        }
    }

    private bool TryRead(string? text, out float n)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out n) && n > 0f && n <= Max;
}

/// <summary>
/// A text the game cannot do without, with its rule: read where it breaks the rule, or is missing, it throws its
/// refusal, which never quotes the value. A secret is masked in every console line once read.
/// </summary>
public sealed class TextSetting : Setting
{
    private readonly Func<string, bool> _rule;
    private readonly string _refusal;
    private readonly bool _secret;

    internal TextSetting(string name, Func<string, bool> rule, string refusal, bool secret)
        : base(name, null) => (_rule, _refusal, _secret) = (rule, refusal, secret);

    /// <summary>The value; throws the setting's refusal, an <see cref="InvalidOperationException"/>, when it breaks the rule.</summary>
    public string Read(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var value = _secret ? settings.GetSecret(Name) : settings.GetString(Name);
        return _rule(value) ? value : throw new InvalidOperationException(_refusal);
    }

    private protected override void CheckValue(Settings settings) => Read(settings);
}

/// <summary>
/// A folder the game keeps its files in: any text, or none for the layer's own folder. The start checks it by
/// taking the folder (making it, locking it, opening its store), which refuses it naming the setting; no text is
/// refused before.
/// </summary>
public sealed class FolderSetting : Setting
{
    internal FolderSetting(string name)
        : base(name, null)
    {
    }

    /// <summary>The folder as set; null when the setting holds none.</summary>
    public string? Read(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.Get(Name) is { Length: > 0 } folder ? folder : null;
    }

    private protected override void CheckValue(Settings settings)
    {
    }
}

/// <summary>
/// The settings one layer declares, in the order the start checks them. A declaration is made only here, so every
/// setting of a kind is in some list and the start, walking the lists, checks each one.
/// </summary>
public sealed class SettingList
{
    private readonly List<Setting> _all = [];

    public IReadOnlyList<Setting> All => _all;

    public SwitchSetting Switch(string name, bool defaultValue = false) => Add(new SwitchSetting(name, defaultValue));

    public WholeSetting Whole(string name, int min, int max, int defaultValue)
        => Add(new WholeSetting(name, min, max, defaultValue, string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}"), null));

    /// <summary>A loopback port; 0 takes a free one. Checked only while <paramref name="onlyWhen"/>, when given, is on.</summary>
    public WholeSetting Port(string name, int defaultValue, SwitchSetting? onlyWhen = null)
        => Add(new WholeSetting(name, IPEndPoint.MinPort, IPEndPoint.MaxPort, defaultValue,
            string.Create(CultureInfo.InvariantCulture, $"a port number from {IPEndPoint.MinPort} to {IPEndPoint.MaxPort} (0 takes a free one)"), onlyWhen));

    public FolderSetting Folder(string name) => Add(new FolderSetting(name));

    public NumberSetting Positive(string name, float max, float defaultValue) => Add(new NumberSetting(name, max, defaultValue));

    /// <summary>A text that must keep <paramref name="rule"/>; <paramref name="refusal"/> is the whole error, naming the setting and never its value.</summary>
    public TextSetting Text(string name, Func<string, bool> rule, string refusal, bool secret)
        => Add(new TextSetting(name, rule, refusal, secret));

    /// <summary>Checks every setting of the list in its order (<see cref="Setting.Check"/>).</summary>
    public void Check(Settings settings)
    {
        foreach (var setting in _all)
        {
            setting.Check(settings);
        }
    }

    private T Add<T>(T setting)
        where T : Setting
    {
        if (_all.Exists(s => string.Equals(s.Name, setting.Name, StringComparison.OrdinalIgnoreCase)))
        {
            throw new ArgumentException("The setting " + setting.Name + " is declared twice.", nameof(setting));
        }
        _all.Add(setting);
        return setting;
    }
}
