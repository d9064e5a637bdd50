namespace Game.Tests;

/// <summary>
/// The entry point of this assembly when it runs as a program: the child of the collection book's kill test. The
/// long play, the kill series and the clock series are the programs of <c>tests/Game.Harness.Tests</c>.
/// </summary>
public static class ChildProgram
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == PopUps.BookRewardProcess.Argument)
        {
            return PopUps.BookRewardProcess.Run(args);
        }
        Console.Error.WriteLine("Usage: " + PopUps.BookRewardProcess.Argument + " STORE (the long play and the series are in tests/Game.Harness.Tests)");
        return 2;
    }
}
