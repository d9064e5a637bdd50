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
        Call((Probe)new Warm());
        var target = Activator.CreateInstance(type, nonPublic: true)!;

        LoadWarmUp.Compile(type.GetMethod("Run", BindingFlags.Public | BindingFlags.Instance)!);
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var result = target is IProbe byInterface ? Call(byInterface) : Call((Probe)target);

        Assert.Equal(before, JitInfo.GetCompiledMethodCount(currentThread: true));
        Assert.Equal(type == typeof(ByInterface) ? 7 : 12, result);
    }

    private sealed class Listed
    {
        private readonly Func<int, int> twice = n => n * 2;

        public static int Two(int n) => n + 2;

        public static string Two(string s) => s + "2";

        public static T Generic<T>(T value) => value;

        public static IEnumerable<int> Count(int n)
        {
            for (var i = 0; i < n; i++)
            {
                yield return i;
            }
        }

        public int Twice(int n) => twice(n);
    }

    private static readonly string ListedType = typeof(Listed).FullName + ", " + typeof(Listed).Assembly.GetName().Name;

    [Theory]
    [InlineData("\tTwo", "Two Two")]
    [InlineData("\t.ctor", ".ctor")]
    [InlineData("\tGeneric", "")]
    [InlineData("\tNoSuchMethod", "")]
    [InlineData("", "")]
    public void A_line_of_the_list_names_every_overload_of_its_method_and_nothing_for_what_is_not_there(string rest, string expected)
    {
        var methods = LoadWarmUp.ListedMethods([ListedType + rest]).ToList();

        Assert.Equal(expected, string.Join(' ', methods.Select(m => m.Name).Order(StringComparer.Ordinal)));
        Assert.All(methods, m => Assert.Equal(typeof(Listed), m.DeclaringType));
    }

    [Fact]
    public void A_line_without_a_method_makes_its_type_and_names_no_method()
    {
        var line = "System.Collections.Generic.List`1[[" + ListedType + "]], System.Private.CoreLib\t";

        Assert.Equal(typeof(List<Listed>), LoadWarmUp.Listed(line).Type);
        Assert.Empty(LoadWarmUp.ListedMethods([line]));
    }

    [Theory]
    [InlineData("Game.NoSuchType, Game\tRun")]
    [InlineData("System.Collections.Generic.List`1[[Game.NoSuchType, Game]], System.Private.CoreLib\tAdd")]
    public void A_line_whose_type_is_gone_names_nothing(string line)
    {
        Assert.Empty(LoadWarmUp.ListedMethods([line]));
    }

    [Fact]
    public void A_line_names_a_library_collection_over_a_game_type_as_that_type()
    {
        var line = typeof(Dictionary<SaveType, int>.Enumerator).GetGenericTypeDefinition().FullName
            + "[[Game.SaveType, Game],[System.Int32, System.Private.CoreLib]], System.Private.CoreLib\tMoveNext";

        var method = Assert.Single(LoadWarmUp.ListedMethods([line]));

        Assert.Equal(typeof(Dictionary<SaveType, int>.Enumerator), method.DeclaringType);
    }

    [Fact]
    public void The_generated_members_line_names_the_lambdas_and_iterators_of_a_type_and_nothing_written()
    {
        var methods = LoadWarmUp.ListedMethods([ListedType + "\t" + LoadWarmUp.Generated]).ToList();

        Assert.Contains(methods, m => m.Name == "MoveNext" && m.DeclaringType!.DeclaringType == typeof(Listed));
        Assert.Contains(methods, m => m.Name.Contains("b__", StringComparison.Ordinal));
        Assert.All(methods, m => Assert.True(m.Name.Contains('<', StringComparison.Ordinal) || m.DeclaringType!.Name.Contains('<', StringComparison.Ordinal), m.Name));
    }

    [Fact]
    public void Every_line_of_the_warm_ups_list_still_names_a_method()
    {
        var stale = LoadWarmUp.CompiledByALoad()
            .Where(line => LoadWarmUp.Listed(line) is not ({ } _, var method) || (method.Length > 0 && !LoadWarmUp.ListedMethods([line]).Any()))
            .ToList();

        Assert.True(stale.Count == 0,
            "Lines of the warm-up's list that name nothing any more; write the list again with "
            + "'dotnet bench/Bench/bin/Release/net10.0/Bench.dll --fresh-load --record-warm-up src/Game/startup/WarmUpMethods.txt':\n"
            + string.Join('\n', stale));
    }
}
