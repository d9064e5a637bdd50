using Game;
using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Bench;

/// <summary>A long-played guild in a store file: 300 members or as many as asked, 30 medals, every slot, book entry and PX item.</summary>
internal static class LargeSave
{
    public const string Secret = "BENCHKEY";

    public static FakeTimeProvider Clock()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 18, 0, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("KST", TimeSpan.FromHours(9), "KST", "KST"));
        return clock;
    }

    /// <summary>A fresh engine on <paramref name="prefs"/> with the managers the player state needs before its first frame.</summary>
    public static GameObject Managers(IPreferences prefs, FakeTimeProvider clock)
    {
        Engine.Reset(new EngineOptions
        {
            Prefs = prefs,
            Clock = clock,
            Settings = new Settings().Set(SC.SAVE_SECRET_KEY_SETTING, Secret),
            Random = new SeededRandom(3),
        });
        // The game's debug component keeps the log file off unless a developer turns the log mail on.
        HDL.bLogSendMail = false;
        var root = new GameObject("Managers");
        root.AddComponent<TableManager>();
        root.AddComponent<Utility>();
        root.AddComponent<RecordManager>();
        return root;
    }

    /// <summary>Writes the large save into <paramref name="prefs"/>, with <paramref name="members"/> members.</summary>
    public static void Write(IPreferences prefs, FakeTimeProvider clock, int members = 300)
    {
        var root = Managers(prefs, clock);
        var p = root.AddComponent<PlayerInfo>();
        Engine.Tick();
        var tables = TableManager.Instance!;
        var records = RecordManager.Instance!;
        var characters = tables.cTableCharacterList;
        // Recruited with the writes held back and written once below, in one commit: a guild of thousands
        // would otherwise rewrite its index and commit at every recruit.
        records.bDownload = true;
        for (var i = p.SoldierList.Count; i < members; i++)
        {
            p.AddSoldier(characters[i % characters.Count].nId);
        }
        records.bDownload = false;
        foreach (var row in tables.cTableMedalList.Take(30))
        {
            var medal = new MedalInfo(row.nId);
            p.MedalList.Add(medal);
            records.Save_Medal(medal, false);
        }
        (MissionType Kind, int Count)[] slots =
        [
            (MissionType.ERRAND, NC.ERRAND_SLOT_NUMBER), (MissionType.WORK, NC.WORK_SLOT_NUMBER),
            (MissionType.TRAINING, NC.TRAINING_SLOT_NUMBER), (MissionType.PLAN, NC.PLAN_SLOT_NUMBER),
        ];
        // Each member out at work is in one crew, and his own record says which, as the game leaves them.
        var nextCrewMember = 0;
        List<int> Crew(MissionType kind, int slot)
        {
            var crew = new List<int>();
            for (var i = 0; i < 3 && nextCrewMember < p.SoldierList.Count; i++, nextCrewMember++)
            {
                var member = p.SoldierList[nextCrewMember];
                (member.cMissionInfo.nIndex, member.cMissionInfo.eMissionType) = (slot, kind);
                crew.Add(member.nIndex);
            }
            return crew;
        }
        foreach (var (kind, count) in slots)
        {
            var list = p.dicSlot[kind];
            // Each running slot holds what the game would have drawn for it: the first slot's mission and field, a
            // crew of three members of its own for a mission and none for an errand.
            var first = list[0];
            for (var n = list.Count + 1; n <= count; n++)
            {
                list.Add(new SlotInfo
                {
                    nIndex = n,
                    eMissionType = kind,
                    eProgressType = ProgressType.PLAY,
                    bPurchase = true,
                    uTraningValue = 5000,
                    MSTime = Engine.Now,
                    nMissionIndex = first.nMissionIndex,
                    nFieldID = first.nFieldID,
                    SoldierList = kind == MissionType.ERRAND ? [] : Crew(kind, n),
                });
            }
        }
        foreach (var entries in new[] { p.cLibraryInfo.ErrandIndexList, p.cLibraryInfo.WorkIndexList, p.cLibraryInfo.TrainningIndexList, p.cLibraryInfo.TacticIndexList, p.cLibraryInfo.SoldierIndexList })
        {
            entries.ForEach(e => e.eReceiveState = ReceiveState.RECEIVE);
        }
        prefs.RunInTransaction(() => records.Save(false));
        Engine.Reset();
    }
}
