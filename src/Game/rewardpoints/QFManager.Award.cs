using System.Collections;
using System.Globalization;
using System.Security.Cryptography;

namespace Game;

public partial class QFManager
{
    /// <summary>Awards waiting for the one in flight to be answered, in the order they were asked for.</summary>
    private readonly Queue<(QFPointDelegate? Handler, int Point, EQFType Type, long? Owed)> _awards = new();

    /// <summary>The step sending the queued awards; none while no award waits.</summary>
    private Step? _awardSender;

    /// <summary>The award being answered went out and its answer never came or could not be read: the service may have granted it.</summary>
    public bool bAwardLost { get; private set; }

    /// <summary>
    /// An enciphered award's answer was lost, and with it the key it would have handed on: the next enciphered
    /// award first takes the service's current key from an enciphered lookup.
    /// </summary>
    private bool _keyLost;

    /// <summary>
    /// Sends an award, plain or enciphered, after every award asked for before it has its answer: each answer
    /// goes to its own handler, then any toast shows, and an enciphered award uses the key the last answer left.
    /// An award the store keeps as owed (<paramref name="owed"/>) is owed no longer from the moment it goes out.
    /// </summary>
    public void GetQFPoint(QFPointDelegate? handler, int point, EQFType type, long? owed = null)
    {
        if (owed is { } n)
        {
            _owedQueued.Add(n);
        }
        _awards.Enqueue((handler, point, type, owed));
        if (_awardSender is not { IsDone: false })
        {
            _awardSender = StartStep(SendAwards());
        }
    }

    private IEnumerator SendAwards()
    {
        try
        {
            while (_awards.Count > 0)
            {
                var (handler, point, type, owed) = _awards.Dequeue();
                eType = type;
                if (bEncryption && _keyLost)
                {
                    // Still owed while the key is looked up: a run that ends meanwhile leaves it for the next start.
                    yield return GameGetDAccountZmcryExec(null);
                }
                if (bEncryption && authKey.Length == 0 && owed is { } waiting)
                {
                    // No enciphered lookup of this run has handed its key over (the start's has not answered yet):
                    // nothing could be enciphered, so the award stays owed, for the lookup's answer to send.
                    HDL.Log("@@@QF : an award waits for the service's key");
                    _owedQueued.Remove(waiting);
                    handler?.Invoke(false, 0, type, EQFError.Error, 0, 0);
                    continue;
                }
                if (!TakenOutOnDisk(owed))
                {
                    handler?.Invoke(false, 0, type, EQFError.Error, 0, 0);
                    continue;
                }
                if (SignedIn)
                {
                    // Sent for the account signed in, whatever the start's id was before its lookup or daily login.
                    _gameAccountTypeID = Services.Games.PlayerId;
                }
                cb_bnQFCBFN = handler;
                yield return bEncryption ? GameQFUPDReqExec(point, type) : GetQFWebRequest(point, type);
            }
        }
        finally
        {
            // Stopped with awards still owed an answer (the client went away): each hears it failed; those never
            // sent stay in the store for the next start.
            FailOwedAwards();
        }
    }

    /// <summary>
    /// Takes an owed award out of the store and commits it at once, before its request goes out (a frame's writes
    /// reach the disk only at its end): a run killed after the request must not send it again. When the commit
    /// fails the award stays owed on disk and is not sent in this run, so the next start sends it, once. One the
    /// store dropped while it waited (the service said the account is not linked, the oldest past the number kept)
    /// is owed no longer and is not sent.
    /// </summary>
    private bool TakenOutOnDisk(long? owed)
    {
        if (owed is not { } n)
        {
            return true;
        }
        var stored = false;
        try
        {
            Engine.Prefs.RunInTransaction(() => stored = TakeOutStored(n));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            HDL.LogError("QFManager", "an owed award could not be taken out of the store and waits for the next start", e.Message);
            return false;
        }
        _owedQueued.Remove(n);
        if (!stored)
        {
            HDL.Log("@@@QF : an award the store dropped while it waited is not sent");
        }
        return stored;
    }

    private void FailOwedAwards()
    {
        if (cb_bnQFCBFN is not null)
        {
            AwardLost(eType);
        }
        while (_awards.Count > 0)
        {
            var (handler, _, type, _) = _awards.Dequeue();
            handler?.Invoke(false, 0, type, EQFError.Error, 0, 0);
        }
    }

    private IEnumerator GetQFWebRequest(int point, EQFType type)
    {
        var body = QFPacket.PointBody(_cSN, _gSN, point, _gameAccountTypeID, StoredSerial());
        HDL.Log("@@@QF reqQF : " + body);
        if (sURLGetQF.Length == 0)
        {
            HDL.Log("@@@QF reqQF : no host is set");
            AwardDone(false, 0, type, EQFError.Error, 0, 0);
            yield break;
        }
        using var request = WebRequest.Post(sURLGetQF, body, QFPacket.ContentType);
        request.Timeout = 3;
        _ = request.Send();
        yield return request;
        if (request.IsNetworkError || request.IsHttpError)
        {
            HDL.Log(request.ResponseCode.ToString(CultureInfo.InvariantCulture));
            HDL.Log(request.Error);
            AwardLost(type);
            yield break;
        }
        HDL.Log("@@@QF : Post complete! RespLength:" + request.Text.Length.ToString(CultureInfo.InvariantCulture));
        HDL.Log("@@@@@@@@@QF getQF :" + request.Text);
        if (!QFPacket.TryReadPointReply(request.Text, out var reply))
        {
            HDL.Log("@@@QF : unreadable reply");
            AwardLost(type);
            yield break;
        }
        AwardResult(reply.result, reply.qf, reply.overGameQF, reply.overUserQF, type);
    }

