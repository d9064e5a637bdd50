namespace Game;

/// <summary>
/// The life of one playing sound: follows the player's music or effect switch every frame, waits the row's
/// start delay, plays, replays the row's number of times, pauses or replaces the tune, and asks the manager
/// to delete it when done.
/// </summary>
public class SoundController : Behaviour
{
    public int nID;
    public SoundSource? AS;
    public SoundClip? AC;
    public SoundTableData? STD;
    public bool bBGMFlag;
    public bool bLoop;
    public float fPlay_Delay_Time;
    public float fPlay_Delay_Timer;
    public float fRepeat_Delay_Time;
    public float fRepeat_Delay_Timer;
    public int nRepeatCnt;
    public bool bPlayFlag;
    public bool bPauseFlag;
    public bool fDestroyFlag;

    protected override void OnStart()
    {
        if (STD is null)
        {
            fDestroyFlag = true;
            return;
        }
        bBGMFlag = STD.eType == ESoundType.BGM;
        bLoop = STD.bLoop;
        fPlay_Delay_Time = STD.fPlayDelayTime;
        fRepeat_Delay_Time = STD.fRepeatDelayTime;
        AS = GetComponent<SoundSource>();
        if (AS is not null)
        {
            AS.Clip = AC;
            AS.Loop = bLoop;
        }
        fPlay_Delay_Timer = 0;
        fRepeat_Delay_Timer = 0;
    }

    protected override void OnUpdate()
    {
        if (fDestroyFlag || STD is null || AS is null)
        {
            return;
        }
        // The volume is set before any play, so a sound never starts loud under a switched-off setting.
        var target = Volume(bBGMFlag);
        if (AS.Volume != target)
        {
            AS.Volume = target;
        }
        var dt = GameTime.DeltaTime;
        fPlay_Delay_Timer += dt;
        if (!bPlayFlag)
        {
            if (fPlay_Delay_Timer >= fPlay_Delay_Time)
            {
                bPlayFlag = true;
                PlaySource();
                if (STD.eBGMPauseType == EBGMPauseType.BGM_CHANGE)
                {
                    SoundManager.Instance?.ChangeBGM(nID);
                }
                else if (STD.eBGMPauseType == EBGMPauseType.BGM_PAUSE)
                {
                    SoundManager.Instance?.PauseBGM();
                }
            }
            return;
        }
        if (bLoop || bPauseFlag || AS.IsPlaying)
        {
            return;
        }
        if (nRepeatCnt < STD.nRepeatValue)
        {
            fRepeat_Delay_Timer += dt;
            if (fRepeat_Delay_Timer >= fRepeat_Delay_Time)
            {
                PlaySource();
                fRepeat_Delay_Timer = 0;
                nRepeatCnt++;
            }
            return;
        }
        fDestroyFlag = true;
        var manager = SoundManager.Instance;
        if (manager is null)
        {
            DestroySound();
            return;
        }
        if (STD.eBGMPauseType == EBGMPauseType.BGM_PAUSE)
        {
            manager.ResumeBGM();
        }
        manager.DeleteSound(nID);
        if (STD.eBGMPauseType == EBGMPauseType.BGM_CHANGE)
        {
            manager.PlayBGM();
        }
    }

    /// <summary>A sound without a clip runs its course in silence.</summary>
    private void PlaySource()
    {
        if (AS?.Clip is not null)
        {
            AS.Play();
        }
    }

    public void PauseSound()
    {
        AS?.Pause();
        bPauseFlag = true;
    }

    public void ResumeSound()
    {
        AS?.Resume();
        bPauseFlag = false;
    }

    public void DestroySound()
    {
        fDestroyFlag = true;
        AS?.Stop();
        Engine.Destroy(GameObject);
    }

    /// <summary>The player's music volume for a tune, the effect volume for anything else; full before the player state exists.</summary>
    private static float Volume(bool bgm)
    {
        var player = PlayerInfo.Instance;
        if (player is null)
        {
            return 1f;
        }
        return bgm ? player.fBGMVolume : player.fSNEFVolume;
    }
}
