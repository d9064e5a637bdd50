using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// The benchmarks in this process (BenchmarkDotNet's switcher), or with a first argument of "launch", "idle" or "played" the
/// whole-process benches, which start the real host; "logo" and "windows" the logo's pace and each window's first
/// opening in fresh processes of their own; "quit" the quit with a page open, by a stop signal and by the game's own
/// question; "--long-run" and "--fresh-load" run the long play and the
/// in-game load in fresh processes of their own; "save-cpu" the start, a priced step and the backup press of large
/// guilds as CPU time, beside an older build's.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case LongRunFrameBench.Argument:
                return LongRunFrameBench.Run(args);
            case FreshLoadBench.Argument:
                return FreshLoadBench.Run(args[1..]);
            case "launch":
                return LaunchBench.Run(new BenchArguments(args));
            case "idle":
                return IdleBench.Run(new BenchArguments(args));
            case PlayedBench.Argument:
                return PlayedBench.Run(new BenchArguments(args));
            case SaveCpuBench.Argument:
                return SaveCpuBench.Run(args[1..]);
            case LogoPaceBench.Argument:
                return LogoPaceBench.Run(new BenchArguments(args));
            case WindowOpeningBench.Argument:
                return WindowOpeningBench.Run(new BenchArguments(args));
            case QuitBench.Argument:
                return QuitBench.Run(new BenchArguments(args));
            case StoredGuild.WriteArgument:
                return StoredGuild.WriteInto(args[1]);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance.AddColumn(new BudgetColumn()));
                return 0;
        }
    }
}
