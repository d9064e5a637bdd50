using System.Globalization;
using Platform;

namespace Game.Tests.PopUps;

/// <summary>
/// The child process of the book's kill test (started through this assembly's entry point): plays the collection book's reward-all
/// on a store file until the first entry is taken, says "ready" with the stars held before the run, and
/// waits to be killed in the middle of the run.
/// </summary>
public static class BookRewardProcess
{
    public const string Argument = "--book-reward-all";

    /// <summary>The entries left waiting, as kind and position in the book.</summary>
    public static readonly (LibraryType Kind, int Position)[] Waiting =
        [(LibraryType.ERRAND, 0), (LibraryType.ERRAND, 1), (LibraryType.WORK, 0), (LibraryType.TRAINING, 0)];

    public static int Run(string[] args)
    {
        if (args.Length != 2 || args[0] != Argument)
        {
            return 2;
        }
        using var prefs = new SqlitePreferences(args[1]);
        var world = GuildWindowWorld.Start(prefs: prefs);
        var book = world.Player.cLibraryInfo;
        foreach (var (kind, position) in Waiting)
        {
            book.GetList(kind)![position].eReceiveState = ReceiveState.RECEPTIABLE;
            RecordManager.Instance!.Save_Library(kind, position, false);
        }
        var stars = world.Player.nStar;
        var w = world.Open<PopUpLibrary>(PopUpType.LIBRARY);
        w.BTN_Reward!.PerformClick();
        world.World.Tick();
        Console.Out.WriteLine("ready " + stars.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        // Killed here, with the run half done; a run of its own would end it, so the frames stop.
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
