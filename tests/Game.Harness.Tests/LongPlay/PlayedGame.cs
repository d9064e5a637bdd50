using System.Globalization;

namespace Game.Tests.LongPlay;

/// <summary>
/// One game of the run from its start to its quit, kept so that it can be played again: a copy of the device's
/// folder and of the shared cloud folder as its start found them, the start's moment, seed and link, and what
/// the player did, in order. Played again in this process, on the copies and with services of its own, the game
/// makes the same frames from the same store, as the kill's replay in a child does; the frame judge times its
/// noted frames again there. Copies and services apart, nothing of the run's own is touched.
/// </summary>
internal sealed class PlayedGame
{
    private readonly string _device;
    private readonly string _cloud;
    private readonly int _seed;
    private readonly int _step;
    private readonly DateTimeOffset _at;
    private readonly bool _linked;
    private readonly List<Action<LongWorld, ScriptedPlayer>> _moves = [];

    /// <summary>Copies the device's and the cloud's folders into the given one before the game's start.</summary>
    public PlayedGame(string folder, string device, string cloud, int seed, int step, DateTimeOffset at, bool linked)
    {
        _device = Path.Combine(folder, "device");
        _cloud = Path.Combine(folder, "cloud");
        ChildGame.CopyDevice(device, _device);
        ChildGame.CopyDevice(cloud, _cloud);
        (_seed, _step, _at, _linked) = (seed, step, at, linked);
    }

    /// <summary>Notes a move of the player's, to make again when the game is played again.</summary>
    public void Did(Action<LongWorld, ScriptedPlayer> move) => _moves.Add(move);

    /// <summary>
    /// Plays the game again, as far as the last of the given frames, and tells each frame's own work there, null
    /// for one that compiled code; given the frames its first play made, it plays every move and must make as many.
    /// A game that ends before one of them, or makes another number, did not play as it played before: a breach.
    /// </summary>
    public Dictionary<long, double?> Again(IReadOnlyCollection<long> frames, long? madeFrames = null)
    {
        var times = frames.Distinct().ToDictionary(f => f, _ => (double?)null);
        if (times.Count == 0 && madeFrames is null)
        {
            return times;
        }
        var last = madeFrames ?? times.Keys.Max();
        var quillfair = new LocalQuillfair(LongPlayRun.LocalDay) { Linked = _linked };
        using var world = LongWorld.Start(_device, _cloud, LongPlayRun.GameSeed(_seed, _step), _at, quillfair, new FrameLog { Step = _step }, budget: null);
        world.Timed = (frame, ms) =>
        {
            if (times.ContainsKey(frame))
            {
                times[frame] = ms;
            }
        };
        var player = new ScriptedPlayer(world, new Ledger(), []);
        try
        {
            foreach (var move in _moves)
            {
                if (madeFrames is null && world.Frames >= last)
                {
                    break;
                }
                move(world, player);
            }
        }
        catch (Breach e)
        {
            throw new Breach(PlayedAgainFrom() + ": " + e.Message);
        }
        if (madeFrames is null ? world.Frames < last : world.Frames != last)
        {
            throw new Breach(PlayedAgainFrom() + " made " + world.Frames.ToString(CultureInfo.InvariantCulture) + " frames where its first play made "
                + (madeFrames is null ? "frame " : "") + last.ToString(CultureInfo.InvariantCulture) + ": the play is not the same from the same store");
        }
        return times;
    }

    private string PlayedAgainFrom() => "the game played again from the store its start found at step " + _step.ToString(CultureInfo.InvariantCulture);
}
