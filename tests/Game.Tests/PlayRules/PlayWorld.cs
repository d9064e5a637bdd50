using Game;
using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// The in-game scene with the tables, the shared functions, the record store, the window layer and the player
/// state, in the test world with a scripted random source. With screens it is the game's
/// own in-game scene, whose screen manager makes the HUD and the tab screens. <see cref="Restart"/> starts a
/// new run on the same store.
/// </summary>
internal sealed class PlayWorld : IDisposable
{
    public static readonly TimeZoneInfo Zone = TestWorld.Zone;
    public static readonly DateTime Morning = TestWorld.Morning;

    private readonly bool _screens;
    private readonly string? _storeFile;
    private readonly MemoryPreferences _memory = new();
    private readonly IAdsService? _ads;
    private readonly IMessagingService? _messaging;
    private readonly IReadOnlyDictionary<string, string>? _tables;
    private readonly string? _cloud;
    private TestWorld _world = null!;

    private PlayWorld(FakeTimeProvider clock, bool screens, string? storeFile, IAdsService? ads, IMessagingService? messaging, IReadOnlyDictionary<string, string>? tables = null, string? cloud = null)
    {
        Clock = clock;
        _screens = screens;
        _storeFile = storeFile;
        (_ads, _messaging) = (ads, messaging);
        _tables = tables;
        _cloud = cloud;
        Boot();
    }

    public FakeTimeProvider Clock { get; private set; }

    public ScriptedRandom Random { get; private set; } = new();

    public PlayerInfo Player => PlayerInfo.Instance!;

    /// <summary>
    /// Starts the world; a service given takes its slot in this run and in every restart, and so do the tables given
    /// (by name, as <see cref="PlayTables"/> names them) in place of the play tables of those names.
    /// </summary>
    public static PlayWorld Start(DateTime? now = null, bool screens = false, string? storeFile = null, IAdsService? ads = null, IMessagingService? messaging = null,
        IReadOnlyDictionary<string, string>? tables = null)
        => new(TestWorld.ClockAt(now ?? Morning), screens, storeFile, ads, messaging, tables);

    /// <summary>Starts the world with the device clock at an instant in a time zone.</summary>
    public static PlayWorld StartIn(DateTimeOffset instant, TimeZoneInfo zone, string? storeFile = null)
    {
        var clock = new FakeTimeProvider(instant.ToUniversalTime());
        clock.SetLocalTimeZone(zone);
        return new(clock, false, storeFile, null, null);
    }

    /// <summary>
    /// Starts the game's own in-game scene on a store file with the device clock at an instant in a time zone, the
    /// player signed in to a games service that keeps its saved games in <paramref name="cloud"/>, which the worlds
    /// of other devices may share: the settings window backs up and restores (see <c>Save.SettingsWindow</c>).
    /// </summary>
    public static PlayWorld StartWithCloud(DateTimeOffset instant, TimeZoneInfo zone, string storeFile, string cloud)
    {
        var clock = new FakeTimeProvider(instant.ToUniversalTime());
        clock.SetLocalTimeZone(zone);
        return new(clock, true, storeFile, null, null, null, cloud);
    }

    public void Tick(int frames = 1) => _world.Tick(frames);

    public void Advance(double seconds) => Clock.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Ends the run and starts the game again on the same store, as after closing and reopening it.</summary>
    public void Restart()
    {
        _world.Dispose();
        Boot();
    }

    /// <summary>Starts the game again on the same store with the device clock set to a local time, earlier or later.</summary>
    public void RestartAt(DateTime local)
    {
        _world.Dispose();
        Clock = TestWorld.ClockAt(local);
        Boot();
    }

    /// <summary>Starts the game again on the same store with the device clock at an instant in a time zone.</summary>
    public void RestartIn(DateTimeOffset instant, TimeZoneInfo zone)
    {
        _world.Dispose();
        Clock = new FakeTimeProvider(instant.ToUniversalTime());
        Clock.SetLocalTimeZone(zone);
        Boot();
    }

    /// <summary>The local time of the device clock.</summary>
    public DateTime Now => Clock.GetLocalNow().DateTime;

    public SlotInfo Slot(MissionType eType, int nIndex) => Player.dicSlot[eType].Single(s => s.nIndex == nIndex);

    /// <summary>Starts a ready mission slot with a crew of the given members, as the crew picker does.</summary>
    public void StartMission(MissionType eType, int nSlot, int nAttack, long nWork, params int[] members)
    {
        var request = new MissionStart { nSlotIndex = nSlot, eMissionType = eType, nTotalAttack = nAttack, nSuccessRate = 100, uTrainingValue = nWork };
        request.SoldierList.AddRange(members);
        Player.DefaultSlotStart(request);
    }

    /// <summary>The stored text of a record, or none.</summary>
    public static string? Stored(string sRecord) => RecordManager.LoadInfo(sRecord);

    public static T? Screen<T>(UIType eType) where T : IUIBase => UIManager.Instance!.GetUI(eType) as T;

    /// <summary>The window on top of the stack, or none.</summary>
    public static IPopUp? TopPopUp() => PopUpManager.cStack.LastOrDefault(p => p.IsAlive);

    public void Dispose() => _world.Dispose();

    private void Boot()
    {
        Random = new ScriptedRandom();
        var games = _cloud is null ? null : new ScriptedGamesService(_cloud, "Player1");
        var settings = _cloud is null ? null : new Settings().Set("Save:SecretKey", TestWorld.Secret).Set(MyAES.PasswordSetting, "uO7eKce6qkG6EMfRXZEaXTQ9vpqRTmpg4");
        _world = _storeFile is null
            ? TestWorld.Start(new() { Clock = Clock, Random = Random, Prefs = _memory, Ads = _ads, Messaging = _messaging })
            : TestWorld.Start(new() { Clock = Clock, Random = Random, StoreFile = _storeFile, Ads = _ads, Messaging = _messaging, Games = games, Settings = settings });
        foreach (var (name, text) in _tables is null ? PlayTables.Tables : PlayTables.Tables.Concat(_tables))
        {
            Engine.Content.TextOverrides["Table/" + name] = text;
        }
        if (_screens)
        {
            GameScenes.Register();
        }
        else
        {
            PopUpTemplates.Register();
            PopUpMissionTemplates.Register();
            Engine.Scenes.Register(GameScenes.InGameScene, BuildScene);
        }
        Engine.Scenes.Load(GameScenes.InGameScene);
        // The scene is built at the end of this frame; the player state starts up on the next.
        _world.Tick(2);
        if (games is not null)
        {
            new GameObject("Services").AddComponent<SocialManager>();
            _world.Tick();
            SocialManager.Instance!.Authenticate(null);
            _world.Tick(2);
            Assert.True(games.IsSignedIn);
        }
    }

    // The in-game scene's managers without the screen manager: the rules must work whether or not screens exist.
    private static void BuildScene()
    {
        new GameObject("TableManager").AddComponent<TableManager>();
        new GameObject("Utility").AddComponent<Utility>();
        new GameObject("RecordManager").AddComponent<RecordManager>();
        var popUps = new GameObject("PopUpManager").AddComponent<PopUpManager>();
        popUps.UIRoot = new GameObject("UIRoot");
        popUps.MissionCompleteTemplate = PopUpManager.TemplateOf(PopUpType.MISSION_COMPLETE);
        new GameObject("PlayerInfo").AddComponent<PlayerInfo>();
    }
}
