using Platform;

namespace Game.Tests.Save;

/// <summary>
/// The settings window's backup and restore buttons as a player presses them, and the message windows they end
/// in (each as its title, its button's label and its text), in any world of the in-game scene; the world's frames
/// are run by <c>tick</c>.
/// </summary>
internal static class SettingsWindow
{
    private static readonly string[] Final = ["저장하기 완료", "불러오기 완료", "저장하기 실패", "불러오기 실패"];

    /// <summary>
    /// Opens the settings window, presses its backup button and says yes, and returns the final message once
    /// closed; the settings window is closed after.
    /// </summary>
    public static (string Title, string Check, string Info) BackUp(Action<int> tick) => Press(tick, upload: true);

    /// <summary>Like <see cref="BackUp"/> with the restore button; closing a restore's final message quits the game.</summary>
    public static (string Title, string Check, string Info) Restore(Action<int> tick) => Press(tick, upload: false);

    /// <summary>Runs frames until a message window shows, closes it by its button and returns what it said.</summary>
    public static (string Title, string Check, string Info) AwaitMessage(Action<int> tick, int frames = 20)
    {
        ArgumentNullException.ThrowIfNull(tick);
        for (var i = 0; i < frames && Top() is null; i++)
        {
            tick(1);
        }
        var shown = Top() ?? throw new Xunit.Sdk.XunitException("no message window came");
        tick(15);
        ((PopUpMessage)PopUpManager.Top!).BTN_Check!.PerformClick();
        tick(15);
        return shown;
    }

    /// <summary>The message window on top, if one is.</summary>
    public static (string Title, string Check, string Info)? Top() => PopUpManager.Top is PopUpMessage m ? (m.TXT_Title!.Text, m.TXT_Check!.Text, m.TXT_Info!.Text) : null;

    private static bool IsFinal() => Top() is { } shown && Final.Contains(shown.Title);

    private static (string Title, string Check, string Info) Press(Action<int> tick, bool upload)
    {
        ArgumentNullException.ThrowIfNull(tick);
        UIManager.Instance!.MainUI!.BTN_Set!.PerformClick();
        tick(10);
        var option = PopUpManager.cStack.OfType<PopUpOption>().Last();
        (upload ? option.BTN_Upload : option.BTN_Download)!.PerformClick();
        tick(10);
        ((PopUpMessage)PopUpManager.Top!).BTN_Check!.PerformClick();
        // The service answers on later frames; a large guild's snapshot takes a few.
        for (var i = 0; i < 300 && !IsFinal(); i++)
        {
            tick(1);
        }
        if (!IsFinal())
        {
            throw new Xunit.Sdk.XunitException("no final message came");
        }
        var done = AwaitMessage(tick, 0);
        if (PopUpManager.cStack.OfType<PopUpOption>().Any())
        {
            InputState.PressBack();
            tick(15);
        }
        return done;
    }
}
