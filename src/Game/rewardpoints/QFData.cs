using System.Globalization;
using System.Text.Json;

namespace Game;

/// <summary>
/// The one entry through which game events award reward points, and the keeper of today's point counts:
/// it asks the client for an award only while the client is on, the player linked and signed in and no daily
/// limit was reported in this run, and offers the not-linked alert to a player who is not linked.
/// </summary>
public class QFData : Behaviour
{
    public const string DataKey = "QFData";
    public const string DayYearKey = "QF_Y";
    public const string DayMonthKey = "QF_M";
    public const string DayDayKey = "QF_D";
    public const string InterlockYearKey = "QFINTERLOCK_Y";
    public const string InterlockMonthKey = "QFINTERLOCK_M";
    public const string InterlockDayKey = "QFINTERLOCK_D";
    public const string AlwaysNotKey = "QFAlwaysNot";

    /// <summary>
    /// A purchase of points paid and not settled yet: the stars paid, the points asked for, the points of the day
    /// before it and that day ("stars;points;today;yyyy-MM-dd"), stored with the payment in one step.
    /// </summary>
    public const string PendingBuyKey = "QFBUYPENDING";

    /// <summary>A purchase of points is paid and waits to be settled (its answer, or the lookup after a lost one).</summary>
    public static bool bBuyPending => Engine.Prefs.HasKey(PendingBuyKey);

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, NewLine = "\n" };

    public static QFData? instance;

    /// <summary>Points awarded today (local calendar day).</summary>
    public int nTodayQF;

    /// <summary>Points bought with stars today, counted up to the cap.</summary>
    public int nBuyQF;

    /// <summary>How long a purchase of points waits for its answer before another may be bought (longer than the exchange's own limit).</summary>
    private const double BuyAnswerSeconds = 15;

    private double dBuyPendingUntil = double.NegativeInfinity;

    /// <summary>The single instance, made on first use on a persistent object.</summary>
    public static QFData GetI()
    {
        if (instance.Exists())
        {
            return instance!;
        }
        var go = new GameObject("QFDataObject");
        Engine.KeepAcrossLoads(go);
        return go.AddComponent<QFData>();
    }

    /// <summary>
    /// The points an award of a kind asks for, the one amount its events pay; none for a kind no event awards. The
    /// service grants what an award asks for, so one asking for other points is never sent.
    /// </summary>
    public static int? PointsOf(EQFType eType) => eType switch
    {
        EQFType.AdView => (int)EQF.AdView,
        EQFType.Star1 => (int)EQF.Star1,
        EQFType.Star2 => (int)EQF.Star2,
        EQFType.Star3 => (int)EQF.Star3,
        EQFType.Buy => (int)EQF.Buy,
        _ => null,
    };

    /// <summary>Awards points for a game event, when an award may be asked for at all.</summary>
    public static void GetQF(EQFType eType, EQF ePoint) => GetQF(eType, (int)ePoint);

    /// <summary>
    /// An award asked for inside a saved step is stored as owed with that step and asked once the step is on disk,
    /// never when it is undone; one the run never sent goes out at the next start.
    /// </summary>
    public static void GetQF(EQFType eType, int nPoint) => RecordManager.SendAfterCommit(OweQF(eType, nPoint));

    /// <summary>
    /// Notes an award as owed, inside the saved step that earned it, and returns its request, for a step whose
    /// windows show before the award is asked for: the caller runs it once the step is on disk and shown.
    /// </summary>
    public static Action OweQF(EQFType eType, int nPoint)
    {
        if (PointsOf(eType) != nPoint)
        {
            HDL.LogError("QFData", "an award asking for other points than its kind's is not sent");
            return static () => { };
        }
        var owed = QFManager.Owe(eType, nPoint);
        return () => GetI().Award(eType, nPoint, owed);
    }

    protected override void OnCreate()
    {
        instance = this;
        TodayDataSet();
    }

    protected override void OnStart() => TodayDataSet();

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Today's counters: 0 on a new day (the stored counts are dropped), else the stored ones.</summary>
    public void TodayDataSet()
    {
        nTodayQF = 0;
        nBuyQF = 0;
        if (TodayCheck())
        {
            Engine.Prefs.DeleteKey(DataKey);
            return;
        }
        var text = Engine.Prefs.GetString(DataKey, "");
        HDL.Log("QFData Load : " + text);
        if (text.Length == 0)
        {
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            nTodayQF = root.GetProperty("TodayQF").GetInt32();
            nBuyQF = root.GetProperty("BuyQF").GetInt32();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // A broken record loses only today's counts; the service keeps the real totals.
            nTodayQF = 0;
            nBuyQF = 0;
            HDL.LogError("QFData", "unreadable stored counts", e.Message);
        }
    }

    /// <summary>No award stored yet, or the last one on an earlier day; a stored day that is no date counts as new.</summary>
    public bool TodayCheck() => IsNewDay("QF : ", DayYearKey, DayMonthKey, DayDayKey, true);

    /// <summary>The player has not hidden the alert today.</summary>
    public bool InterlockTodayCheck() => IsNewDay("QFINTERLOCK : ", InterlockYearKey, InterlockMonthKey, InterlockDayKey, false);

    /// <summary>Offers the not-linked alert unless it was hidden for good or for today.</summary>
    public void QFAlertCheck()
    {
        if (Engine.Prefs.GetInt(AlwaysNotKey) != 0 || !InterlockTodayCheck())
        {
            return;
        }
        PopUpManager.ExecutePopUp(PopUpType.QUILLFAIR_ALERT)?.PopUpDelegate(PopUpResultType.NONE, QFAlert);
    }

    public void QFAlert(PopUpResultType eResult, object[] values)
    {
        switch (eResult)
        {
            case PopUpResultType.ALWAYS_NOT:
                Engine.Prefs.SetInt(AlwaysNotKey, 1);
                break;
            case PopUpResultType.TODAY_NOT:
                QFDays.StoreToday(InterlockYearKey, InterlockMonthKey, InterlockDayKey);
                break;
            case PopUpResultType.INTERLOCK:
                QFManager.Instance?.QFClick(OpenQF);
                break;
            default:
                break;
        }
    }

    /// <summary>The lookup after the player chose to link: without a link the link page opens.</summary>
    public void OpenQF(bool bOpen, long lSN, EQFError eError)
    {
        UIManager.Instance?.MainUI?.CheckQFImg(bOpen, lSN, eError);
        if (!bOpen)
        {
            QFManager.Instance?.GoQuillfair();
        }
    }

    /// <summary>
    /// An award's result: on success today's counts grow and are stored with today's date. Bought points that
    /// were refused give their stars back, and so do those whose answer was lost: the service tells no one
    /// whether it granted them, so the player keeps the stars and whatever points came, the game's loss.
    /// </summary>
    public void GetQFDelegate(bool bSuccess, int nQF, EQFType eType, EQFError eError, int nOverGameQF, int nOverUserQF)
    {
        if (eType == EQFType.Buy)
        {
            dBuyPendingUntil = double.NegativeInfinity;
        }
        if (!bSuccess)
        {
            if (eType == EQFType.Buy)
            {
                HDL.Log(QFManager.Instance is { bAwardLost: true }
                    ? "QFData : the answer to a purchase of points was lost; its stars are given back"
                    : "QFData : a purchase of points was refused; its stars are given back");
                SettleBuy(false, 0);
            }
            if (eError == EQFError.NotInterlock)
            {
                QFAlertCheck();
            }
            return;
        }
        if (eType == EQFType.Buy)
        {
            SettleBuy(true, nQF);
            return;
        }
        Count(nQF, 0);
    }

    /// <summary>
    /// A purchase of points that an earlier run paid and never heard the answer to: refunded, as a lost answer is,
    /// since nothing the service sends tells whether it granted the points.
    /// </summary>
    public void SettlePendingBuy()
    {
        if (!Engine.Prefs.HasKey(PendingBuyKey))
        {
            return;
        }
        HDL.Log("QFData : a purchase of points left unsettled by the last run is refunded");
        SettleBuy(false, 0);
    }

    // The purchase's end and its pending note in one saved step: granted points are counted, others refunded. With
    // no player state or record keeper left (the game is closing) the note stays, for the next start to refund.
    private void SettleBuy(bool bGranted, int nQF)
    {
        if (!bGranted && (PlayerInfo.Instance is null || RecordManager.Instance is null))
        {
            HDL.Log("QFData : the refund of a purchase of points waits for the next start");
            return;
        }
        var pending = ReadPending();
        var sNote = Engine.Prefs.GetString(PendingBuyKey);
        RecordManager.RunUnit("points purchase settled", () =>
        {
            Engine.Prefs.DeleteKey(PendingBuyKey);
            if (bGranted)
            {
                Count(nQF, nQF);
                // The service keeps the points: a restore of a backup taken before now keeps the stars paid.
                if (PlayerInfo.Instance is { } player)
                {
                    player.cSettleInfo.Add(ItemType.STAR, -(pending ?? (int)EQF.Price_Buy), "points " + sNote);
                    RecordManager.Instance?.Save_Settle();
                }
            }
            else
            {
                PlayerInfo.Instance!.RefundProduct(ItemType.STAR, pending ?? (int)EQF.Price_Buy);
            }
        });
    }

    private void Count(int nQF, int nBought)
    {
        nBuyQF = Math.Min(nBuyQF + nBought, (int)EQF.Max_Buy);
        nTodayQF += nQF;
        Engine.Prefs.SetString(DataKey, JsonSerializer.Serialize(new QFCounts(nTodayQF, nBuyQF), Indented));
        QFDays.StoreToday(DayYearKey, DayMonthKey, DayDayKey);
        TodayDataSet();
    }

    // The stars a pending purchase paid: the first of the note's four parts (stars, points, the day's points
    // before it, the day); none when the note cannot be read.
    private static int? ReadPending()
    {
        var parts = Engine.Prefs.GetString(PendingBuyKey).Split(';');
        if (parts.Length != 4 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var stars))
        {
            return null;
        }
        return Math.Max(0, stars);
    }

    /// <summary>
    /// Sends an award when the client may. One the service's word or today's limit rules out is owed no longer
    /// (<paramref name="owed"/>, its stored number); one that waits for a sign-in or for its account's link stays owed.
    /// </summary>
    internal void Award(EQFType eType, int nPoint, long? owed)
    {
        if (!QFManager.Active || QFManager.Instance is not { } manager)
        {
            // With no client in this run the award stays owed, for a start that has one.
            return;
        }
        if (!manager.bQF)
        {
            // Only the service's "not linked" for this account rules the award out: before any lookup has answered
            // (a fresh install, a restore, a failed sign-in) it stays owed for the lookup that links the player.
            if (QFManager.SaidNotLinked(Services.Games.IsSignedIn ? Services.Games.PlayerId : ""))
            {
                QFManager.TakeOut(owed);
            }
            QFAlertCheck();
            return;
        }
        if (!Services.Games.IsSignedIn || ((owed is not null || eType == EQFType.Buy) && !QFManager.LinkIsFor(Services.Games.PlayerId)))
        {
            // A failed sign-in is not the service's word: the award stays owed, for a sign-in of this run or the
            // next start. So does one earned while another account's link is stored, until this account's lookup.
            // A purchase of points would name that account's member: nothing is paid, and the press may come again
            // once this account's lookup has answered.
            if (eType == EQFType.Buy && Services.Games.IsSignedIn)
            {
                HDL.Log("QFData : a purchase of points waits for this account's link; nothing is paid");
            }
            return;
        }
        if (TodayCheck())
        {
            Engine.Prefs.DeleteKey(DataKey);
            nTodayQF = 0;
            nBuyQF = 0;
        }
        if (!manager.bTodayLimit)
        {
            if (eType == EQFType.Buy)
            {
                // One purchase of points at a time, so a second press before the answer buys nothing twice. The
                // stars are paid before the request goes out, and come back if the points are not granted.
                if (GameTime.UnscaledTime < dBuyPendingUntil || Engine.Prefs.HasKey(PendingBuyKey))
                {
                    HDL.Log("QFData : a purchase of points is already waiting for its answer");
                    return;
                }
                // The payment and the note that it waits for the service are on disk before the request goes
                // out, so a run that ends before the answer leaves the purchase to be settled, not lost.
                var bPaid = false;
                var sPending = string.Join(';', ((int)EQF.Price_Buy).ToString(CultureInfo.InvariantCulture),
                    nPoint.ToString(CultureInfo.InvariantCulture), nTodayQF.ToString(CultureInfo.InvariantCulture), QFDays.TodayText());
                if (PlayerInfo.Instance is not { } player
                    || !RecordManager.RunUnit("points purchase", () =>
                    {
                        bPaid = player.PurchaseProduct(ItemType.STAR, (int)EQF.Price_Buy);
                        if (bPaid)
                        {
                            Engine.Prefs.SetString(PendingBuyKey, sPending);
                        }
                    })
                    || !bPaid)
                {
                    HDL.Log("QFData : not enough stars for the points");
                    return;
                }
                dBuyPendingUntil = GameTime.UnscaledTime + BuyAnswerSeconds;
            }
            manager.GetQFPoint(GetQFDelegate, nPoint, eType, owed);
            return;
        }
        QFManager.TakeOut(owed);
        manager.CreateGetQFPoint(0, manager.bTodayUserLimit ? EQFToast.MAX_User : EQFToast.MAX_Game);
    }

    private static bool IsNewDay(string label, string yearKey, string monthKey, string dayKey, bool logDays)
    {
        var prefs = Engine.Prefs;
        var (y, m, d) = (prefs.GetInt(yearKey), prefs.GetInt(monthKey), prefs.GetInt(dayKey));
        HDL.Log(label + QFDays.Text(y, m, d));
        if (y == 0 && m == 0 && d == 0)
        {
            return true;
        }
        if (!QFDays.TryDaysSince(yearKey, y, m, d, out var days, out var error))
        {
            HDL.Log(label + error);
            return true;
        }
        if (logDays)
        {
            HDL.Log(label + days.ToString(CultureInfo.InvariantCulture));
        }
        return days > 0;
    }

    /// <summary>The stored counts, in the member names the store has always held.</summary>
    private sealed record QFCounts(int TodayQF, int BuyQF);
}
