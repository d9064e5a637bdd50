/*
 * Runs the settings window over state that lives elsewhere: PlayerInfo holds the switches,
 * RecordManager records them, and the social, ads and pop-up managers act for many of the buttons.
 * StartDirection fills the labels, sets the toggles from PlayerInfo and then wires the handlers. A
 * switch handler changes PlayerInfo and calls Renew, while SaveSettings runs on closing or on a
 * confirmed quit. Upload, download, reset and quit go through Ask, which opens a message window
 * and hands the answer to a MsgReturn method, so nothing happens before a CHECK result.
 */
using System.Net;

namespace Game;

/// <summary>
/// The settings window: the music, effect and alert switches (acting at once in memory), the games-service
/// entries, cloud backup and restore, the data reset, statistics, quitting, the contact mail, the how-to-play
/// window and the privacy page. Opening it reports the two leaderboard scores.
/// </summary>
public class PopUpOption : IPopUp
{
    public const string ContactMailSetting = "Option:ContactMail";
    public const string PrivacyUrlSetting = "Option:PrivacyUrl";
    public const string NoMailNotice = "아직 문의 메일 주소가 설정되지 않았습니다.";

    public static readonly Rgba OnColour = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Channels run from 0 to 1; these are 101, 137 and 85 out of 255, a dull green at full
    /// opacity.
    /// </summary>
    public static readonly Rgba OffColour = new(0.39607844f, 0.5372549f, 0.33333334f, 1f);

    /// <summary>
    /// A widget may be null, so code here reaches toggles through a null test and SwitchLook
    /// returns early on a missing label.
    /// </summary>
    public Label? TXT_Title;
    public Button? BTN_Exit;
    public Toggle? TOG_BGM;
    public Toggle? TOG_SNEF;
    public Toggle? TOG_Alert;
    public Label? TXT_BGM;
    public Label? TXT_SNEF;
    public Label? TXT_Alert;
    public Button? BTN_Achievemnet;
    public Button? BTN_Rank;
    public Button? BTN_Reset;
    public Button? BTN_Stats;
    public Button? BTN_Upload;
    public Button? BTN_Download;
    public Button? BTN_Quit;
    public Button? BTN_Contact;
    public Button? BTN_Language;
    public Button? BTN_Guide;
    public Button? BTN_Terms;
    public Label? TXT_Achievemnet;
    public Label? TXT_Rank;
    public Label? TXT_Reset;
    public Label? TXT_Stats;
    public Label? TXT_Upload;
    public Label? TXT_Download;
    public Label? TXT_Quit;
    public Label? TXT_Contact;
    public Label? TXT_Language;
    public Label? TXT_Guide;
    public Label? TXT_Terms;

    public override void StartDirection()
    {
        SetText(TXT_Title, "설정");
        // The " on" in these three texts is provisional: SwitchLook rewrites them below from the
        // real settings.
        SetText(TXT_BGM, "배경음 on");
        SetText(TXT_SNEF, "효과음 on");
        SetText(TXT_Alert, "알림 on");
        SetText(TXT_Achievemnet, "업적");
        SetText(TXT_Rank, "랭킹");
        SetText(TXT_Reset, "초기화");
        SetText(TXT_Stats, "기록\n통계");
        SetText(TXT_Upload, "저장하기");
        SetText(TXT_Download, "불러오기");
        SetText(TXT_Quit, "게임종료");
        SetText(TXT_Contact, "게임문의");
        SetText(TXT_Language, "언어선택");
        SetText(TXT_Guide, "게임방법");
        SetText(TXT_Terms, "개인정보 보호정책");

        var player = PlayerInfo.Instance;
        // Without a player all three switches count as on, so the window still opens with a
        // consistent look.
        var (bgm, snef, alert) = player is null ? (true, true, true) : (player.bBGM, player.bSNEF, player.bAlert);
        // A switch's toggle is on while its setting is off.
        TOG_BGM?.SetValue(!bgm, false);
        TOG_SNEF?.SetValue(!snef, false);
        TOG_Alert?.SetValue(!alert, false);

        SetDelegate(BTN_Exit, ExitButton);
        SetDelegate(BTN_Achievemnet, Achievemnet);
        SetDelegate(BTN_Rank, Rank);
        SetDelegate(BTN_Upload, Upload);
        SetDelegate(BTN_Download, Download);
        SetDelegate(BTN_Reset, Reset);
        SetDelegate(BTN_Stats, Stats);
        SetDelegate(BTN_Quit, GameExit);
        SetDelegate(BTN_Contact, Contact);
        SetDelegate(BTN_Language, Language);
        SetDelegate(BTN_Guide, Guide);
        SetDelegate(BTN_Terms, Terms);
        // The switch handlers are added after the starting values are set; run by those, they
        // would click and renew records though the player had touched nothing.
        TOG_BGM?.Changed.Add(BGM);
        TOG_SNEF?.Changed.Add(SNEF);
        TOG_Alert?.Changed.Add(Alert);

        SwitchLook(TXT_BGM, bgm, "배경음");
        SwitchLook(TXT_SNEF, snef, "효과음");
        SwitchLook(TXT_Alert, alert, "알림");

        RankingSet();
        if (player is not null)
        {
            // The tap count is read from the player's statistics, so without a player only
            // RankingSet is called.
            SocialManager.Instance?.SetBestScore(SocialManager.LeaderBoardType.TAP_COUNT, player.cStatsInfo.nTabCount);
        }
    }

