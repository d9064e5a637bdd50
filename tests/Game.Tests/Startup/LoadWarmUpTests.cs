/*
 * Measures, with the runtime's count of compiled methods, whether LoadWarmUp.Compile leaves
 * nothing to compile at a method's first call, and whether GenericCalls.From finds the generic
 * code a method reaches. The small private types and methods are the subjects; a measurement holds
 * only if its subject has not run before. Each measuring test therefore prepares everything else
 * first, reads the count, makes the one call and reads the count again. The last test puts the
 * game's own list from LoadWarmUp.CompiledAhead through the same compile step.
 */
using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;

namespace Game.Tests.Startup;

public sealed class LoadWarmUpTests
{
    private interface IProbe
    {
        int Run(int n);
    }

    private abstract class Probe
    {
        public abstract int Run(int n);
    }

    /// <summary>
    /// Fits both Call overloads, so one type can get both of them compiled. The explicit interface
    /// method keeps the IProbe path separate from the override.
    /// </summary>
    private sealed class Warm : Probe, IProbe
    {
        public override int Run(int n) => n;

        int IProbe.Run(int n) => n;
    }

    // Each is called by nothing but its own case, so its first call is the test's.
    private sealed class ByInterface : IProbe
    {
        public int Run(int n) => (n * 3) + 1;
    }

    private sealed class ByOverride : Probe
    {
        public override int Run(int n) => (n * 5) + 2;
    }

    /// <summary>
    /// Kept out of line so that the interface call stays a real dispatch and is not folded into the
    /// test method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Call(IProbe probe) => probe.Run(2);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Call(Probe probe) => probe.Run(2);

    [Theory]
    [InlineData(typeof(ByInterface))]
    [InlineData(typeof(ByOverride))]
    public void A_method_the_warm_up_compiled_compiles_nothing_at_its_first_call(Type type)
    {
        // The callers are compiled first, on another object.
        Call((IProbe)new Warm());
        // The casts choose the overload; a plain Warm converts to both parameter types and the
        // call would be ambiguous.
        Call((Probe)new Warm());
        // Created before the count is read, because running its constructor may compile code too.
        var target = Activator.CreateInstance(type, nonPublic: true)!;

        LoadWarmUp.Compile(type.GetMethod("Run", BindingFlags.Public | BindingFlags.Instance)!);
        // Counting this thread alone keeps compilation on other threads out of the comparison.
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        // ByInterface is no Probe and ByOverride is no IProbe, so each case goes through the
        // overload that was compiled above.
        var result = target is IProbe byInterface ? Call(byInterface) : Call((Probe)target);

        Assert.Equal(before, JitInfo.GetCompiledMethodCount(currentThread: true));
        // With n = 2 the interface case gives 2 * 3 + 1 = 7 and the override case 2 * 5 + 2 = 12.
        Assert.Equal(type == typeof(ByInterface) ? 7 : 12, result);
    }

    private enum Kind
    {
        First,
        Second,
    }

    /// <summary>
    /// Over a reference type the runtime uses shared code, over a value type it makes a body of its
    /// own; Boxed uses both.
    /// </summary>
    private sealed class Box<T>(T value)
    {
        public T Value => value;
    }

