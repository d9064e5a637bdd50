using System.Collections;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Game;

// The cloud backup and restore: one saved game per player holding the enciphered snapshot text. A wait window
// covers each operation and a message window reports its end. A restore rebuilds the whole store from the
// snapshot and ends the run.
public partial class SocialManager
{
    private const string SaveFailTitle = "저장하기 실패";
    private const string SaveFailText = "게임 백업에 실패하였습니다.";
    private const string LoadFailTitle = "불러오기 실패";
    private const string LoadFailText = "게임 복원에 실패하였습니다.";
    private const string Check = "확인";

    /// <summary>The saved game of the signed-in player.</summary>
    public static string SavedGameName => Services.Games.PlayerId + "SaveData";

    /// <summary>The saved game's bytes: UTF-8 of the Base64 text of the enciphered snapshot text.</summary>
    public static byte[] Pack(RecordData snapshot) => MyAES.AESEncrypt128Utf8(snapshot.ToJsonUtf8());

    /// <summary>
    /// Reads saved-game bytes back into a checked snapshot, its times in this device's offset; nothing of the live
    /// state changes.
    /// </summary>
    public static RecordData Unpack(byte[] data)
    {
        string text;
        try
        {
            text = MyAES.AESDecrypt128(Encoding.UTF8.GetString(data));
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            throw new RecordDamagedException("the saved game cannot be deciphered", e);
        }
        var snapshot = RecordData.FromJson(text);
        snapshot.TimesInDeviceOffset();
        return snapshot;
    }

    /// <summary>
    /// Backs the live state up to the saved game (after the settings window's confirmation); points bought with
    /// stars that still wait for their answer are settled first.
    /// </summary>
    public void DataSave()
    {
        if (!CanStart())
        {
            return;
        }
        bCloudBusy = true;
        PopUp = OpenWait();
        if (QFData.bBuyPending)
        {
            // Points paid for and not yet answered: a snapshot now would carry the payment without its note, and a
            // restore of it could neither grant nor refund them.
            HDL.Log("SocialManager", "the backup waits for a purchase of points to be settled");
            StartStep(WhenSettled(OpenToSave, SaveFailed));
            return;
        }
        OpenToSave();
    }

    /// <summary>How long a backup waits for a purchase of points to be settled: the award's answer and the lookup after a lost one.</summary>
    private const double SettleWaitSeconds = 3 * QFManager.ExchangeTimeout;

    private static IEnumerator WhenSettled(Action then, Action<string> failed)
    {
        var until = GameTime.UnscaledTime + SettleWaitSeconds;
        while (QFData.bBuyPending)
        {
            if (GameTime.UnscaledTime >= until)
            {
                failed("a purchase of points is still waiting for its answer");
                yield break;
            }
            yield return null;
        }
        then();
    }

    /// <summary>
    /// Takes the whole snapshot at this one moment, balances and lists alike, as a copy of its own, with a copy of the
    /// store's rows; then gathers the records kept out of play from those copies, checks and packs the snapshot off
    /// the main thread, and opens the saved game once it is packed: what the game does meanwhile is not in this
    /// backup. A snapshot that the restore would refuse is never written.
    /// </summary>
    private void OpenToSave()
    {
        RecordData snapshot;
        RecordManager.RecordSource? source;
        var records = RecordManager.Instance;
        try
        {
            // A snapshot shares the live maps, lists and records, which the game goes on changing: the press packs a copy.
            snapshot = PlayerFields.Detached(new RecordData(false));
            source = records?.AtPress(snapshot);
            // The cipher's key is read from the settings on the main thread, as every setting is.
            _ = MyAES.KEY;
        }
        catch (Exception e)
        {
            // Whatever fails, the player hears of it and the wait window does not stay.
            SaveFailed(e.Message);
            return;
        }
        cRecordData = snapshot;
        var packing = Task.Factory.StartNew(() => Packed(snapshot, records, source), CancellationToken.None, TaskCreationOptions.DenyChildAttach, Engine.Workers);
        StartStep(WhenPacked(packing, snapshot.cStatsInfo.nTotalPlayTime));
    }

    /// <summary>What the press's worker gives back: the saved game's bytes, or why the restore would refuse them.</summary>
    private sealed record Packing(byte[]? Data, string? Refusal, List<string> NumberRows);

