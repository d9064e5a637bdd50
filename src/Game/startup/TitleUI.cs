using System.Collections;

namespace Game;

/// <summary>
/// The title screen: one frame after it starts it runs the messaging and analytics dependency check, and
/// 0.5 s after the check has answered it runs the consent gate; meanwhile the game's templates are built.
/// </summary>
public class TitleUI : Behaviour
{
    /// <summary>The consent panel, inactive until the gate needs it.</summary>
    public GameObject? obj_Terms;

    protected override void OnStart()
    {
        StartStep(Intro());
        StartStep(RegisterTemplates());
    }

    /// <summary>The game's templates a group a frame from the title's second frame; what the title leaves is built at its first use.</summary>
    private static IEnumerator RegisterTemplates()
    {
        yield return null;
        while (Engine.Templates.RegisterNextLater())
        {
            yield return null;
        }
    }

    private IEnumerator Intro()
    {
        yield return null;
        // The service may answer on a worker thread: its answer only travels to the main loop from there.
        Services.Messaging.CheckDependencies(status => MainThread.Post(() => DependencyChecked(status)));
        yield return null;
    }

    private void DependencyChecked(DependencyStatus status)
    {
        if (!this.Exists())
        {
            return;
        }
        var ready = status == DependencyStatus.Available;
        if (ready)
        {
            Services.Messaging.TokenReceived += OnTokenReceived;
            Services.Messaging.MessageReceived += OnMessageReceived;
        }
        else
        {
            Engine.DevConsole.Log("Push messaging and analytics are off for this run.");
            Engine.DevConsole.Error("Could not resolve all messaging dependencies: " + status);
        }
        if (TopData.Instance.Exists())
        {
            TopData.Instance!.bAnalyticsReady = ready;
        }
        Invoke(nameof(TitleScene), 0.5f);
    }

    /// <summary>The consent gate: with consent stored the persistent root loads, otherwise the panel shows.</summary>
    public void TitleScene()
    {
        if (Engine.Prefs.GetInt(Terms.AgreeKey, 0) != 0)
        {
            Engine.Scenes.Load(GameScenes.DontDestroyScene);
            return;
        }
        if (obj_Terms is null)
        {
            return;
        }
        obj_Terms.SetActive(true);
        obj_Terms.GetComponent<Terms>()?.SetTerms(TermsAgree);
    }

    public void TermsAgree() => Engine.Scenes.Load(GameScenes.DontDestroyScene);

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var token = MaskToken(e.Token);
        MainThread.Post(() => HDL.Log("Received Registration Token: " + token));
    }

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var from = e.From;
        MainThread.Post(() => HDL.Log("Received a new message from: " + from));
    }

    /// <summary>The registration token identifies the device to the push service, so the log keeps only its head.</summary>
    public static string MaskToken(string token)
    {
        if (string.IsNullOrEmpty(token))
        {
            return "";
        }
        return token.Length <= 8 ? new string('*', token.Length) : string.Concat(token.AsSpan(0, 4), "****");
    }
}
