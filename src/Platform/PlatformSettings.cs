namespace Platform;

/// <summary>The settings of the engine layer that the start checks, each declared once; their readers read them from here.</summary>
public static class PlatformSettings
{
    /// <summary>Every setting below, in the order the start checks them.</summary>
    public static readonly SettingList All = new();

    /// <summary>Whether the phone has a connection (<see cref="Device.InternetReachable"/>); on unless set.</summary>
    public static readonly SwitchSetting InternetReachable = All.Switch("Device:InternetReachable", true);

    /// <summary>The folder of the game's store and files (<see cref="Device.DataPath"/>); the system's folder for the game unless set.</summary>
    public static readonly FolderSetting DataPath = All.Folder("Device:DataPath");
}
