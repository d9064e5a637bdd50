/*
 * Copies its switches into the static HDL log once, on creation, then watches the touch count on
 * each update. Switches changed later do not reach HDL, except through the level map, which both
 * sides share. The mail switch is also read here on every update, and HDL.LogSendMail tests its
 * own copy again.
 */
using System.Globalization;

namespace Game;

/// <summary>
/// Sets up the developer log from the switches on its object, which survives scene loads, and mails the
/// log when four or more fingers touch the screen, at most once every 5 seconds of game time.
/// </summary>
public sealed class KX_Debug : Behaviour
{
    private const float MailCoolDown = 5f;

    public bool bHDLLock;
    public bool bOnlyDebugBuildLog;
    public bool bAlwaysLog = true;
    public bool bLogToConsole = true;
    public bool bLogSendMail;
    public bool bLV0 = true;
    public bool bLV1 = true;
    public bool bLV2 = true;
    public bool bLV3 = true;
    public bool bLV4 = true;
    public bool bLV5 = true;
    public bool bLV6 = true;
    public bool bLV7 = true;
    public bool bLV8 = true;
    public bool bLV9 = true;
    public Dictionary<EORDER, bool> dic_eLog = [];
    public string sLog = "";
    /// <summary>
    /// Seconds left until the next mail may go; it keeps falling below zero, and any value of zero
    /// or less means ready.
    /// </summary>
    public float fTime;

    protected override void OnCreate()
    {
        Engine.KeepAcrossLoads(GameObject);
        HDL.bHDLLock = bHDLLock;
        HDL.bOnlyDebugBuildLog = bOnlyDebugBuildLog;
        HDL.bAlwaysLog = bAlwaysLog;
        HDL.bLogToConsole = bLogToConsole;
        HDL.bLogSendMail = bLogSendMail;
        // Makes HDL put the log file in the device's persistent data folder instead of the editor
        // folder.
        HDL.ePlatform = EPLATFORM.ANDROID;
        // These levels decide console output only while bAlwaysLog is off; HDL keeps the lines in
        // memory either way.
        dic_eLog[EORDER.LV0] = bLV0;
        dic_eLog[EORDER.LV1] = bLV1;
        dic_eLog[EORDER.LV2] = bLV2;
        dic_eLog[EORDER.LV3] = bLV3;
        dic_eLog[EORDER.LV4] = bLV4;
        dic_eLog[EORDER.LV5] = bLV5;
        dic_eLog[EORDER.LV6] = bLV6;
        dic_eLog[EORDER.LV7] = bLV7;
        dic_eLog[EORDER.LV8] = bLV8;
        dic_eLog[EORDER.LV9] = bLV9;
        HDL.LogSet(dic_eLog);
    }

    protected override void OnUpdate()
    {
        // With mailing off the countdown stands still too.
        if (!bLogSendMail)
        {
            return;
        }
        if (InputState.TouchCount > 3)
        {
            Engine.DevConsole.Log("TOUCH : " + fTime.ToString(CultureInfo.InvariantCulture));
            if (fTime <= 0)
            {
                // Set before the call because LogSendMail can throw on a bad setting; the wait
                // then still holds, and fingers left on the screen do not retry on the next
                // update. At 0.02 seconds an update, 5 lasts about 250 updates.
                fTime = MailCoolDown;
                HDL.LogSendMail();
            }
        }
        fTime -= GameTime.DeltaTime;
    }
}
