using System.Globalization;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.KillSeries;

/// <summary>
/// One priced action kind of the kill series: the state it starts from (made once, in the series' own process),
/// the action the killed child repeats through the game's presses, what the next start settles, and the rule the
/// stored state must keep after every kill: paid and granted together, exactly once, and every result the child
/// was shown settled. A kind that puts a fault in on purpose names the error lines the game logs for it; every
/// other error line is a breach.
/// </summary>
internal sealed record KillKind(
    string Name,
    Action<KillWorld> Setup,
    Action<KillWorld, Action<string>> Cycle,
    Func<KillWorld, KillLedger, string?> Check,
    bool FailCompletions = false,
    params string[] ExpectedErrors);

/// <summary>
/// What the series carries from kill to kill: the starting figures and the child's last word on its mission:
/// "seen" once a result window showed, "start" once the next mission began.
/// </summary>
internal sealed class KillLedger
{
    public Dictionary<string, long> Start { get; } = [];

    public string? Seen { get; set; }
}

internal static class KillKinds
{
    private const int PointsPrice = (int)EQF.Price_Buy;

    public static readonly KillKind[] All =
    [
        // The kinds of the mends: results spread over windows, over a request or over the end of the run.
        new("recruit-mission", MissionSetup, (w, say) => MissionCycle(w, say, MissionType.PLAN, RecruitTactic(), true), (w, l) => MissionCheck(w, l, MissionType.PLAN)),
        new("failed-roll", MissionSetup, (w, say) => MissionCycle(w, say, MissionType.PLAN, RecruitTactic(), false), (w, l) => MissionCheck(w, l, MissionType.PLAN)),
        new("points-unanswered", PointsSetup, (w, say) => PointsCycle(w, say, lost: false), PointsCheck),
        new("points-answer-lost", PointsSetup, (w, say) => PointsCycle(w, say, lost: true), PointsCheck),
        new("pack-during-restore", NoSetup, (w, say) => PackCycle(w, say, restoring: true), (w, l) => PackCheck(w, l, completing: true)),
        new("pack-never-completed", NoSetup, (w, say) => PackCycle(w, say, restoring: false), (w, l) => PackCheck(w, l, completing: false), FailCompletions: true,
            ExpectedErrors: "ProcessPurchase: the store did not take the completion"),
        new("recruit-failed-save", RecruitSetup, (w, say) => RecruitCycle(w, say, failFirst: true), RecruitCheck,
            ExpectedErrors: "a priced step failed and was undone : PX purchase"),
        new("crew-mend", CrewSetup, CrewMendCycle, CrewMendCheck, ExpectedErrors: [EndedLine + " : SaveLoaderSLOTWORK.1 :", EndedLine + " : SaveLoaderSLOTPLAN.1 :", DoubledLine, SentHomeLine]),

        // The kinds that held already.
        new("star-pack", NoSetup, (w, say) => PackCycle(w, say, restoring: false), (w, l) => PackCheck(w, l, completing: true)),
        new("px-coin-recruit", RecruitSetup, (w, say) => RecruitCycle(w, say, failFirst: false), RecruitCheck),
        new("book-reward-all", BookSetup, BookCycle, BookCheck),
        new("work-coin-reward", MissionSetup, (w, say) => MissionCycle(w, say, MissionType.WORK, FirstWork(), true), (w, l) => MissionCheck(w, l, MissionType.WORK)),
        new("member-places", PlacesSetup, PlacesCycle, PlacesCheck),
    ];

    private static void NoSetup(KillWorld w)
    {
    }

    private static int FirstWork() => TableManager.Instance!.cTableWorkList[0].nId;

