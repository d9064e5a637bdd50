using Game.Tests.PlayRules;
using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Game.Tests.Screens;

/// <summary>
/// The game's in-game scene with its screens on the shipped shop, medal and price tables, in the test world with
/// a scripted random source and a scripted ads service.
/// </summary>
internal sealed class ShopWorld : IDisposable
{
    public const float Frame = TestWorld.Frame;

    private readonly PlayWorld _play;

    private ShopWorld(DateTime? now, string? storeFile)
    {
        _play = PlayWorld.Start(now, screens: true, storeFile: storeFile, ads: Ads);
    }

    public ScriptedAdsService Ads { get; } = new();

    public PlayerInfo Player => _play.Player;

    public FakeTimeProvider Clock => _play.Clock;

    public ScriptedRandom Random => _play.Random;

    /// <summary>Starts the world, on a SQLite file when one is named (a memory store otherwise).</summary>
    public static ShopWorld Start(DateTime? now = null, string? storeFile = null) => new(now, storeFile);

    /// <summary>Ends the run and starts the game again on the same store.</summary>
    public void Restart()
    {
        _play.Restart();
    }

    /// <summary>Shows a tab screen and runs its first frame.</summary>
    public T Show<T>(UIType eType) where T : IUIBase
    {
        UIManager.Instance!.NextUI(eType, UIType.NONE);
        Run(Frame);
        return PlayWorld.Screen<T>(eType)!;
    }

    public void Run(float seconds) => Engine.RunFor(seconds, Frame);

    /// <summary>Starts a ready mission slot with a crew of the given members, as the crew picker does.</summary>
    public void StartMission(MissionType eType, int nSlot, int nAttack, long nWork, params int[] members) => _play.StartMission(eType, nSlot, nAttack, nWork, members);

    /// <summary>Moves the wall clock and the frame clock on together.</summary>
    public void Pass(float seconds)
    {
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Run(seconds);
    }

    public static T Top<T>() where T : IPopUp => Assert.IsType<T>(PlayWorld.TopPopUp());

    /// <summary>Lets the top two-choice dialog open, presses its first choice and lets it close.</summary>
    public PopUpDefault Confirm()
    {
        Run(0.3f);
        var dialog = Top<PopUpDefault>();
        dialog.BTN_Check_1!.PerformClick();
        Run(0.3f);
        return dialog;
    }

    /// <summary>
    /// Opens the re-founding window from the HUD over the work list. The play tables have two tiers: the ten every
    /// troop line needs are opened in memory, over the two the store holds.
    /// </summary>
    public PopUpReTroops OpenRefounding()
    {
        for (var tier = 1; tier <= 10; tier++)
        {
            Player.dicTroops[tier] = new() { [1] = true, [2] = true, [3] = true };
        }
        Player.NoteTroopsChanged();
        Show<UIWork>(UIType.WORK);
        UIManager.Instance!.MainUI!.BTN_StageAdd!.PerformClick();
        Run(0.5f);
        return Top<PopUpReTroops>();
    }

    public static string? Stored(string sRecord) => PlayWorld.Stored(sRecord);

    public void Dispose() => _play.Dispose();
}
