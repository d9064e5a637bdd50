using System.Text;
using System.Globalization;

namespace Game;

/// <summary>
/// The game's settings that the start checks, each declared once with its kind and default; their readers read
/// them from here.
/// </summary>
public static class GameSettings
{
    /// <summary>Every setting below, in the order the start checks them.</summary>
    public static readonly SettingList All = new();

    /// <summary>
    /// The save secret that keys the record cipher: 8 printable ASCII characters. A store written with one secret
    /// cannot be read with another, so a missing or malformed one is refused rather than replaced.
    /// </summary>
    public static readonly TextSetting SaveSecret = All.Text(SC.SAVE_SECRET_KEY_SETTING,
        s => s.Length == 8 && s.All(ch => ch is > ' ' and <= '~'),
        "The setting " + SC.SAVE_SECRET_KEY_SETTING + " must hold the save secret: 8 printable ASCII characters.", secret: true);

    /// <summary>The cipher password: its first <see cref="MyAES.KeyLength"/> characters are the static key.</summary>
    public static readonly TextSetting CipherPassword = All.Text(MyAES.PasswordSetting,
        s => s.Length >= MyAES.KeyLength && Ascii.IsValid(s),
        string.Create(CultureInfo.InvariantCulture,
            $"The cipher password setting '{MyAES.PasswordSetting}' must be ASCII text of at least {MyAES.KeyLength} characters; it is missing or malformed."),
        secret: true);

    /// <summary>Developer switch: erase the whole preferences store at every start (<see cref="TopData.bReset"/>).</summary>
    public static readonly SwitchSetting Reset = All.Switch("TopData:Reset");

    /// <summary>Developer switch: the cheat panel (<see cref="TopData.bCheat"/>).</summary>
    public static readonly SwitchSetting Cheat = All.Switch("TopData:Cheat");

    /// <summary>Ask the geo-IP service for the country at start (<see cref="TopData.bQFFlag"/>).</summary>
    public static readonly SwitchSetting GeoLookup = All.Switch("TopData:GeoLookup");

    /// <summary>The reward-points client's starting value (<see cref="TopData.bQuillfair"/>).</summary>
    public static readonly SwitchSetting Quillfair = All.Switch("TopData:Quillfair");

    /// <summary>The reward-points service's test configuration (<see cref="QFManager.bTest"/>).</summary>
    public static readonly SwitchSetting RewardPointsTest = All.Switch(QFManager.SettingsSection + "Test");

    /// <summary>The reward-points lookup and award in the enciphered form (<see cref="QFManager.bEncryption"/>).</summary>
    public static readonly SwitchSetting RewardPointsEncryption = All.Switch(QFManager.SettingsSection + "Encryption");

    /// <summary>Seconds that connecting and each exchange with the mail server may take; the send blocks the frame.</summary>
    public static readonly NumberSetting MailTimeout = All.Positive(Hexalune.EMailSender.TimeoutSetting, 600f, 10f);
}
