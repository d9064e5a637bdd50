using Platform;

namespace Game.Host;

/// <summary>The host's settings that the start checks, each declared once with its kind and default; their readers read them from here.</summary>
internal static class HostSettings
{
    /// <summary>Every setting below, in the order the start checks them.</summary>
    public static readonly SettingList All = new();

    /// <summary>Whether the game has its page; yes unless set.</summary>
    public static readonly SwitchSetting PageEnabled = All.Switch("Viewer:Enabled", true);

    /// <summary>A developer's start on the bare ad test scene instead of the title; off unless set.</summary>
    public static readonly SwitchSetting AdTestScene = All.Switch("Host:AdTestScene");

    /// <summary>Whether the console takes the developer's debug lines; as the build was compiled unless set.</summary>
    public static readonly SwitchSetting DebugBuild = All.Switch("Host:DebugBuild", IsDebugCompile());

    public static readonly WholeSetting FramesPerSecond = All.Whole("Host:FramesPerSecond", 1, 240, 60);

    /// <summary>The page's port (0 takes a free one); checked only when the game has its page.</summary>
    public static readonly WholeSetting PagePort = All.Port("Viewer:Port", 5080, onlyWhen: PageEnabled);

    private static bool IsDebugCompile()
    {
#if DEBUG
        return true;
#else
        return false;
#endif
    }
}
