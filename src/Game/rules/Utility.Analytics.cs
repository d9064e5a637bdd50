namespace Game;

// The one call through which the game sends analytics events; events wait for the service's start-up check.
public partial class Utility
{
    /// <summary>
    /// Sends an analytics event, without parameters (DEFAULT) or with one text parameter per map entry (DIC).
    /// Dropped silently while the flags object is missing or the service has not passed its start-up check. An
    /// event of a saved step goes once the step is on disk.
    /// </summary>
    public static void SetEvent(string name, EAnalType kind, IReadOnlyDictionary<string, object>? parameters = null)
        => RecordManager.SendAfterCommit(() => SendEvent(name, kind, parameters));

    private static void SendEvent(string name, EAnalType kind, IReadOnlyDictionary<string, object>? parameters)
    {
        if (TopData.Instance is not { bAnalyticsReady: true })
        {
            return;
        }
        HDL.Log(EORDER.LV5, "ANALYTICS EVENT", kind, name);
        switch (kind)
        {
            case EAnalType.DEFAULT:
                HDL.Log(EORDER.LV5, "ANALYTICS SEND", kind, name);
                Services.Messaging.LogEvent(name);
                break;
            case EAnalType.DIC:
                var texts = new Dictionary<string, object>();
                foreach (var (key, value) in parameters ?? new Dictionary<string, object>())
                {
                    if (value is not string)
                    {
                        HDL.LogError("analytics parameter is not a text", name, key);
                        return;
                    }
                    texts[key] = value;
                }
                Services.Messaging.LogEvent(name, texts);
                break;
            default:
                break;
        }
    }
}