    /// <summary>The first tactic mission that rewards a recruit.</summary>
    private static int RecruitTactic() => TableManager.Instance!.cTableTacticList.First(r => PlayerInfo.IsSoldierItem((ItemType)r.nRewardType)).nId;

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);

    // Missions: slot 1 of the kind runs its mission with one idle member, again and again.

    private static void MissionSetup(KillWorld w)
    {
        var p = w.Player;
        p.nMaxSoldier = NC.MAX_SOLDIER;
        RecordManager.Instance!.Save_Base(false);
    }

    private static SlotInfo Slot(PlayerInfo p, MissionType eType) => p.dicSlot[eType][0];

    private static void MissionCycle(KillWorld w, Action<string> say, MissionType eType, int nMission, bool bSuccess)
    {
        var p = w.Player;
        var slot = Slot(p, eType);
        if (slot.eProgressType == ProgressType.READY)
        {
            var member = p.SoldierList.Find(m => m.cMissionInfo.eMissionType == MissionType.NONE);
            if (member is null)
            {
                w.Tick();
                return;
            }
            // The start as the crew picker makes it: the slot and its crew saved together. It is told before it
            // is made, so a kill in between leaves a start told and not made, never the other way round.
            say("start");
            Engine.Prefs.RunInTransaction(() =>
            {
                slot.nMissionIndex = nMission;
                var start = new MissionStart { nSlotIndex = slot.nIndex, eMissionType = eType, nTotalAttack = 1000, nSuccessRate = bSuccess ? 100 : 0, uTrainingValue = 1 };
                start.SoldierList.Add(member.nIndex);
                p.DefaultSlotStart(start);
                RecordManager.Instance!.Save_Slot(eType, slot);
                RecordManager.Instance.Save_Soldier(member, false, false);
            });
            w.Clock.Advance(TimeSpan.FromSeconds(5));
        }
        UIManager.Instance!.NextUI(eType == MissionType.WORK ? UIType.WORK : UIType.PLAN, UIType.NONE);
        w.Tick(2);
        var row = UIManager.Instance.GetUI(eType == MissionType.WORK ? UIType.WORK : UIType.PLAN)!.GameObject.GetComponentInChildren<UIDefaultSlotManager>()!.SlotList[0];
        if (!w.TickUntil(() => row.eType == UIDefaultSlotType.MISSION_COMPLETE, 30))
        {
            w.Tick();
            return;
        }
        row.BTN_Reward!.PerformClick();
        if (!w.TickUntil(() => KillWorld.Top<PopUpMissionSuccess>() is not null || KillWorld.Top<PopUpMissionFail>() is not null))
        {
            return;
        }
        say("seen");
        w.Tick(5);
        w.CloseAll();
    }

    private static long Count(PlayerInfo p, MissionType eType) => eType == MissionType.WORK ? p.cStatsInfo.nWorkCount : p.cStatsInfo.nTacticCount;

    private static string? MissionCheck(KillWorld w, KillLedger l, MissionType eType)
    {
        var p = w.Player;
        var slot = Slot(p, eType);
        var busy = p.SoldierList.Count(m => m.cMissionInfo.eMissionType == eType);
        if ((slot.eProgressType == ProgressType.READY) != (busy == 0))
        {
            return "the slot is " + slot.eProgressType + " with " + Text(busy) + " crew on the mission";
        }
        var settled = Count(p, eType) - l.Start["count." + eType];
        if (l.Seen is "seen" && slot.eProgressType == ProgressType.RESULT)
        {
            return "a result the child was shown is not settled: the slot can be rolled again";
        }
        if (eType == MissionType.WORK)
        {
            var reward = PlayerInfo.GetSlotReward(MissionType.WORK, TableManager.Instance!.cTableWorkList[0], TableManager.Instance.GetField(slot.nFieldID) ?? new Table_Field { nMultiAmount = 1 });
            return p.uCoin - l.Start["coins"] == settled * reward ? null : "coins " + Text(p.uCoin - l.Start["coins"]) + " for " + Text(settled) + " missions of " + Text(reward);
        }
        var recruits = p.SoldierList.Count - l.Start["members"];
        return recruits == settled ? null : Text(recruits) + " members for " + Text(settled) + " settled missions";
    }

    // The start's crew mend: each crew at work holds its member, his record naming it, and an errand runs beside
    // them; then damage that still reads (the work crew's number changed to the training crew's member, the tactic
    // crew's count to none) and a start. Only the two damaged missions may end, each with its own line.

    private const string EndedLine = "mission of a crew at work left with nobody ended without pay";
    private const string DoubledLine = "member named by more than one crew at work";
    private const string SentHomeLine = "busy member no crew names sent home";

    private static readonly (MissionType Kind, int Member)[] Crews = [(MissionType.WORK, 1), (MissionType.TRAINING, 2), (MissionType.PLAN, 3)];

    private static void CrewSetup(KillWorld w) => StartCrews(w);

    /// <summary>
    /// Starts each waiting crew with its member, as the crew picker does (the slot and the member saved together), and
    /// errand slot 1 when it waits.
    /// </summary>
    private static void StartCrews(KillWorld w)
    {
        var p = w.Player;
        if (Slot(p, MissionType.ERRAND).eProgressType == ProgressType.READY)
        {
            p.ErrandStart(1);
        }
        foreach (var (kind, n) in Crews)
        {
            var slot = Slot(p, kind);
            var member = p.SoldierList.Find(m => m.nIndex == n);
            if (slot.eProgressType != ProgressType.READY || member is null || member.cMissionInfo.eMissionType != MissionType.NONE)
            {
                continue;
            }
            Engine.Prefs.RunInTransaction(() =>
            {
                var start = new MissionStart { nSlotIndex = slot.nIndex, eMissionType = kind, nTotalAttack = 1, nSuccessRate = 100, uTrainingValue = 1_000_000_000 };
                start.SoldierList.Add(n);
                (member.cMissionInfo.nIndex, member.cMissionInfo.eMissionType) = (slot.nIndex, kind);
                p.DefaultSlotStart(start);
                RecordManager.Instance!.Save_Slot(kind, slot);
                RecordManager.Instance.Save_Soldier(member, false, false);
            });
        }
    }

    private static void CrewMendCycle(KillWorld w, Action<string> say)
    {
        StartCrews(w);
        w.Tick();
        var p = w.Player;
        var (work, plan) = (Slot(p, MissionType.WORK), Slot(p, MissionType.PLAN));
        Engine.Prefs.RunInTransaction(() =>
        {
            work.SoldierList = [2];
            plan.SoldierList = [];
            RecordManager.Instance!.Save_Slot(MissionType.WORK, work);
            RecordManager.Instance.Save_Slot(MissionType.PLAN, plan);
        });
        say("damaged");
        w.StartAgain();
        say("mended");
    }

    // Every mission at work has a crew, no member stands in two, each works where his record says (its kind and
    // its slot), the undamaged training crew keeps its member, the errand runs on, and no mission nobody did paid a
    // coin or a point of honour.
    private static string? CrewMendCheck(KillWorld w, KillLedger l)
    {
        var p = w.Player;
        var atWork = p.dicSlot.Where(static k => k.Key != MissionType.ERRAND).SelectMany(static k => k.Value.Where(PlayerInfo.CrewAtWork).Select(s => (k.Key, Slot: s))).ToList();
        var empty = atWork.FindIndex(static c => c.Slot.SoldierList.Count == 0);
        if (empty >= 0)
        {
            return atWork[empty].Key + " slot " + Text(atWork[empty].Slot.nIndex) + " is at work with nobody";
        }
        var named = atWork.SelectMany(static c => c.Slot.SoldierList.Select(n => (Member: n, c.Key, c.Slot.nIndex))).ToList();
        if (named.GroupBy(static x => x.Member).FirstOrDefault(static g => g.Count() > 1) is { } twice)
        {
            return "member " + Text(twice.Key) + " stands in " + Text(twice.Count()) + " crews at work";
        }
        foreach (var member in p.SoldierList)
        {
            var crew = named.FindIndex(x => x.Member == member.nIndex);
            if (member.cMissionInfo.eMissionType != (crew < 0 ? MissionType.NONE : named[crew].Key) || (crew >= 0 && member.cMissionInfo.nIndex != named[crew].nIndex))
            {
                return "member " + Text(member.nIndex) + "'s record names " + member.cMissionInfo.eMissionType + " " + Text(member.cMissionInfo.nIndex) + ", not the crew that holds him";
            }
        }
        if (Slot(p, MissionType.TRAINING).SoldierList is not [2])
        {
            return "the training crew lost its member to the damaged work crew";
        }
        if (Slot(p, MissionType.ERRAND).eProgressType != ProgressType.PLAY)
        {
            return "the errand running beside the crews was ended: " + Slot(p, MissionType.ERRAND).eProgressType;
        }
        var (coins, honour) = (p.uCoin - l.Start["coins"], p.nHonor - l.Start["honour"]);
        return (coins, honour) == (0, 0) ? null : "coins " + Text(coins) + " and honour " + Text(honour) + " paid for missions nobody did";
    }

    // Points bought with stars: the service never answers, or answers and the answer is lost.

    private static void PointsSetup(KillWorld w)
    {
        w.Player.nStar = 100_000;
        RecordManager.Instance!.Save_Base(false);
        Engine.Prefs.SetString(QFManager.SerialKey, "12345");
        QFManager.Instance!.QFInterlock();
    }

    private static void PointsCycle(KillWorld w, Action<string> say, bool lost)
    {
        if (lost)
        {
            w.Web.FailNext("The request timed out");
        }
        else
        {
            w.Web.Hold = true;
        }
        QFData.GetQF(EQFType.Buy, EQF.Buy);
        w.Tick(3);
        say("asked");
        w.Tick(30);
    }

    // Nothing the service sends tells whether a purchase whose answer never came was granted, so each is refunded:
    // by the child when the request fails, or by the next start when the child died first. The player keeps
    // whatever points the service granted, the game's loss.
    private static string? PointsCheck(KillWorld w, KillLedger l)
    {
        if (Engine.Prefs.HasKey(QFData.PendingBuyKey))
        {
            return "the purchase of points is still unsettled after the start";
        }
        var paid = l.Start["stars"] - w.Player.nStar;
        return paid == 0 ? null : Text(paid) + " stars paid for purchases of points that were never answered";
    }

    // Star packs: every purchase the store delivered is credited exactly once, whatever the run was doing.

    private static void PackCycle(KillWorld w, Action<string> say, bool restoring)
    {
        RecordManager.Instance!.bDownload = restoring;
        IapManager.Instance!.BuyProductID(IapManager.iap1, (_, _) => false);
        w.Tick(4);
        say("bought");
        w.CloseAll();
    }

    // A store that never takes a completion keeps every pack, and hands them all over at every start.
    private static string? PackCheck(KillWorld w, KillLedger l, bool completing)
    {
        w.Tick(5);
        w.CloseAll();
        if (completing && w.Store.Unfinished.Count > 0)
        {
            return Text(w.Store.Unfinished.Count) + " packs still unfinished after the start";
        }
        var delivered = File.Exists(StoreLedger(w)) ? long.Parse(File.ReadAllLines(StoreLedger(w))[0].Split('\t')[1], CultureInfo.InvariantCulture) : 0;
        var credited = w.Player.nStar - l.Start["stars"];
        return credited == delivered * KillWorld.PackStars ? null : Text(credited) + " stars for " + Text(delivered) + " packs delivered";
    }

    private static string StoreLedger(KillWorld w) => Path.Combine(Path.GetDirectoryName(((SqlitePreferences)Engine.Prefs).FilePath)!, "store.txt");

    // The PX coin recruit: 5,000 coins for one member, now and then with the member's save failing first.

    private static void RecruitSetup(KillWorld w)
    {
        var p = w.Player;
        p.uCoin = 5_000L * 10_000;
        p.nMaxSoldier = NC.MAX_SOLDIER;
        RecordManager.Instance!.Save_Base(false);
    }

    private static void RecruitCycle(KillWorld w, Action<string> say, bool failFirst)
    {
        var p = w.Player;
        if (p.SoldierList.Count >= p.nMaxSoldier)
        {
            w.Tick();
            return;
        }
        var row = PopUpManager.ExecutePopUp(PopUpType.ADDSOLDIER)!.GetComponentInChildren<UIPXSlotManager>()!.cPXSlotList[3];
        w.Tick(35);
        if (failFirst)
        {
            var store = FailingWrites.Install();
            var next = RecordManager.StorageKey(RecordManager.Instance!.SoldierName(p.SoldierList[^1].nIndex + 1));
            store.FailOn = key => key == next;
            row.BTN_Buy!.PerformClick();
            store.Remove();
            // An ordinary save of every base record after the failure writes what memory holds.
            RecordManager.Instance.Save_Base(false);
            w.Tick();
        }
        row.BTN_Buy!.PerformClick();
        w.Tick();
        say("recruited");
        w.CloseAll();
    }

    private static string? RecruitCheck(KillWorld w, KillLedger l)
    {
        var p = w.Player;
        var paid = l.Start["coins"] - p.uCoin;
        var recruits = p.SoldierList.Count - l.Start["members"];
        return paid == 5_000L * recruits ? null : Text(paid) + " coins for " + Text(recruits) + " members";
    }

    // The collection book's reward-all over every mission entry, one entry a frame.

    private static void BookSetup(KillWorld w)
    {
        var book = w.Player.cLibraryInfo;
        foreach (var kind in new[] { LibraryType.ERRAND, LibraryType.WORK, LibraryType.TRAINING, LibraryType.PLAN })
        {
            var list = book.GetList(kind)!;
            for (var i = 0; i < list.Count; i++)
            {
                list[i].eReceiveState = ReceiveState.RECEPTIABLE;
                RecordManager.Instance!.Save_Library(kind, i, false);
            }
        }
    }

    private static void BookCycle(KillWorld w, Action<string> say)
    {
        var window = PopUpManager.ExecutePopUp(PopUpType.LIBRARY) as PopUpLibrary;
        w.Tick(10);
        window?.BTN_Reward?.PerformClick();
        w.Tick(60);
        say("taken");
        w.CloseAll();
    }

    private static string? BookCheck(KillWorld w, KillLedger l)
    {
        var book = w.Player.cLibraryInfo;
        var taken = new[] { LibraryType.ERRAND, LibraryType.WORK, LibraryType.TRAINING, LibraryType.PLAN }
            .Sum(k => book.GetList(k)!.Count(e => e.eReceiveState == ReceiveState.RECEIVE));
        var stars = w.Player.nStar - l.Start["stars"];
        return stars >= taken && stars <= 10L * taken ? null : Text(stars) + " stars for " + Text(taken) + " entries taken";
    }

    // Member places: 150 stars for 3 places, through the expansion's confirmation.

    private static void PlacesSetup(KillWorld w)
    {
        w.Player.nStar = 150 * 100;
        RecordManager.Instance!.Save_Base(false);
    }

    private static void PlacesCycle(KillWorld w, Action<string> say)
    {
        if (PopUpManager.ExecutePopUp(PopUpType.CHARACTER) is PopUpCharacter window)
        {
            w.Tick(10);
            window.MsgReturn_AddSoldierMax(PopUpResultType.CHECK, []);
            w.Tick();
            say("expanded");
        }
        w.CloseAll();
    }

    private static string? PlacesCheck(KillWorld w, KillLedger l)
    {
        var p = w.Player;
        var paid = l.Start["stars"] - p.nStar;
        var places = p.nMaxSoldier - l.Start["places"];
        return paid * PopUpCharacter.EA_PLACES == places * PopUpCharacter.EA_PRICE ? null : Text(paid) + " stars for " + Text(places) + " places";
    }

    /// <summary>The figures a kind's rule starts from, taken once the kind's state is made.</summary>
    public static void Baseline(KillWorld w, KillLedger l)
    {
        var p = w.Player;
        l.Start["coins"] = p.uCoin;
        l.Start["stars"] = p.nStar;
        l.Start["honour"] = p.nHonor;
        l.Start["members"] = p.SoldierList.Count;
        l.Start["places"] = p.nMaxSoldier;
        l.Start["count." + MissionType.PLAN] = Count(p, MissionType.PLAN);
        l.Start["count." + MissionType.WORK] = Count(p, MissionType.WORK);
    }
}
