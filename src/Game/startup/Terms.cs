namespace Game;

/// <summary>A callback without arguments.</summary>
public delegate void VoidDelegate();

/// <summary>
/// The consent panel: two toggles (privacy statement, terms of service), a link button beside each and an
/// exit button. Consent is stored once both toggles are on. A link without an address says so in a notice of
/// the panel's own, since the title has no window manager yet.
/// </summary>
public class Terms : Behaviour
{
    public const string AgreeKey = "Agree";
    public const string NoticeTitle = "알림";
    public const string NoPageNotice = "아직 페이지 주소가 설정되지 않았습니다.";

    public Toggle? tog_PrivacyStatement;
    public Toggle? tog_TermsOfService;
    public Button? btn_PrivacyStatement;
    public Button? btn_TermsOfService;
    public Button? btn_exit;
    public GameObject? obj_Notice;
    public Label? TXT_Notice;
    public Button? btn_NoticeCheck;
    public VoidDelegate? cFunc;

    protected override void OnStart()
    {
        btn_exit?.Click.Add(ExitGame);
        tog_PrivacyStatement?.Changed.Add(PrivacyStatement);
        tog_TermsOfService?.Changed.Add(TermsOfService);
        btn_PrivacyStatement?.Click.Add(PrivacyStatementLink);
        btn_TermsOfService?.Click.Add(TermsOfServiceLink);
        btn_NoticeCheck?.Click.Add(CloseNotice);
    }

    public void SetTerms(VoidDelegate func) => cFunc = func;

    public void PrivacyStatement() => CheckAgree();

    public void TermsOfService() => CheckAgree();

    /// <summary>Stores consent and hands over once both toggles are on; a toggle turned off records nothing.</summary>
    public void CheckAgree()
    {
        if (tog_PrivacyStatement is not { Value: true } || tog_TermsOfService is not { Value: true })
        {
            return;
        }
        Engine.Prefs.SetInt(AgreeKey, 1);
        cFunc?.Invoke();
        Engine.DestroyImmediate(GameObject);
    }

    public void ExitGame()
    {
        Engine.Device.Quit();
        Engine.DestroyImmediate(GameObject);
    }

    public void PrivacyStatementLink() => OpenPage("Terms:PrivacyStatementUrl");

    public void TermsOfServiceLink() => OpenPage("Terms:TermsOfServiceUrl");

    public void CloseNotice() => obj_Notice?.SetActive(false);

    private void OpenPage(string setting)
    {
        var url = Engine.Settings.GetString(setting);
        if (url.Length == 0)
        {
            Engine.DevConsole.Warning("No address is set for " + setting + ".");
            if (TXT_Notice is not null)
            {
                TXT_Notice.Text = NoPageNotice;
            }
            obj_Notice?.SetActive(true);
            return;
        }
        Engine.Device.OpenUrl(url);
    }
}