    /// <summary>
    /// The saved game's bytes of a snapshot of its own, the records out of play gathered into it from the press's
    /// copies, or why the restore would refuse it.
    /// </summary>
    private static Packing Packed(RecordData snapshot, RecordManager? records, RecordManager.RecordSource? source)
    {
        List<string> numberRows = [];
        if (records is not null && source is not null)
        {
            (snapshot.RecordOutOfPlayList, numberRows) = records.RecordsOutOfPlay(source);
        }
        return Refusal(snapshot) is { } refusal ? new(null, refusal, numberRows) : new(Pack(snapshot), null, numberRows);
    }

    private IEnumerator WhenPacked(Task<Packing> packing, ulong playSeconds)
    {
        while (!packing.IsCompleted)
        {
            yield return null;
        }
        if (Engine.IsQuitting)
        {
            // The player quit while the backup was packed: it is dropped unsaved, and nothing is written or shown.
            HDL.Log("SocialManager", "the game quit before the backup was packed; it is not saved");
            Finish();
            yield break;
        }
        if (packing.Exception is { } failed)
        {
            // Whatever fails, the player hears of it and the wait window does not stay.
            SaveFailed(failed.GetBaseException().Message);
            yield break;
        }
        var (data, refusal, numberRows) = packing.Result;
        RecordManager.Instance?.SayNumberRows(numberRows);
        if (refusal is not null || data is null)
        {
            HDL.LogError("SocialManager", "the backup's snapshot would not restore", refusal ?? "");
            SaveFailed("the snapshot would not restore");
            yield break;
        }
        try
        {
            _backup = (data, playSeconds);
            var name = SavedGameName;
            Engine.DevConsole.Log("OpenSavedGame: " + name);
            Services.Games.OpenSavedGame(name, SavedGameOpenedToSave);
        }
        catch (Exception e)
        {
            SaveFailed(e.Message);
        }
    }

    /// <summary>
    /// Why the restore would refuse the snapshot, or null when it takes it: the restore's checks of the text it reads,
    /// made on the snapshot its own writer puts into that text, so a large guild's press does not read its bytes back.
    /// </summary>
    private static string? Refusal(RecordData snapshot)
    {
        try
        {
            snapshot.CheckAsRestored();
            return null;
        }
        catch (RecordDamagedException e)
        {
            return e.Message;
        }
    }

    /// <summary>The running backup's saved-game bytes and play seconds, both of the moment its snapshot was taken.</summary>
    private (byte[] Data, ulong PlaySeconds)? _backup;

    /// <summary>Restores the saved game over the whole store and ends the run (after the settings window's confirmation).</summary>
    public void DataLoad()
    {
        if (!CanStart())
        {
            return;
        }
        bCloudBusy = true;
        PopUp = OpenWait();
        cRecordData = new RecordData(true);
        if (QFData.bBuyPending)
        {
            // Points paid for and not yet answered: their answer decides whether the restored balance keeps the
            // payment, and once the restore has stopped the saves it could record neither.
            HDL.Log("SocialManager", "the restore waits for a purchase of points to be settled");
            StartStep(WhenSettled(OpenToLoad, reason =>
            {
                Engine.DevConsole.Warning("Error loading game: " + reason);
                LoadFailed(LoadFailText);
            }));
            return;
        }
        OpenToLoad();
    }

    private void OpenToLoad()
    {
        var name = SavedGameName;
        Engine.DevConsole.Log("OpenSavedGame: " + name);
        Services.Games.OpenSavedGame(name, SavedGameOpenedToLoad);
    }

