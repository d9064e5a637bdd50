using System.Collections;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game;

/// <summary>
/// Spends the logo's waits on what the first in-game load would otherwise do cold, a little each frame: the
/// design tables are parsed (a table a frame), the stored records are deciphered and read and dropped, every
/// template is copied once and dropped, and the copy rules of every component type are readied. It stops when
/// the logo hands over, so nothing of it lands in a load frame; whatever it did not reach is done by the load
/// as before. Meanwhile a worker compiles the methods the in-game loads were seen to compile, and makes the types
/// they made, once a process, through the loader's wait if the logo ends first: only those, as every method
/// compiled stays in memory for the process's life.
/// </summary>
public class LoadWarmUp : Behaviour
{
    /// <summary>
    /// Wall-clock time the warm-up may take in one frame after the tables, in milliseconds: half the host's frame
    /// of 1/60 s, so the logo keeps its pace and the records and copies are all done well inside its three seconds.
    /// </summary>
    public const double COMPILE_BUDGET_MS = 8.0;

    public LogoUI? cLogo;

    private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The compiling worker of this process, once started: compiled code stays for the process's life.</summary>
    private static Task? s_compiling;

    /// <summary>Off, nothing is compiled ahead, so that the fresh-load bench can record what a load compiles by itself.</summary>
    internal static bool bCompileAhead = true;

