using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Reflection;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// The methods the runtime compiles and the types it makes in a stretch of a launch, from its own events, as lines of
/// the logo's warm-up list: each method's type by assembly-qualified name and the method's name, or the type and
/// "&lt;&gt;" for the compiler's own members, or a type alone. Kept: first compiles (not the background's faster
/// second form), of the game's assemblies and what they reference, types that name no other; dynamic methods and
/// method-level generics are left out.
/// </summary>
internal sealed class WarmUpListRecorder : EventListener
{
    private const int MethodLoadVerbose = 143;
    private const long JitKeyword = 0x10;
    private const int TypeLoadStop = 74;
    private const long TypeDiagnosticKeyword = 0x8000000000;
    private const long DynamicMethod = 0x1;
    private const int TierShift = 7;
    private const long TierMask = 0x7;

    /// <summary>The first tiers of compiled code: without optimising, optimised (a loop or tiering off), quick.</summary>
    private static readonly HashSet<long> FirstCompiles = [1, 2, 3];

    /// <summary>Each method by its type's and its own name as the runtime gives them, with when it was compiled.</summary>
    private readonly ConcurrentDictionary<(string Type, string Method), DateTime> seen = new();

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)(JitKeyword | TypeDiagnosticKeyword));
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.Payload is not { } payload || eventData.PayloadNames is not { } names)
        {
            return;
        }
        if (eventData.EventId == TypeLoadStop)
        {
            seen.TryAdd(((string)payload[names.IndexOf("TypeName")]!, ""), eventData.TimeStamp.ToUniversalTime());
            return;
        }
        if (eventData.EventId != MethodLoadVerbose)
        {
            return;
        }
        var flags = Convert.ToInt64(payload[names.IndexOf("MethodFlags")], CultureInfo.InvariantCulture);
        if ((flags & DynamicMethod) == 0 && FirstCompiles.Contains((flags >> TierShift) & TierMask))
        {
            seen.TryAdd(((string)payload[names.IndexOf("MethodNamespace")]!, (string)payload[names.IndexOf("MethodName")]!), eventData.TimeStamp.ToUniversalTime());
        }
    }

    /// <summary>The lines for what was compiled from <paramref name="from"/> to <paramref name="to"/>; the runtime hands its events over on a thread of its own, a moment late.</summary>
    public SortedSet<string> Lines(DateTime from, DateTime to)
    {
        var allowed = GameClosure();
        var lines = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var ((typeName, method), when) in seen)
        {
            if (when < from || when > to || Resolve(typeName.Replace("System.__Canon", "System.Object", StringComparison.Ordinal)) is not { } type || !Within(type, allowed))
            {
                continue;
            }
            if (method.Length == 0)
            {
                // A type made in the load: the compiler's own are made with their code.
                if (!Generated(type) && LoadWarmUp.Listed(Qualified(type) + "\t").Type == type)
                {
                    lines.Add(Qualified(type) + "\t");
                }
                continue;
            }
            var (owner, name) = Normalised(type, method);
            var line = Qualified(owner) + "\t" + name;
            if (LoadWarmUp.ListedMethods([line]).Any())
            {
                lines.Add(line);
            }
        }
        return lines;
    }

    /// <summary>The compiler's own types and members stand as their nearest written type, so the list outlives their numbering.</summary>
    private static (Type Owner, string Method) Normalised(Type type, string method)
    {
        var owner = type;
        var generated = method.Contains('<', StringComparison.Ordinal);
        while (owner.Name.Contains('<', StringComparison.Ordinal) && owner.DeclaringType is { } outer)
        {
            generated = true;
            owner = outer.IsGenericTypeDefinition && type.IsConstructedGenericType ? outer.MakeGenericType(type.GetGenericArguments()) : outer;
        }
        return (owner, generated ? LoadWarmUp.Generated : method);
    }

    private static bool Generated(Type type)
        => type.HasElementType ? Generated(type.GetElementType()!)
            : type.Name.Contains('<', StringComparison.Ordinal) || (type.DeclaringType is { } outer && Generated(outer)) || type.GetGenericArguments().Any(Generated);

    private static string Qualified(Type type) => Named(type) + ", " + type.Assembly.GetName().Name;

    private static string Named(Type type)
        => type.IsArray ? Named(type.GetElementType()!) + "[]"
            : type.IsConstructedGenericType ? type.GetGenericTypeDefinition().FullName + "[" + string.Join(",", type.GetGenericArguments().Select(a => "[" + Qualified(a) + "]")) + "]"
            : type.FullName!;

    private static bool Within(Type type, HashSet<Assembly> allowed)
        => type.HasElementType ? Within(type.GetElementType()!, allowed)
            : allowed.Contains(type.Assembly) && type.GetGenericArguments().All(a => Within(a, allowed));

    /// <summary>The game's and the engine's assemblies and every assembly they reference, on down.</summary>
    private static HashSet<Assembly> GameClosure()
    {
        var found = new HashSet<Assembly>();
        var pending = new Stack<Assembly>([typeof(LoadWarmUp).Assembly, typeof(Engine).Assembly]);
        while (pending.TryPop(out var assembly))
        {
            if (!found.Add(assembly))
            {
                continue;
            }
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                try
                {
                    pending.Push(Assembly.Load(reference));
                }
                catch (FileNotFoundException)
                {
                    // Referenced for a platform this one is not.
                }
            }
        }
        return found;
    }

    /// <summary>A type by the runtime's own name of it ("Dictionary`2[Game.SaveType,System.Int32]", no assemblies), among those loaded.</summary>
    private static Type? Resolve(string name)
    {
        if (name.EndsWith("[]", StringComparison.Ordinal))
        {
            return Resolve(name[..^2])?.MakeArrayType();
        }
        var open = name.IndexOf('[', StringComparison.Ordinal);
        if (open < 0)
        {
            return AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(name)).FirstOrDefault(t => t is not null);
        }
        if (Resolve(name[..open]) is not { IsGenericTypeDefinition: true } definition)
        {
            return null;
        }
        var arguments = new List<Type>();
        var depth = 0;
        var from = open + 1;
        for (var i = from; i < name.Length - 1; i++)
        {
            depth += name[i] == '[' ? 1 : name[i] == ']' ? -1 : 0;
            if (depth == 0 && name[i] == ',')
            {
                arguments.Add(Resolve(name[from..i])!);
                from = i + 1;
            }
        }
        arguments.Add(Resolve(name[from..^1])!);
        try
        {
            return arguments.Contains(null!) ? null : definition.MakeGenericType([.. arguments]);
        }
        catch (ArgumentException)
        {
            // An argument outside the definition's constraints: the runtime's shared form, not one the game makes.
            return null;
        }
    }
}