    /// <summary>
    /// The restore's write-back: the erase of the whole store (consent, ad counters and reward-points keys too, not
    /// the notes of settled money),
    /// the snapshot into the live state with the money settled outside the game since the backup, and every record
    /// from it, as one store transaction; then one frame, and the final message. A failed write-back leaves the
    /// store and the live state as they were.
    /// </summary>
    public IEnumerator DataSaveAll()
    {
        if (!WriteBack())
        {
            yield break;
        }
        yield return null;
        CloseWait();
        var message = Message("불러오기 완료", Check, "게임을 종료합니다.\n다시 게임을 켜 주세요.");
        if (message is null)
        {
            // Nobody can dismiss a window that could not open; the run must end all the same.
            Engine.Device.Quit();
            yield break;
        }
        message.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_DataDownload);
    }

    /// <summary>The final message of a restore: however it closes, the application quits.</summary>
    public void MsgReturn_DataDownload(PopUpResultType result, object[] values) => Engine.Device.Quit();

    private bool CanStart()
    {
        if (bCloudBusy)
        {
            HDL.Log("SocialManager", "a backup or restore is already running");
            return false;
        }
        if (PlayerInfo.Instance is null || RecordManager.Instance is null)
        {
            HDL.LogError("SocialManager", "no player state to back up or restore");
            return false;
        }
        return true;
    }

    private void SavedGameOpenedToSave(SavedGameStatus status, SavedGame? game)
    {
        if (status != SavedGameStatus.Success || game is null || _backup is not { } backup)
        {
            SaveFailed(status.ToString());
            return;
        }
        try
        {
            // The played time is the total of play seconds, which only grows: in a conflict the newest backup wins.
            var played = PlayedTime(backup.PlaySeconds);
            var description = "Saved game at " + Engine.Now.ToString(Engine.Device.Culture);
            Services.Games.CommitSavedGame(game, backup.Data, played, description, SavedGameWritten);
        }
        catch (Exception e)
        {
            // Whatever fails, the player hears of it and the wait window does not stay.
            SaveFailed(e.Message);
        }
    }

    /// <summary>The play seconds as a time span, the longest one when they go past it.</summary>
    internal static TimeSpan PlayedTime(ulong seconds)
        => seconds >= (ulong)(TimeSpan.MaxValue.Ticks / TimeSpan.TicksPerSecond)
            ? TimeSpan.MaxValue
            : TimeSpan.FromTicks((long)seconds * TimeSpan.TicksPerSecond);

    private void SavedGameWritten(SavedGameStatus status, SavedGame? game)
    {
        if (status != SavedGameStatus.Success)
        {
            SaveFailed(status.ToString());
            return;
        }
        CloseWait();
        Message("저장하기 완료", Check, "게임을 백업하였습니다.");
        Finish();
    }

    private void SaveFailed(string reason)
    {
        CloseWait();
        Message(SaveFailTitle, Check, SaveFailText);
        Engine.DevConsole.Warning("Error saving game: " + reason);
        Finish();
    }

    private void SavedGameOpenedToLoad(SavedGameStatus status, SavedGame? game)
    {
        Engine.DevConsole.Log("SavedGameRequestStatus: " + status);
        if (status != SavedGameStatus.Success || game is null)
        {
            LoadFailed(LoadFailText);
            Engine.DevConsole.Warning("Error loading game: " + status);
            return;
        }
        Services.Games.ReadSavedGame(game, SavedGameRead);
    }

    private void SavedGameRead(SavedGameStatus status, byte[] data)
    {
        if (status != SavedGameStatus.Success)
        {
            LoadFailed(LoadFailText);
            return;
        }
        if (data.Length == 0)
        {
            LoadFailed("복원할 저장 데이터가 없습니다.");
            return;
        }
        RecordData snapshot;
        try
        {
            snapshot = Unpack(data);
        }
        catch (Exception e) when (e is RecordDamagedException or InvalidOperationException)
        {
            HDL.LogError("SocialManager", "the saved game cannot be restored", e.Message);
            LoadFailed(LoadFailText);
            return;
        }
        if (RecordManager.Instance is not { } records)
        {
            LoadFailed(LoadFailText);
            return;
        }
        cRecordData = snapshot;
        records.bDownload = true;
        StartStep(DataSaveAll());
    }

    private bool WriteBack()
    {
        var p = PlayerInfo.Instance!;
        var records = RecordManager.Instance!;
        var snapshot = cRecordData!;
        var before = new RecordData(false);
        // The snapshot's load works these out again; a failed write-back puts back the ones worked out before.
        var worked = PlayerFields.Take(p, StoredState.Fields(PlayerGroup.WorkedOutAtStart));
        var outOfPlay = records.ForgetOutOfPlay();
        // A kept entry goes back as the kind it is: the reward-points days are numbers.
        var prefs = Engine.Prefs;
        var kept = StoredEntries.KeptAcrossRestore.Where(prefs.HasKey)
            .Select(k => (Key: k, Text: prefs.GetString(k), Number: prefs.GetInt(k, 1) == prefs.GetInt(k, 2) ? prefs.GetInt(k) : (int?)null))
            .ToArray();
        try
        {
            Engine.Prefs.RunInTransaction(() =>
            {
                Engine.Prefs.DeleteAll();
                foreach (var (key, text, number) in kept)
                {
                    if (number is { } n)
                    {
                        prefs.SetInt(key, n);
                    }
                    else
                    {
                        prefs.SetString(key, text);
                    }
                }
                snapshot.Load();
                TakeIn(p, records, snapshot, before);
                records.Save(true);
            });
            return true;
        }
        catch (Exception e)
        {
            // The store rolled back; the live state goes back with it and ordinary saves go on.
            records.RestoreOutOfPlay(outOfPlay);
            before.Load();
            worked.PutBack(p);
            records.bDownload = false;
            HDL.LogError("SocialManager", "the restored records could not be written", e.Message);
            LoadFailed(LoadFailText);
            return false;
        }
    }

    /// <summary>
    /// Does with each kind of record what its row says a restore does, once the snapshot's fields are in the live
    /// state, and what the state needs once the kind is read, as a start does: a backup taken while a member was
    /// stuck on a mission no crew names restores with him sent home, as the start would send him.
    /// </summary>
    private static void TakeIn(PlayerInfo p, RecordManager records, RecordData snapshot, RecordData before)
    {
        var putBack = new HashSet<string>(StringComparer.Ordinal);
        foreach (var kind in StoredState.Kinds)
        {
            switch (kind.Restore)
            {
                case KindRestore.PutBackOutOfPlay when putBack.Add(kind.OutOfPlayField!):
                    records.PutBackOutOfPlay(snapshot, kind.OutOfPlayField!);
                    break;
                case KindRestore.Merge:
                    KeepSettled(p, before.cSettleInfo);
                    break;
                case KindRestore.KeepRefreshedDay:
                    PXRefresh.KeepRefreshedDay(p, before);
                    break;
            }
            kind.AfterRead?.Invoke(records);
        }
    }

    /// <summary>
    /// Adds to the restored balance the money of what the replaced state settled and the backup does not hold:
    /// the store and the reward-points service keep their half whatever is restored, and so does the device its
    /// operations room. A backup written before the ledger existed holds none of it.
    /// </summary>
    private static void KeepSettled(PlayerInfo p, SettleInfo device)
    {
        if (ReferenceEquals(p.cSettleInfo, device))
        {
            p.cSettleInfo = new SettleInfo();
        }
        var money = p.cSettleInfo.TakeIn(device);
        if (money != default)
        {
            var culture = System.Globalization.CultureInfo.InvariantCulture;
            HDL.Log("SocialManager", "the restore keeps the money settled since the backup: stars " + money.nStar.ToString(culture)
                + ", coins " + money.nCoin.ToString(culture) + ", honour " + money.nHonor.ToString(culture));
            p.nStar = (int)Math.Clamp(p.nStar + money.nStar, 0, int.MaxValue);
            p.uCoin = Math.Max(0, money.nCoin > long.MaxValue - p.uCoin ? long.MaxValue : p.uCoin + money.nCoin);
            p.nHonor = (int)Math.Clamp(p.nHonor + money.nHonor, 0, int.MaxValue);
        }
    }

    private void LoadFailed(string text)
    {
        CloseWait();
        Message(LoadFailTitle, Check, text);
        Finish();
    }

    private void Finish()
    {
        cRecordData = null;
        _backup = null;
        bCloudBusy = false;
    }

    /// <summary>The wait window, which the back key cannot close; none when no window can open.</summary>
    private static PopUpWait? OpenWait()
    {
        if (PopUpManager.ExecutePopUp(PopUpType.WAIT) is not PopUpWait wait)
        {
            return null;
        }
        wait.bNotClose = true;
        return wait;
    }

    /// <summary>Closes the wait window this operation opened, if it did.</summary>
    private void CloseWait()
    {
        var wait = PopUp;
        PopUp = null;
        if (wait.Exists())
        {
            wait!.DirectClose();
        }
    }

    private static PopUpMessage? Message(string title, string check, string info)
    {
        if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is not PopUpMessage message)
        {
            return null;
        }
        message.SetMessage(title, check, info);
        return message;
    }
}
