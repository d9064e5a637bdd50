using System.Collections;
using System.Globalization;
using System.Security.Cryptography;

namespace Game;

public partial class QFManager
{
    /// <summary>Looks the member serial up, plain or enciphered; the answer goes to the handler.</summary>
    public void GetMemberSN(QFDelegate handler)
    {
        if (SignedIn)
        {
            _gameAccountTypeID = Services.Games.PlayerId;
        }
        StartStep(bEncryption ? GameGetDAccountZmcryExec(handler) : GetMemberSNumber(handler));
    }

    /// <summary>
    /// Only the service's word changes the link: a serial links, "not linked" unlinks, and either is noted as the
    /// signed-in account's. An exchange that failed (no connection, an error status, a reply that cannot be read)
    /// says nothing about it and leaves the link as it was, and the HUD shows the link that stands.
    /// </summary>
    public void GetSNDelegate(bool bSuccess, long lSN, EQFError eError)
    {
        if (bSuccess || eError == EQFError.NotInterlock)
        {
            Engine.Prefs.SetString(SerialKey, bSuccess ? lSN.ToString(CultureInfo.InvariantCulture) : "0");
            StoreLinkAccount();
        }
        QFInit(true);
        QFInterlock();
        if (SignedIn)
        {
            SendOwedAwards();
        }
        var func = cFunc;
        cFunc = null;
        func?.Invoke(bSuccess, lSN, eError);
        UIManager.Instance?.MainUI?.CheckQFImg(bSuccess, StoredSerial(), eError);
        HDL.Log("@@@QF : QFGetSNDelegate : " + (bSuccess ? "True" : "False") + " _ " + lSN.ToString(CultureInfo.InvariantCulture)
            + " _ " + Engine.Prefs.GetString(SerialKey, "0"));
    }

    /// <summary>The sign-in that a lookup asked for: a failure gives the caller no result and leaves the link as it stands.</summary>
    public void SignCheck(bool bResult)
    {
        QFInit(bResult);
        if (bResult)
        {
            GetMemberSN(GetSNDelegate);
        }
    }

    private IEnumerator GetMemberSNumber(QFDelegate handler)
    {
        cb_blSNCBFN = handler;
        if (sURLGetMemberSNumber.Length == 0)
        {
            HDL.Log("@@@QF GetMemberSNumber : no host is set");
            LookupDone(false, 0, EQFError.Error);
            yield break;
        }
        var url = QFPacket.LookupUrl(sURLGetMemberSNumber, _cSN, _gSN, _gameAccountTypeID);
        HDL.Log("@@@QF GetMemberSNumber : url = " + url);
        using var request = WebRequest.Get(url);
        request.Timeout = ExchangeTimeout;
        _ = request.Send();
        yield return request;
        var part = url[(url.LastIndexOf('/') + 1)..];
        if (request.IsNetworkError || request.IsHttpError)
        {
            HDL.Log("@@@QF : " + part + ": Error: " + request.Error);
            LookupDone(false, 0, EQFError.Error);
            yield break;
        }
        HDL.Log("@@@QF : " + part + ":\nReceived: " + request.Text);
        if (!QFPacket.TryReadSerialReply(request.Text, out var result, out var serial))
        {
            HDL.Log("@@@QF : unreadable reply");
            LookupDone(false, 0, EQFError.Error);
            yield break;
        }
        LookupResult(result, serial);
    }

    // Without a handler (the award sender fetching the current key) the handler of a lookup in flight stays.
    private IEnumerator GameGetDAccountZmcryExec(QFDelegate? handler)
    {
        cb_blSNCBFN = handler ?? cb_blSNCBFN;
        string body;
        try
        {
            body = QFPacket.Envelope(_gSN, QFPacket.LookupInner(_cSN, _gSN, _gameAccountTypeID), aesKey);
        }
        catch (CryptographicException e)
        {
            HDL.Log("@@@QF Exception : " + e.Message);
            LookupDone(false, 0, EQFError.Error);
            yield break;
        }
        HDL.Log("@@@QF GameGetDAccountZmcry : 1");
        if (sGameGetDAccountZmcryUrl.Length == 0)
        {
            HDL.Log("@@@QF Exception : no host is set");
            LookupDone(false, 0, EQFError.Error);
            yield break;
        }
        using var request = WebRequest.Post(sGameGetDAccountZmcryUrl, body, QFPacket.ContentType);
        request.Timeout = ExchangeTimeout;
        _ = request.Send();
        HDL.Log("@@@QF GameGetDAccountZmcry : 2");
        yield return request;
        if (request.IsNetworkError || request.IsHttpError)
        {
            HDL.Log("@@@QF Exception : " + request.Error);
            LookupDone(false, 0, EQFError.Error);
            yield break;
        }
        if (!QFPacket.TryReadEnvelope(request.Text, out var result, out var data))
        {
            HDL.Log("@@@QF Exception : unreadable reply");
            LookupDone(false, 0, EQFError.Error);
            yield break;
        }
        HDL.Log("@@@QF GameGetDAccountZmcry : 3 : " + result.ToString(CultureInfo.InvariantCulture));
        if (result != 1)
        {
            LookupResult(result, 0);
            yield break;
        }
        GameGetDAccountRes reply;
        try
        {
            var inner = QFPacket.Decipher(data, aesKey);
            if (!QFPacket.TryReadLookupInner(inner, out reply))
            {
                HDL.Log("@@@QF Exception : unreadable reply data");
                LookupDone(false, 0, EQFError.Error);
                yield break;
            }
        }
        catch (CryptographicException e)
        {
            HDL.Log("@@@QF Exception : " + e.Message);
            LookupDone(false, 0, EQFError.Error);
            yield break;
        }
        if (reply.dAccountSN > 0)
        {
            dAccount = reply.dAccountSN;
            authKey = reply.auk;
            _keyLost = false;
        }
        LookupResult(1, reply.dAccountSN);
    }

    private void LookupResult(int result, long serial)
    {
        switch (result)
        {
            case 1 when serial > 0:
                LookupDone(true, serial, EQFError.Success);
                HDL.Log("@@@QF : 시리얼넘거 얻어오기 성공");
                break;
            case 1:
                // A success without a member serial links nobody.
                LookupDone(false, 0, EQFError.Error);
                HDL.Log("@@@QF : 에러");
                break;
            case 1001:
                LookupDone(false, 0, EQFError.Error);
                HDL.Log("@@@QF : 올바르지 못한 Request Parameter가 있습니다.");
                break;
            case 10300:
                LookupDone(false, 0, EQFError.NotInterlock);
                HDL.Log("@@@QF : 계정 정보가 존재하지 않습니다. 계정을 연동 해 주세요.");
                break;
            default:
                LookupDone(false, 0, EQFError.Error);
                HDL.Log("@@@QF : 에러");
                break;
        }
    }

    /// <summary>Hands the answer to the handler stored now (a later lookup's handler replaced an earlier one's).</summary>
    private void LookupDone(bool bSuccess, long lSN, EQFError eError)
    {
        var handler = cb_blSNCBFN;
        cb_blSNCBFN = null;
        handler?.Invoke(bSuccess, lSN, eError);
    }
}
