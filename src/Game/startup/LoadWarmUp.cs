using System.Collections;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game;

/// <summary>
/// Spends the logo's waits on what the first in-game load would otherwise do cold, a little each frame: the
/// design tables are parsed (a table a frame), the stored records are deciphered and read and dropped, every
/// template is copied once and dropped, the copy rules of every component type are readied, and the library
/// collections over the game's own types and the game's and the engine's methods are compiled. It stops when
/// the logo hands over, so nothing of it lands in a load frame; whatever it did not reach is done by the load
/// as before.
/// </summary>
public class LoadWarmUp : Behaviour
{
    /// <summary>
    /// Wall-clock time the warm-up may take in one frame after the tables, in milliseconds: half the host's frame
    /// of 1/60 s, so the logo keeps its pace and the game's methods are all compiled well inside its three seconds.
    /// </summary>
    public const double COMPILE_BUDGET_MS = 8.0;

    public LogoUI? cLogo;

    private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    protected override void OnStart() => StartStep(Run());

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
        // The rest in slices of the frame's budget, the collections over the game's own value types before the
        // game's methods: their code is made per type at first use, and the player state's first frame meets
        // dozens of them at once.
        foreach (var phase in new[] { RecordManager.WarmUp(), CopyAll(), PrepareCopies(), CompileAll(CollectionMethods()), CompileAll(GameMethods()) })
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

    private static IEnumerable<int> CompileAll(IEnumerable<MethodBase> methods)
    {
        var compiled = 0;
        foreach (var method in methods)
        {
            Compile(method);
            yield return ++compiled;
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

    private static void Compile(MethodBase method)
    {
        try
        {
            var owner = method.DeclaringType;
            if (owner is { IsConstructedGenericType: true })
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, Array.ConvertAll(owner.GetGenericArguments(), t => t.TypeHandle));
            }
            else
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            // A method the runtime will not compile ahead of its first call is compiled then.
        }
    }

    /// <summary>
    /// Every method of the library collections that the game's and the engine's fields hold over a value type
    /// (a dictionary keyed by one of the game's kinds, a sorted set of numbers), with their enumerators, key and
    /// value views and nodes, and the default comparers of those value types.
    /// </summary>
    private static IEnumerable<MethodBase> CollectionMethods()
    {
        var collections = new HashSet<Type>();
        var values = new HashSet<Type>();
        foreach (var type in GameTypes())
        {
            foreach (var field in type.GetFields(All))
            {
                var t = field.FieldType;
                if (t.IsConstructedGenericType && !t.ContainsGenericParameters
                    && t.Namespace == "System.Collections.Generic" && Array.Exists(t.GetGenericArguments(), a => a.IsValueType))
                {
                    collections.Add(t);
                    values.UnionWith(Array.FindAll(t.GetGenericArguments(), a => a.IsValueType));
                }
            }
        }
        var types = new List<Type>();
        foreach (var t in collections)
        {
            types.Add(t);
            var arguments = t.GetGenericArguments();
            foreach (var nested in t.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == arguments.Length)
                {
                    types.Add(nested.MakeGenericType(arguments));
                }
            }
        }
        foreach (var v in values)
        {
            // The default comparers are made by reflection at first use; asking for them here makes them now.
            types.Add(typeof(EqualityComparer<>).MakeGenericType(v).GetProperty("Default")!.GetValue(null)!.GetType());
            types.Add(typeof(Comparer<>).MakeGenericType(v).GetProperty("Default")!.GetValue(null)!.GetType());
        }
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(All))
            {
                if (!method.IsAbstract && !method.ContainsGenericParameters)
                {
                    yield return method;
                }
            }
            foreach (var constructor in type.GetConstructors(All))
            {
                yield return constructor;
            }
        }
    }

    private static IEnumerable<Type> GameTypes()
    {
        foreach (var assembly in new[] { typeof(LoadWarmUp).Assembly, typeof(Engine).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                yield return type;
            }
        }
    }

    /// <summary>Every method with a body of the game and of the engine, generic ones left out (they are compiled per use).</summary>
    private static IEnumerable<MethodBase> GameMethods()
    {
        foreach (var type in GameTypes())
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }
            foreach (var method in type.GetMethods(All))
            {
                if (!method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() is not null)
                {
                    yield return method;
                }
            }
            foreach (var constructor in type.GetConstructors(All))
            {
                yield return constructor;
            }
        }
    }
}
