/*
 * Checks the setting declarations against the built assemblies instead of the source text.
 * Reflection finds every static SettingList, and Declarations pairs each setting in it with the
 * static field holding the same object; those pairs give the theories their rows and the other
 * tests their set of known names. Code decodes the IL of each method body into the texts and
 * static fields it loads, kept once in Bodies, so a test can ask who spells a name or reads a
 * declaration. One more test walks the shipped JSON file, and only the refusal test runs the host,
 * through _run.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.Json;
using System.Text.RegularExpressions;
using Game;
using Platform;

namespace Host.Tests;

/// <summary>
/// Each setting the start checks is declared once, in its layer's list, with its kind: its name is spelled nowhere
/// else in the game, its reader reads it through the declaration, the start walks every list, and a switch or number
/// the shipped settings file holds has a declaration. The cases are built from the lists, so a setting declared
/// later is held to the same without a new test.
/// </summary>
public sealed class SettingDeclarationTests : IDisposable
{
    private static readonly Assembly HostAssembly = Assembly.LoadFrom(Path.Combine(HostRun.HostDirectory, "Game.Host.dll"));

    /// <summary>
    /// Static initializers run in textual order, so HostAssembly has to stand above this array;
    /// below it, the last element would be null.
    /// </summary>
    private static readonly Assembly[] Shipped = [typeof(Settings).Assembly, typeof(SC).Assembly, HostAssembly];

    /// <summary>
    /// Decoding every body is slow work, so it is done on first use and shared by all the theory's
    /// cases.
    /// </summary>
    private static readonly Lazy<Code[]> Bodies = new(() => [.. Shipped.SelectMany(Code.Of)]);

    private readonly HostRun _run = HostRun.Create();

    public void Dispose() => _run.Dispose();

    public static TheoryData<string> Names => [.. Declarations().Select(d => d.Setting.Name)];

    /// <summary>Each declared setting with a value outside its kind: for a range one past each end, for a text none.</summary>
    public static TheoryData<string, string> Outside
    {
        get
        {
            var rows = new TheoryData<string, string>();
            foreach (var (setting, _) in Declarations())
            {
                // The ends are stepped in long, so a range that ends at int.MaxValue gives
                // 2147483648 and does not wrap. A whole range of 0 to 65535 gives "-1" and
                // "65536"; a number with a maximum of 600 gives "0" and "600.5". A kind with no
                // arm here gives no rows, so a new kind needs its own.
                foreach (var value in setting switch
                {
                    SwitchSetting => ["yes"],
                    WholeSetting w => [(w.Min - 1L).ToString(System.Globalization.CultureInfo.InvariantCulture), (w.Max + 1L).ToString(System.Globalization.CultureInfo.InvariantCulture)],
                    NumberSetting n => ["0", (n.Max + 0.5f).ToString(System.Globalization.CultureInfo.InvariantCulture)],
                    TextSetting => [""],
                    _ => Array.Empty<string>(),
                })
                {
                    rows.Add(setting.Name, value);
                }
            }
            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_declared_setting_is_spelled_only_in_its_declaration_and_read_through_it(string name)
    {
        var (setting, field) = Declarations().Single(d => d.Setting.Name == name);
        // Static field initializers compile into the type's static constructor, so that is the
        // body in which the name's literal is expected.
        var declaration = field.DeclaringType!.TypeInitializer!;

        // Inside a longer text too (a refusal's sentence), but not as the start of a longer name ("QF:Test" in "QF:TestKey").
        var named = new Regex("(?<![A-Za-z0-9_:])" + Regex.Escape(name) + "(?![A-Za-z0-9_])", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        // A constant counts in each body that uses it, because the compiler copies its literal
        // there; sharing a name through a const therefore fails the test too.
        var spelled = Bodies.Value.Where(c => c.Strings.Any(named.IsMatch)).Select(c => c.Name).ToList();
        // The static constructor is left out because loading the field there, as to fill the list,
        // is not reading the setting.
        var readers = Bodies.Value.Where(c => c.Method != declaration && c.Fields.Contains(field)).Select(c => c.Name).ToList();

        Assert.Equal([Code.NameOf(declaration)], spelled);
        Assert.NotEmpty(readers);
        Assert.Same(setting, field.GetValue(null));
    }

    /// <summary>A refusal or a log line of the shipped code that names a setting in its words names a declared one, read where it is declared.</summary>
    [Fact]
    public void Every_setting_a_shipped_text_names_is_a_declared_setting()
    {
        var declared = Declarations().Select(d => d.Setting.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        // Takes "Viewer:Port" out of "of the setting Viewer:Port cannot be taken". A name joined
        // on at run time is not in the literal, so it is not seen here.
        var setting = new Regex(@"\bsetting '?(?<name>[A-Z][A-Za-z]*:[A-Za-z]+)", RegexOptions.CultureInvariant);

        var undeclared = Bodies.Value.SelectMany(c => c.Strings.SelectMany(t => setting.Matches(t)).Select(m => (c.Name, Setting: m.Groups["name"].Value)))
            .Where(n => !declared.Contains(n.Setting)).Select(n => n.Name + " names " + n.Setting).Distinct().ToList();

        Assert.True(undeclared.Count == 0, string.Join('\n', undeclared));
    }

    [Fact]
    public void The_start_checks_every_list_of_settings_the_layers_declare()
    {
        var lists = Shipped.SelectMany(a => a.GetTypes()).SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => f.FieldType == typeof(SettingList)).ToList();
        // Found by its text name, so renaming the type or the method makes Single throw.
        var check = Bodies.Value.Single(c => c.Method.DeclaringType!.FullName == "Game.Host.Program" && c.Method.Name == "CheckSettings");

        // A layer that gains or loses a list must change this count, which also keeps the check
        // below from passing on an empty search.
        Assert.Equal(3, lists.Count);
        // The load must be in the body of CheckSettings itself; one moved to a helper or a lambda
        // belongs to another body and is not found.
        Assert.All(lists, l => Assert.Contains(l, check.Fields));
    }

    [Fact]
    public void Every_switch_and_number_of_the_shipped_settings_file_is_a_declared_setting()
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(HostRun.HostDirectory, Settings.FileName)),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var declared = Declarations().Select(d => d.Setting.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);

        // Text and null leaves are passed over, so an undeclared text setting in the file does not
        // fail this test.
        var typed = Leaves(file.RootElement, "").Where(l => l.Kind is JsonValueKind.True or JsonValueKind.False or JsonValueKind.Number).Select(l => l.Key).ToList();

        // Assert.All passes on an empty list, so a walk that found nothing has to fail here.
        Assert.NotEmpty(typed);
        Assert.All(typed, key => Assert.Contains(key, declared));
    }

    /// <summary>The start refuses each declared setting outside its kind, naming it, before the data folder is made.</summary>
    [Theory]
    [MemberData(nameof(Outside))]
    public void The_start_refuses_each_declared_setting_outside_its_kind_naming_it(string name, string value)
    {
        (string, string)[] settings = [("Viewer:Enabled", "true"), ("Viewer:Port", "0")];

        // The case's value replaces the default of the same name, so no setting is handed over
        // twice and the other stays valid.
        var (code, output) = _run.Run(5, [.. settings.Where(s => s.Item1 != name), (name, value)]);

        Assert.Equal(1, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The game cannot start: ", line, StringComparison.Ordinal);
        Assert.Contains(name, line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(_run.DataPath));
    }

    /// <summary>Every declaration of the shipped layers, with the static field that holds it beside its list.</summary>
    private static IEnumerable<(Setting Setting, FieldInfo Field)> Declarations()
    {
        foreach (var list in Shipped.SelectMany(a => a.GetTypes()).SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => f.FieldType == typeof(SettingList)))
        {
            var fields = list.DeclaringType!.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => typeof(Setting).IsAssignableFrom(f.FieldType)).ToList();
            foreach (var setting in ((SettingList)list.GetValue(null)!).All)
            {
                // Matched by reference, not by equal content. Single throws if a listed setting
                // has no static field beside its list, or has two.
                yield return (setting, fields.Single(f => ReferenceEquals(f.GetValue(null), setting)));
            }
        }
    }

    /// <summary>
    /// Flattens the JSON into colon-joined configuration keys: {"Viewer": {"Port": 5080}} gives
    /// ("Viewer:Port", Number). An empty object or array gives nothing.
    /// </summary>
    private static IEnumerable<(string Key, JsonValueKind Kind)> Leaves(JsonElement element, string key)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    foreach (var leaf in Leaves(p.Value, key.Length == 0 ? p.Name : key + ":" + p.Name))
                    {
                        yield return leaf;
                    }
                }
                break;
            // Items take their index as the last part of the key, so the second item of "A:B" is
            // "A:B:1".
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    foreach (var leaf in Leaves(item, key + ":" + (i++).ToString(System.Globalization.CultureInfo.InvariantCulture)))
                    {
                        yield return leaf;
                    }
                }
                break;
            default:
                yield return (key, element.ValueKind);
                break;
        }
    }

    /// <summary>One method body of a shipped assembly: the texts it spells (ldstr) and the static fields it loads (ldsfld).</summary>
    private sealed record Code(MethodBase Method, string[] Strings, FieldInfo[] Fields)
    {
        /// <summary>
        /// DeclaredOnly makes each body come up once, under the type that declares it, and not
        /// again under derived types.
        /// </summary>
        private const BindingFlags Every = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

        private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

        public string Name => NameOf(Method);

        public static string NameOf(MethodBase method) => method.DeclaringType!.FullName + "." + method.Name;

        public static IEnumerable<Code> Of(Assembly assembly)
        {
            foreach (var type in assembly.GetTypes())
            {
                // GetMethods leaves constructors out, and the static ones, where the declarations
                // are built, are needed as well.
                foreach (var method in type.GetMethods(Every).Cast<MethodBase>().Concat(type.GetConstructors(Every)))
                {
                    // Abstract and extern methods have no IL body and are skipped.
                    if (method.GetMethodBody()?.GetILAsByteArray() is { } il)
                    {
                        yield return Read(method, il);
                    }
                }
            }
        }

        private static Code Read(MethodBase method, byte[] il)
        {
            var strings = new List<string>();
            var fields = new List<FieldInfo>();
            var typeArguments = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : null;
            var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
            // The loop has no step of its own: at moves past the opcode, then past its operand.
            // One wrong length would make later operand bytes read as opcodes.
            for (var at = 0; at < il.Length;)
            {
                var value = (short)il[at++];
                if (value == 0xFE)
                {
                    // 0xFE starts a two-byte opcode. OpCode.Value is a signed short, so FE 01 must
                    // become -511 to match its dictionary key.
                    value = unchecked((short)(0xFE00 | il[at++]));
                }
                var op = OpCodesByValue[value];
                var operand = at;
                // A switch holds a four-byte count and then four bytes for each target, so three
                // targets take 16 bytes. The default covers the four-byte operands: tokens, long
                // branches, int and float constants.
                at += op.OperandType switch
                {
                    OperandType.InlineNone => 0,
                    OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                    OperandType.InlineVar => 2,
                    OperandType.InlineI8 or OperandType.InlineR => 8,
                    OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, at)),
                    _ => 4,
                };
                if (op == OpCodes.Ldstr)
                {
                    strings.Add(method.Module.ResolveString(BitConverter.ToInt32(il, operand)));
                }
                else if (op == OpCodes.Ldsfld)
                {
                    // The generic arguments are needed to resolve a field token inside a generic
                    // type or method. Only ldsfld is recorded, so storing a field or taking its
                    // address does not count as a read.
                    fields.Add(method.Module.ResolveField(BitConverter.ToInt32(il, operand), typeArguments, methodArguments)!);
                }
            }
            return new Code(method, [.. strings], [.. fields]);
        }
    }
}