    private IEnumerator GameQFUPDReqExec(int point, EQFType type)
    {
        // The key this award is enciphered with; its reply is deciphered with the same one.
        var key = authKey;
        string body;
        try
        {
            body = QFPacket.Envelope(dAccount, QFPacket.AwardInner(_cSN, _gSN, _gameAccountTypeID, point), key);
        }
        catch (CryptographicException e)
        {
            HDL.Log("@@@QF Exception : " + e.Message);
            AwardDone(false, 0, type, EQFError.Error, 0, 0);
            yield break;
        }
        if (sGameQFUPDcryUrl.Length == 0)
        {
            HDL.Log("@@@QF Exception : no host is set");
            AwardDone(false, 0, type, EQFError.Error, 0, 0);
            yield break;
        }
        using var request = WebRequest.Post(sGameQFUPDcryUrl, body, QFPacket.ContentType);
        request.Timeout = ExchangeTimeout;
        _ = request.Send();
        yield return request;
        if (request.IsNetworkError || request.IsHttpError)
        {
            HDL.Log("@@@QF Exception : " + request.Error);
            EncipheredAwardLost(type);
            yield break;
        }
        if (!QFPacket.TryReadEnvelope(request.Text, out var result, out var data))
        {
            HDL.Log("@@@QF Exception : unreadable reply");
            EncipheredAwardLost(type);
            yield break;
        }
        if (result != 1)
        {
            AwardResult(result, 0, 0, 0, type);
            yield break;
        }
        GameQFUPDRes reply;
        try
        {
            if (!QFPacket.TryReadAwardInner(QFPacket.Decipher(data, key), out reply))
            {
                HDL.Log("@@@QF Exception : unreadable reply data");
                EncipheredAwardLost(type);
                yield break;
            }
        }
        catch (CryptographicException e)
        {
            HDL.Log("@@@QF Exception : " + e.Message);
            EncipheredAwardLost(type);
            yield break;
        }
        authKey = reply.auk;
        AwardResult(1, reply.qf, reply.overGameQF, reply.overUserQF, type);
    }

    private void AwardResult(int result, int point, int overGame, int overUser, EQFType type)
    {
        switch (result)
        {
            case 1:
                AwardDone(true, point, type, EQFError.Success, overGame, overUser);
                CreateGetQFPoint(point, EQFToast.DONE);
                HDL.Log("@@@QF : QF획득 성공");
                break;
            case 1001:
                AwardDone(false, 0, type, EQFError.Error, 0, 0);
                HDL.Log("@@@QF : 올바르지 못한 Request Parameter가 있습니다.");
                break;
            case 10200:
                AwardDone(false, 0, type, EQFError.NotInterlock, 0, 0);
                HDL.Log("@@@QF : 계정 정보가 존재하지 않습니다. 계정을 연동 해 주세요.");
                break;
            case 10201:
                AwardDone(false, 0, type, EQFError.MaxGameQF, 0, 0);
                CreateGetQFPoint(0, EQFToast.MAX_Game);
                bTodayLimit = true;
                bTodayGameLimit = true;
                HDL.Log("@@@QF : 해당 게임의 하루 획득 가능한 QF가 최대입니다. 획득 할 수 없습니다.");
                break;
            case 10202:
                AwardDone(false, 0, type, EQFError.MaxUserQF, 0, 0);
                CreateGetQFPoint(0, EQFToast.MAX_User);
                bTodayLimit = true;
                bTodayUserLimit = true;
                HDL.Log("@@@QF : 유저의 하루 획득 가능한 QF가 최대입니다. 획득 할 수 없습니다.");
                break;
            default:
                AwardDone(false, 0, type, EQFError.Error, 0, 0);
                HDL.Log("@@@QF : 에러");
                break;
        }
    }

    // The award went out and nothing readable came back: not a refusal, so its handler can tell the two apart.
    private void AwardLost(EQFType type)
    {
        bAwardLost = true;
        try
        {
            AwardDone(false, 0, type, EQFError.Error, 0, 0);
        }
        finally
        {
            bAwardLost = false;
        }
    }

    private void EncipheredAwardLost(EQFType type)
    {
        _keyLost = true;
        AwardLost(type);
    }

    private void AwardDone(bool bSuccess, int point, EQFType type, EQFError eError, int overGame, int overUser)
    {
        var handler = cb_bnQFCBFN;
        cb_bnQFCBFN = null;
        handler?.Invoke(bSuccess, point, type, eError, overGame, overUser);
    }
}
