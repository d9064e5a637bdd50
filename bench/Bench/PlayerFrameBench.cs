using BenchmarkDotNet.Attributes;
using Game;
using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Bench;

/// <summary>One frame of the player state with every errand and mission slot running and 300 members, allocating nothing. Budget: a play frame, at most 16.7 ms.</summary>
[Budget(BudgetPath.MovingFrame)]
[MemoryDiagnoser]
public class PlayerFrameBench
{
    private PlayerInfo _player = null!;

    /// <summary>A zone with one fixed offset, and the real one of the players, whose past summer times make its offsets dearer to find.</summary>
    [Params("Bench+9", "Asia/Seoul")]
    public string Zone { get; set; } = "Bench+9";

    [GlobalSetup]
    public void SetUp() => _player = PlayerFrameWorld.Build(Zone == "Bench+9"
        ? TimeZoneInfo.CreateCustomTimeZone("Bench+9", TimeSpan.FromHours(9), "Bench+9", "Bench+9")
        : TimeZoneInfo.FindSystemTimeZoneById(Zone));

    [GlobalCleanup]
    public void CleanUp() => Engine.Reset();

    [Benchmark]
    public void One_frame_of_the_player_state() => _player.FrameStep();

    /// <summary>The PX tab's badge test that the main screen runs every frame.</summary>
    [Benchmark]
    public bool The_PX_badge_check() => Utility.Instance!.OpenPXCheck();
}

/// <summary>The in-game scene with 12 running errands, 13 running missions and 300 members, on a clock that stands still.</summary>
public static class PlayerFrameWorld
{
    public static PlayerInfo Build(TimeZoneInfo zone)
    {
        var clock = new FakeTimeProvider();
        clock.SetLocalTimeZone(zone);
        clock.SetUtcNow(new DateTimeOffset(2026, 12, 18, 0, 0, 0, TimeSpan.Zero));
        Engine.Reset(new EngineOptions
        {
            Clock = clock,
            Prefs = new MemoryPreferences(),
            Settings = new Settings().Set("Save:SecretKey", "BENCHKEY"),
        });
        Engine.Scenes.Register(GameScenes.InGameScene, () =>
        {
            new GameObject("TableManager").AddComponent<TableManager>();
            new GameObject("Utility").AddComponent<Utility>();
            new GameObject("RecordManager").AddComponent<RecordManager>();
            new GameObject("PlayerInfo").AddComponent<PlayerInfo>();
        });
        Engine.Scenes.Load(GameScenes.InGameScene);
        Engine.Tick();
        Engine.Tick();

        var player = PlayerInfo.Instance!;
        var tables = TableManager.Instance!;
        var errands = player.dicSlot[MissionType.ERRAND];
        errands.Clear();
        for (var n = 1; n <= NC.ERRAND_SLOT_NUMBER; n++)
        {
            errands.Add(new SlotInfo
            {
                nIndex = n,
                eMissionType = MissionType.ERRAND,
                eProgressType = ProgressType.PLAY,
                nMissionIndex = tables.GetErrandsBySlot(n)[0].nId - 1,
                MSTime = Engine.Now,
            });
        }
        Fill(player, MissionType.WORK, NC.WORK_SLOT_NUMBER);
        Fill(player, MissionType.TRAINING, NC.TRAINING_SLOT_NUMBER);
        Fill(player, MissionType.PLAN, NC.PLAN_SLOT_NUMBER);
        for (var n = player.SoldierList.Count + 1; n <= 300; n++)
        {
            player.SoldierList.Add(new SoldierInfo { nIndex = n, nTableIndex = 1, eGrade = SoldierGrade.SOLDIER, nLevel = 1 });
        }
        return player;
    }

    private static void Fill(PlayerInfo player, MissionType eType, int nCount)
    {
        var slots = player.dicSlot[eType];
        slots.Clear();
        for (var n = 1; n <= nCount; n++)
        {
            slots.Add(new SlotInfo
            {
                nIndex = n,
                eMissionType = eType,
                eProgressType = n == 1 ? ProgressType.TAB : ProgressType.PLAY,
                uTraningValue = 1_000_000_000,
                nTotalAttack = 1000,
                MSTime = Engine.Now,
            });
        }
    }
}
