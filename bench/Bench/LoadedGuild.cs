using Game;
using Platform;

namespace Bench;

/// <summary>The large save of <see cref="LargeSave"/> in a store in memory, loaded by the player state's first frame.</summary>
internal static class LoadedGuild
{
    public static PlayerInfo Start(int members)
    {
        var clock = LargeSave.Clock();
        var prefs = new MemoryPreferences();
        LargeSave.Write(prefs, clock, members);
        var managers = LargeSave.Managers(prefs, clock);
        var player = managers.AddComponent<PlayerInfo>();
        Engine.Tick();
        return player;
    }
}
