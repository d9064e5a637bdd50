using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Game;
using Game.Tests.LongPlay;
using Platform;

namespace Bench;

/// <summary>
/// Each window and screen the HUD opens, opened once in a fresh process, in game after the first load, as the
/// player's first press of its button meets it: each launch a fresh process on the guild at the member cap stored by
/// an earlier process. The press runs in a frame's input phase, as a touch does; measured is the main thread's work
/// of the frame the window opens in and of the frame after it, the compiling in them apart; then the window is
/// closed (a screen left for the errand screen) and the game runs half a second before the next press. Budget: a
/// window's first opening in a process at most 50 ms, the frame it opens in and the frame after it each.
/// <c>dotnet run -c Release --project bench/Bench -- windows [--launches 3]</c>
/// </summary>
internal static class WindowOpeningBench
{
    public const string Argument = "windows";
    private const string Child = "--child";
    private const float Frame = 1f / 60f;

    private static UIMain Hud => UIManager.Instance!.MainUI!;

    private static UIPXMain PxMain() => UIManager.Instance!.GetUI(UIType.PX)!.GameObject.GetComponentInChildren<UIPXMain>(true)!;

    /// <summary>What the HUD opens, by the button the player presses: its side windows, its tabs' screens, and the PX screen's windows.</summary>
    private static readonly (string Name, bool Window, Action Press)[] Openings =
    [
        ("members", true, () => Hud.OnClick_MemberManage()),
        ("settings", true, () => Hud.OnClick_Set()),
        ("book", true, () => Hud.OnClick_MissionLib()),
        ("re-founding", true, () => Hud.OnClick_StageAdd()),
        ("screen work", false, () => Hud.OnClick_Work()),
        ("screen training", false, () => Hud.OnClick_Training()),
        ("screen tactic", false, () => Hud.OnClick_Plan()),
        ("screen medal", false, () => Hud.OnClick_Medal()),
        ("screen px", false, () => Hud.OnClick_PX()),
        ("px operations room", true, () => PxMain().Click_Operate()),
        ("px recruit", true, () => PxMain().Click_AddSolider()),
        ("px shop", true, () => PxMain().Click_Shop()),
        ("px roulette", true, () => PxMain().Click_Roulette()),
    ];

    public static int Run(BenchArguments args)
    {
        if (args.Value(Child) is { } folder)
        {
            return Measure(folder);
        }
        var launches = args.Int("--launches", 3);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"each window's first opening: {launches} launches on a guild an earlier process stored, {Environment.ProcessorCount} cores allowed, load average {BenchArguments.LoadAverage()}"));
        Console.WriteLine("budget: " + Budgets.Text(BudgetPath.WindowFirstOpening) + ", the frame it opens in and the one after each");
        var figures = new Dictionary<string, List<(double Open, double After, double JitMs, int Compiled, bool Opened)>>(StringComparer.Ordinal);
        StoredGuild.Launch(launches, Argument, Child, (_, lines) =>
        {
            foreach (var line in lines.Where(l => l.StartsWith("open ", StringComparison.Ordinal)))
            {
                var f = line.Split(' ');
                var name = string.Join(' ', f[6..]);
                if (!figures.TryGetValue(name, out var list))
                {
                    figures[name] = list = [];
                }
                list.Add((Parse(f[1]), Parse(f[2]), Parse(f[3]), int.Parse(f[4], CultureInfo.InvariantCulture), f[5] == "1"));
            }
        });
        Console.WriteLine("opening               its frame ms (each launch)       the frame after ms   compile ms (methods), worst  budget ms");
        foreach (var (name, list) in figures)
        {
            var worst = list.Max(m => Math.Max(m.Open, m.After));
            var compiling = list.MaxBy(m => m.JitMs);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name,-20} {string.Join(' ', list.Select(m => m.Open.ToString("0.0", CultureInfo.InvariantCulture))),-30} {string.Join(' ', list.Select(m => m.After.ToString("0.0", CultureInfo.InvariantCulture))),-20} {compiling.JitMs,6:0.0} ({compiling.Compiled}){"",-12} at most {Budgets.WindowFirstOpeningMs:0}{(worst > Budgets.WindowFirstOpeningMs ? ": OVER BUDGET" : "")}{(list.All(m => m.Opened) ? "" : ": NOT OPENED in every launch")}"));
        }
        var all = figures.Values.SelectMany(l => l).Select(m => Math.Max(m.Open, m.After)).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"slowest opening {all.Max():0.0} ms; openings over the budget: {all.Count(x => x > Budgets.WindowFirstOpeningMs)} of {all.Count}; load average {BenchArguments.LoadAverage()}"));
        return 0;
    }

    private static double Parse(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>One launch, in its process: the start and the first load, then each opening in turn.</summary>
    private static int Measure(string folder)
    {
        using var prefs = StoredGuild.Start(folder);
        Paced(() => UIManager.Instance?.MainUI is not null && Engine.Scenes.ActiveSceneName == GameScenes.InGameScene, 2000);
        // The load's two sweeps and the first seconds of play.
        Paced(() => false, 120);
        Action? press = null;
        void Input()
        {
            press?.Invoke();
            press = null;
        }
        Engine.AddFrameHook(FramePhase.Input, Input);
        foreach (var (name, window, action) in Openings)
        {
            var before = PopUpManager.Top;
            var screen = UIManager.Instance!.eNowUI;
            press = action;
            var jit = JitInfo.GetCompilationTime(currentThread: true);
            var compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            var open = Timed();
            var after = Timed();
            var jitMs = (JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds;
            var opened = window ? PopUpManager.Top is { } top && !ReferenceEquals(top, before) : UIManager.Instance.eNowUI != screen;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"open {open:0.000} {after:0.000} {jitMs:0.000} {JitInfo.GetCompiledMethodCount(currentThread: true) - compiled} {(opened ? 1 : 0)} {name}"));
            Paced(() => false, 30);
            if (window)
            {
                press = () => PopUpManager.Top?.BackKeyExit();
            }
            else if (!name.StartsWith("screen px", StringComparison.Ordinal))
            {
                press = () => Hud.OnClick_Errand();
            }
            Paced(() => false, 30);
        }
        Engine.RemoveFrameHook(FramePhase.Input, Input);
        Engine.Reset();
        return 0;
    }

    /// <summary>One frame's work on the main thread, in milliseconds, paced as the host paces it.</summary>
    private static double Timed()
    {
        var start = Stopwatch.GetTimestamp();
        var cpu = ThreadClock.Milliseconds();
        Engine.Tick(Frame);
        var ms = ThreadClock.Milliseconds() - cpu;
        Rest(start);
        return ms;
    }

    private static void Paced(Func<bool> done, int frames)
    {
        for (var f = 0; !done() && f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            Engine.Tick(Frame);
            Rest(start);
        }
    }

    private static void Rest(long start)
    {
        var rest = TimeSpan.FromSeconds(Frame) - Stopwatch.GetElapsedTime(start);
        if (rest > TimeSpan.Zero)
        {
            Thread.Sleep(rest);
        }
    }
}
