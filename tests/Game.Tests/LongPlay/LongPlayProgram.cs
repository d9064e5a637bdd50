using System.Globalization;

namespace Game.Tests.LongPlay;

/// <summary>
/// The entry point of this assembly when it runs as a program: the full long play with a seed
/// (<c>--long-play --seed N [--days D] [--kills K]</c>), the game as a child process that the long play kills,
/// or the child of the collection book's kill test.
/// </summary>
public static class LongPlayProgram
{
    public const string ChildArgument = "--play-child";
    public const string LongPlayArgument = "--long-play";

    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == PopUps.BookRewardProcess.Argument)
        {
            return PopUps.BookRewardProcess.Run(args);
        }
        if (args.Length == 9 && args[0] == ChildArgument)
        {
            return ChildGame.Play(args[1], args[2], Int(args[3]), Int(args[4]),
                new DateTimeOffset(long.Parse(args[5], CultureInfo.InvariantCulture), TimeSpan.Zero), args[6] == "linked", Int(args[7]), args[8] == "commits");
        }
        if (args.Length >= 1 && args[0] == LongPlayArgument)
        {
            var seed = Option(args, "--seed", 1);
            var days = Option(args, "--days", 30);
            var kills = Option(args, "--kills", 6);
            var folder = Path.Combine(Path.GetTempPath(), "long-play-" + seed.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
            try
            {
                var summary = new LongPlayRun(new LongPlayOptions(seed, days, kills, Restore: true, folder)).Run();
                Console.Out.WriteLine(summary);
                return summary.Breach is null ? 0 : 1;
            }
            finally
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, true);
                }
            }
        }
        Console.Error.WriteLine("Usage: " + LongPlayArgument + " --seed N [--days D] [--kills K]");
        return 2;
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? Int(args[i + 1]) : fallback;
    }
}