    // Each is called by nothing but its own case, so its first call is the test's.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int ByKind()
    {
        // The indexer writes lead to TryInsert and the lookup to FindValue, both with an enum key
        // that needs a comparer. The result is 2 + 2 = 4.
        var counts = new Dictionary<Kind, int> { [Kind.First] = 1 };
        counts[Kind.Second] = 2;
        return counts.TryGetValue(Kind.Second, out var n) ? n + counts.Count : 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int ByNumber() => new Dictionary<int, string> { [3] = "c" }.TryGetValue(3, out var s) ? s.Length : 0;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Boxed() => new Box<string>("ab").Value.Length + new Box<Kind>(Kind.Second).Value.GetHashCode();

    /// <summary>
    /// 7 * 3 / 2 gives 10. Int128 is not generic itself, yet the theory below expects its division
    /// to be found.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Wide() => (int)(((Int128)7 * 3) / 2);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Listed()
    {
        // Typed as the interface, so the loop runs through IEnumerable<Kind> and its enumerator
        // rather than a known collection type. The sum is 1.
        IEnumerable<Kind> kinds = [Kind.Second];
        var sum = 0;
        foreach (var kind in kinds)
        {
            sum += (int)kind;
        }
        return sum;
    }

    /// <summary>
    /// A framework list over a reference type: its Add is expected to be left out, whereas Box over
    /// string, declared here, is expected to be found.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Shared() => new List<string> { "a" }.Count;

    private static MethodInfo Caller(string name) => typeof(LoadWarmUpTests).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// The predicate accepts this test assembly alone. ToList finishes the search here, so none of
    /// it runs later inside a measured stretch.
    /// </summary>
    private static List<MethodBase> CalledFrom(string name) => GenericCalls.From([Caller(name)], a => a == typeof(LoadWarmUpTests).Assembly).ToList();

    [Theory]
    [InlineData(nameof(ByKind), "Dictionary`2[Kind,Int32].TryGetValue", true)]
    [InlineData(nameof(ByKind), "Dictionary`2[Kind,Int32].FindValue", true)]
    [InlineData(nameof(ByKind), "Dictionary`2[Kind,Int32].TryInsert", true)]
    [InlineData(nameof(ByKind), "EnumEqualityComparer`1[Kind].GetHashCode", true)]
    [InlineData(nameof(ByNumber), "Dictionary`2[Int32,String].FindValue", true)]
    [InlineData(nameof(ByNumber), "EqualityComparer`1[Int32].get_Default", false)]
    [InlineData(nameof(Boxed), "Box`1[String].get_Value", true)]
    [InlineData(nameof(Boxed), "Box`1[Kind].get_Value", true)]
    [InlineData(nameof(Wide), "Int128[].op_Division", true)]
    [InlineData(nameof(Wide), "UInt128[].op_Division", true)]
    [InlineData(nameof(Shared), "List`1[String].Add", false)]
    public void The_generic_code_a_method_calls_is_found_where_nothing_brings_it_made_ahead(string caller, string method, bool found)
    {
        // Gives names such as "Dictionary`2[Kind,Int32].FindValue"; a type without type arguments
        // keeps empty brackets, as in "Int128[].op_Division".
        static string Name(MethodBase m)
            => m.DeclaringType!.Name + "[" + string.Join(',', m.DeclaringType.GetGenericArguments().Select(a => a.Name)) + "]." + m.Name;

        // The search goes deeper than direct calls: Wide divides Int128 values only, and the
        // UInt128 division beneath is expected as well.
        Assert.Equal(found, CalledFrom(caller).Select(Name).Contains(method));
    }

    [Theory]
    [InlineData(nameof(ByKind))]
    [InlineData(nameof(ByNumber))]
    [InlineData(nameof(Wide))]
    [InlineData(nameof(Listed))]
    [InlineData(nameof(Boxed))]
    public void The_generic_code_a_method_calls_compiles_nothing_at_its_first_call_once_the_warm_up_compiled_it(string caller)
    {
        // The caller is appended because its own body would otherwise be compiled at the measured
        // call.
        foreach (var method in CalledFrom(caller).Append(Caller(caller)))
        {
            LoadWarmUp.Compile(method);
        }
        // A delegate made beforehand keeps reflection out of the measured call.
        var call = Caller(caller).CreateDelegate<Func<int>>();
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);

        call();

        Assert.Equal(before, JitInfo.GetCompiledMethodCount(currentThread: true));
    }

    [Fact]
    public void Everything_the_worker_finds_in_the_game_as_built_compiles_without_an_error_and_names_the_stores_code()
    {
        var methods = LoadWarmUp.CompiledAhead().ToList();

        foreach (var method in methods)
        {
            // Nothing is caught here, so a method that cannot be compiled fails the test.
            LoadWarmUp.Compile(method);
        }
        Assert.Contains(methods, m => m.DeclaringType == typeof(RecordManager) && m.Name == nameof(RecordManager.Load));
        // Looks for any constructed dictionary keyed by SaveType, which shows that generic code is
        // on the list beside plain methods.
        Assert.Contains(methods, m => m.DeclaringType is { IsConstructedGenericType: true } t && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)
            && t.GetGenericArguments()[0] == typeof(SaveType));
    }
}