    /// <summary>Closes and writes the whole base record, the three switches among it.</summary>
    public void ExitButton()
    {
        // While input is blocked the press is dropped whole: no sound, no closing, no save.
        if (!bInputPossible)
        {
            return;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        Close(PopUpResultType.EXIT);
        SaveSettings();
    }

    /// <summary>The back key closes as the exit button does, so a switch changed here is never lost.</summary>
    public override void BackKeyExit()
    {
        // Unlike the exit button, this path neither tests bInputPossible nor plays the click.
        Close(PopUpResultType.EXIT);
        SaveSettings();
    }

    public void Achievemnet()
    {
        if (Gate())
        {
            SocialManager.Instance?.ShowAchievements();
        }
    }

    public void Rank()
    {
        if (Gate())
        {
            AdsManager.Instance?.ClickToRanking(SocialManager.LeaderBoardType.TOTAL_ATTACK);
        }
    }

    public void Upload()
    {
        if (Gate())
        {
            // Only asks; the upload starts in MsgReturn_Upload once the player confirms.
            Ask("저장하기", "현재 플레이 데이터를\n서버에 업로드합니다.", MsgReturn_Upload);
        }
    }

    public void Download()
    {
        if (Gate())
        {
            Ask("불러오기", "저장된 데이터를 불러옵니다.\n(플레이 중인 데이터는 삭제)", MsgReturn_Download);
        }
    }

    public void Reset()
    {
        if (Gate())
        {
            // First of two questions: a yes leads to MsgReturn_Reset, which asks again, and only
            // the second yes erases anything.
            Ask("초기화", "모든 게임 데이터가 지워지고\n처음부터 게임을 다시 시작합니다.\n신중하게 결정하십시오!", MsgReturn_Reset);
        }
    }

    public void Stats()
    {
        if (Gate())
        {
            PopUpManager.ExecutePopUp(PopUpType.STATS);
        }
    }

    public void GameExit() => Ask("게임 종료", "게임을 종료하시겠습니까?", MsgReturn_Exit);

    public void Contact() => OnClickEvent();

    public void Language()
    {
    }

    public void Guide() => PopUpManager.ExecutePopUp(PopUpType.GUIDE);

    public void Terms()
    {
        var url = Engine.Settings.GetString(PrivacyUrlSetting);
        if (url.Length == 0)
        {
            Engine.DevConsole.Warning("No address is set for " + PrivacyUrlSetting + ".");
            // The Game prefix is needed because plain Terms means this class's own method here.
            Notice(Game.Terms.NoPageNotice);
            return;
        }
        Engine.Device.OpenUrl(url);
    }

    public void BGM()
    {
        // Gate is tested first, so an accepted press clicks even when the player or toggle is
        // missing and nothing else follows.
        if (!Gate() || PlayerInfo.Instance is not { } player || TOG_BGM is null)
        {
            return;
        }
        // The toggle is the inverse of the setting: Value true gives bBGM false, volume 0 and the
        // label "배경음 off" in OffColour.
        player.bBGM = !TOG_BGM.Value;
        // The volume is only ever set to 0 or 1 here, so a level in between would be overwritten.
        player.fBGMVolume = player.bBGM ? 1f : 0f;
        // Called after both fields are set, so the player already holds the new state.
        RecordManager.Instance?.Renew(SaveCategory.BGM);
        SwitchLook(TXT_BGM, player.bBGM, "배경음");
    }

    public void SNEF()
    {
        if (!Gate() || PlayerInfo.Instance is not { } player || TOG_SNEF is null)
        {
            return;
        }
        // Same inversion and order as in BGM, for the effect switch and its volume.
        player.bSNEF = !TOG_SNEF.Value;
        player.fSNEFVolume = player.bSNEF ? 1f : 0f;
        RecordManager.Instance?.Renew(SaveCategory.SNEF);
        SwitchLook(TXT_SNEF, player.bSNEF, "효과음");
    }

    public void Alert()
    {
        if (!Gate() || PlayerInfo.Instance is not { } player || TOG_Alert is null)
        {
            return;
        }
        // Inverted like the other two, but alerts have no volume to keep in step.
        player.bAlert = !TOG_Alert.Value;
        RecordManager.Instance?.Renew(SaveCategory.ALERT);
        SwitchLook(TXT_Alert, player.bAlert, "알림");
    }

    public void MsgReturn_Upload(PopUpResultType result, object[] values)
    {
        if (result == PopUpResultType.CHECK)
        {
            SocialManager.Instance?.DataSave();
        }
    }

    public void MsgReturn_Download(PopUpResultType result, object[] values)
    {
        if (result == PopUpResultType.CHECK)
        {
            // The question before this has told the player that the data now in play is deleted.
            SocialManager.Instance?.DataLoad();
        }
    }

    public void MsgReturn_Reset(PopUpResultType result, object[] values)
    {
        if (result == PopUpResultType.CHECK)
        {
            Ask("초기화", "정말 초기화를 진행하시겠습니까?", MsgReturn_Reset_Choice);
        }
    }

    /// <summary>The second yes to the reset: the store is marked for erasure and the game quits at once.</summary>
    public void MsgReturn_Reset_Choice(PopUpResultType result, object[] values)
    {
        if (result != PopUpResultType.CHECK)
        {
            return;
        }
        // The reset must come before the quit. SaveSettings is not called here, unlike in
        // MsgReturn_Exit, as the player has just agreed to lose this data.
        PlayerInfo.Instance?.DataReset();
        Engine.Device.Quit();
    }

    /// <summary>Quits; the switches are written first, as the exit button would have.</summary>
    public void MsgReturn_Exit(PopUpResultType result, object[] values)
    {
        if (result != PopUpResultType.CHECK)
        {
            return;
        }
        SaveSettings();
        Engine.Device.Quit();
    }

    /// <summary>Opens the contact mail with a subject and a body that carries the device model and system.</summary>
    public void OnClickEvent()
    {
        // Escaping keeps blanks, line breaks and "&" from breaking the link. "a / b" is encoded as
        // "a+%2F+b" and ends as "a%20%2F%20b"; a real plus is already "%2B" by then, so the
        // replacement touches only blanks. Mail links read "+" literally, hence "%20".
        var subject = EscapeURL("버그 리포트 / 기타 문의사항");
        var body = EscapeURL("이 곳에 내용을 작성해주세요.\n\n\n\n________Device Model : " + Engine.Device.DeviceModel
            + "\n\nDevice OS : " + Engine.Device.OperatingSystem + "\n\n________");
        var address = Engine.Settings.GetString(ContactMailSetting);
        if (address.Length == 0)
        {
            Engine.DevConsole.Warning("No address is set for " + ContactMailSetting + ".");
            Notice(NoMailNotice);
            return;
        }
        // The address goes in as it is, so the setting must hold text already valid in a mail
        // link.
        Engine.Device.OpenUrl("mailto:" + address + "?subject=" + subject + "&body=" + body);
    }

    /// <summary>The text escaped as a form value, then with every "+" (a blank) written "%20".</summary>
    public static string EscapeURL(string text) => WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>
    /// Returns whether the press may act, and plays the click only if so; call it once per press.
    /// GameExit, Contact, Guide and Terms do not pass through it.
    /// </summary>
    private bool Gate()
    {
        if (!bInputPossible)
        {
            return false;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        return true;
    }

    private static void SaveSettings() => RecordManager.Instance?.Save_Base(false);

    /// <summary>A notice over the window: the link has nowhere to go.</summary>
    private static void Notice(string text)
    {
        // If no PopUpMessage comes back, the text is dropped; callers have already logged the
        // warning.
        if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage message)
        {
            message.SetMessage(Game.Terms.NoticeTitle, "확인", text);
        }
    }

    /// <summary>
    /// The handler is attached for CHECK only. If the message window does not open, nothing is
    /// attached and the action simply does not happen.
    /// </summary>
    private static void Ask(string title, string text, EventMessage handler)
    {
        if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage message)
        {
            message.SetMessage(title, "확인", text);
            message.PopUpDelegate(PopUpResultType.CHECK, handler);
        }
    }

    /// <summary>
    /// The name comes without its state: "효과음" with on false gives "효과음 off".
    /// </summary>
    private static void SwitchLook(Label? label, bool on, string name)
    {
        if (label is null)
        {
            return;
        }
        label.Color = on ? OnColour : OffColour;
        label.Text = name + (on ? " on" : " off");
    }
}
