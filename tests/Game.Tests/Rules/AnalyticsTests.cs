/*
 * Checks when Utility.SetEvent hands an event to the messaging service and in what form. Nothing
 * is sent until a TopData component exists with bAnalyticsReady set, so the sending tests call
 * Flags first. The scripted service records what reaches it, and the tests read that record.
 */
using Game;
using Platform;

namespace Game.Tests.Rules;

public sealed class AnalyticsTests : RulesFixture
{
    private readonly ScriptedMessagingService _service;

    public AnalyticsTests()
        : this(new ScriptedMessagingService())
    {
    }

    /// <summary>
    /// The base fixture and the field must share one service instance, so the public constructor
    /// creates it and passes it through here.
    /// </summary>
    private AnalyticsTests(ScriptedMessagingService service)
        : base(messaging: service) => _service = service;

    private TopData Flags(bool ready)
    {
        var flags = Managers.AddComponent<TopData>();
        flags.bAnalyticsReady = ready;
        return flags;
    }

    [Fact]
    public void An_event_is_sent_without_parameters_once_the_service_is_ready()
    {
        Flags(ready: true);
        Utility.SetEvent("재창단", EAnalType.DEFAULT);
        var sent = Assert.Single(_service.Events);
        Assert.Equal("재창단", sent.Name);
        Assert.Empty(sent.Parameters);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Before_the_service_is_ready_events_are_dropped_without_a_log_line(bool flagsExist, bool ready)
    {
        if (flagsExist)
        {
            Flags(ready);
        }
        // Counted just before the call, since starting up may have logged lines already.
        var lines = Engine.DevConsole.Recent.Count;
        Utility.SetEvent("럭키룰렛", EAnalType.DEFAULT);
        Assert.Empty(_service.Events);
        Assert.Equal(lines, Engine.DevConsole.Recent.Count);
    }

    [Fact]
    public void A_map_event_sends_one_text_parameter_per_entry_in_order()
    {
        Flags(ready: true);
        Utility.SetEvent("길드업그레이드", EAnalType.DIC, new Dictionary<string, object> { ["grade"] = "2", ["coin"] = "500" });
        var sent = Assert.Single(_service.Events);
        Assert.Equal(["grade", "coin"], sent.Parameters.Keys);
        Assert.Equal("500", sent.Parameters["coin"]);
    }

    [Fact]
    public void A_map_event_with_a_value_that_is_not_text_is_not_sent()
    {
        Flags(ready: true);
        // The value is an int, not a string, and the whole event is dropped rather than that entry
        // alone. The unknown kind 7 sends nothing either.
        Utility.SetEvent("훈장획득", EAnalType.DIC, new Dictionary<string, object> { ["level"] = 3 });
        Utility.SetEvent("훈장획득", (EAnalType)7);
        Assert.Empty(_service.Events);
    }
}