    protected override void OnStart()
    {
        if (bCompileAhead)
        {
            s_compiling ??= Task.Factory.StartNew(CompileAhead, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        StartStep(Run());
    }

    /// <summary>
    /// The listed methods, compiled on a worker of their own: the logo's frames and the loader's wait cannot both
    /// be paced and hold the compiler's time on a busy machine, and the first load's frames would meet what the
    /// compiler had not reached.
    /// </summary>
    private static void CompileAhead()
    {
        foreach (var method in ListedMethods(CompiledByALoad()))
        {
            Compile(method);
        }
    }

    private bool bLogoShowing => cLogo.Exists() && cLogo!.nRevers < 3;

    private IEnumerator Run()
    {
        var tables = TableManager.WarmUp();
        try
        {
            while (bLogoShowing && tables.MoveNext())
            {
                yield return null;
            }
        }
        finally
        {
            (tables as IDisposable)?.Dispose();
        }
        // The rest in slices of the frame's budget.
        foreach (var phase in new[] { RecordManager.WarmUp(), CopyAll(), PrepareCopies() })
        {
            using var steps = phase.GetEnumerator();
            var more = true;
            while (more && bLogoShowing)
            {
                more = RunForBudget(steps);
                yield return null;
            }
        }
        if (bLogoShowing)
        {
            // The warm-up's garbage goes now, in a frame of the logo, rather than in a collection inside the load.
            GC.Collect();
        }
    }

    /// <summary>Steps <paramref name="steps"/> at least once and on while the frame's budget lasts; false when it has ended.</summary>
    private static bool RunForBudget(IEnumerator<int> steps)
    {
        var start = Stopwatch.GetTimestamp();
        do
        {
            if (!steps.MoveNext())
            {
                return false;
            }
        }
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < COMPILE_BUDGET_MS);
        return true;
    }

    private static IEnumerable<int> CopyAll()
    {
        var copied = 0;
        foreach (var name in Engine.Templates.Names.ToArray())
        {
            CopyOnce(name);
            yield return ++copied;
        }
    }

    /// <summary>The copy rules of every component type of the game's, templates or not: rows are copied from screen objects too.</summary>
    private static IEnumerable<int> PrepareCopies()
    {
        var prepared = 0;
        foreach (var type in typeof(LoadWarmUp).Assembly.GetTypes())
        {
            if (type.IsSubclassOf(typeof(Behaviour)))
            {
                Engine.PrepareCopies(type);
                yield return ++prepared;
            }
        }
    }

    /// <summary>A copy under an inactive holder runs no callback of the game; it is dropped at once.</summary>
    private static void CopyOnce(string name)
    {
        if (Engine.Templates.Get(name) is not { } template)
        {
            return;
        }
        var holder = new GameObject("CopyWarmUp");
        holder.SetActive(false);
        Engine.Instantiate(template, holder);
        Engine.DestroyImmediate(holder);
    }

    /// <summary>Compiles the method now, so that its first call compiles nothing.</summary>
    internal static void Compile(MethodBase method)
    {
        try
        {
            var owner = method.DeclaringType;
            if (method is MethodInfo { IsVirtual: true, IsFinal: true, IsStatic: false } sealedMethod && owner is { IsValueType: false, ContainsGenericParameters: false })
            {
                // The runtime compiles no method that implements an interface without being virtual in its class
                // when asked for it by itself; asked for through a delegate to it, it does.
                PrepareThroughDelegate(sealedMethod, owner);
            }
            else if (owner is { IsConstructedGenericType: true })
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, Array.ConvertAll(owner.GetGenericArguments(), t => t.TypeHandle));
            }
            else
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or MemberAccessException)
        {
            // A method the runtime will not compile ahead of its first call is compiled then.
        }
    }

    /// <summary>An open delegate to the method (its object the first argument), readied; a by-reference or pointer signature has none.</summary>
    private static void PrepareThroughDelegate(MethodInfo method, Type owner)
    {
        var parameters = method.GetParameters();
        if (method.ReturnType.IsByRef || method.ReturnType.IsPointer || method.ReturnType.IsByRefLike
            || Array.Exists(parameters, p => p.ParameterType.IsByRef || p.ParameterType.IsPointer || p.ParameterType.IsByRefLike))
        {
            return;
        }
        var types = new Type[parameters.Length + 2];
        types[0] = owner;
        for (var i = 0; i < parameters.Length; i++)
        {
            types[i + 1] = parameters[i].ParameterType;
        }
        types[^1] = method.ReturnType;
        RuntimeHelpers.PrepareDelegate(Delegate.CreateDelegate(System.Linq.Expressions.Expression.GetDelegateType(types), null, method));
    }

    /// <summary>
    /// The methods of <see cref="CompiledByALoad"/>, a line each: a type's assembly-qualified name and a method's name
    /// (all its overloads), or "&lt;&gt;" for the compiler's own members of the type and of its nested types (lambdas,
    /// iterators, local functions), or no name, for a type the load made and only its making is to be done ahead (a
    /// list of one of the game's classes, say, whose code is shared but whose type is not). Each type is made as its
    /// line is read. A line that no longer names anything is passed over; the load does it.
    /// </summary>
    internal static IEnumerable<MethodBase> ListedMethods(IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            if (Listed(line) is not ({ } type, { Length: > 0 } name))
            {
                continue;
            }
            foreach (var method in name == Generated ? GeneratedMembers(type) : type.GetMember(name, MemberTypes.Method | MemberTypes.Constructor, All).Cast<MethodBase>())
            {
                if (!method.IsAbstract && !method.ContainsGenericParameters)
                {
                    yield return method;
                }
            }
        }
    }

    /// <summary>A line's type, made, and its method's name (empty for none); no type if the line names none that can be made.</summary>
    internal static (Type? Type, string Method) Listed(string line)
    {
        var tab = line.IndexOf('\t', StringComparison.Ordinal);
        return tab > 0 && Type.GetType(line[..tab], throwOnError: false) is { ContainsGenericParameters: false } type
            ? (type, line[(tab + 1)..])
            : (null, "");
    }

    /// <summary>The name that stands for the compiler's own members of a type in the list.</summary>
    internal const string Generated = "<>";

    /// <summary>The file the list is kept in, in the game's assembly.</summary>
    internal const string ListResource = "Game.startup.WarmUpMethods.txt";

    /// <summary>
    /// What the in-game loads compiled and made, from the first load to the end of a second, when nothing was
    /// compiled ahead: written by the fresh-load bench (<c>--fresh-load --record-warm-up</c>) from the runtime's own
    /// events.
    /// </summary>
    internal static IEnumerable<string> CompiledByALoad()
    {
        using var stream = typeof(LoadWarmUp).Assembly.GetManifestResourceStream(ListResource)
            ?? throw new InvalidOperationException("The warm-up's list is missing from the game's assembly.");
        using var reader = new StreamReader(stream);
        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            yield return line;
        }
    }

    private static IEnumerable<MethodBase> GeneratedMembers(Type type)
    {
        foreach (var method in type.GetMethods(All).Concat<MethodBase>(type.GetConstructors(All)))
        {
            if (method.Name.Contains('<', StringComparison.Ordinal) || type.Name.Contains('<', StringComparison.Ordinal))
            {
                yield return method;
            }
        }
        var arguments = type.GetGenericArguments();
        foreach (var nested in type.IsConstructedGenericType ? type.GetGenericTypeDefinition().GetNestedTypes(All) : type.GetNestedTypes(All))
        {
            if (!nested.Name.Contains('<', StringComparison.Ordinal) && !type.Name.Contains('<', StringComparison.Ordinal))
            {
                continue;
            }
            var closed = !nested.IsGenericTypeDefinition ? nested
                : nested.GetGenericArguments().Length == arguments.Length && arguments.Length > 0 && type.IsConstructedGenericType ? nested.MakeGenericType(arguments)
                : null;
            if (closed is not null)
            {
                foreach (var method in GeneratedMembers(closed))
                {
                    yield return method;
                }
            }
        }
    }
}
