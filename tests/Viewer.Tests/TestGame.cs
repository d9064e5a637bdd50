using Game;
using Platform;

namespace Viewer.Tests;

/// <summary>The engine options and scene starts the page tests share.</summary>
internal static class TestGame
{
    /// <summary>A seeded game with valid save and cipher secrets; <paramref name="more"/> adds settings of a test's own.</summary>
    public static EngineOptions Options(IPreferences? prefs = null, Func<Settings, Settings>? more = null)
    {
        var settings = new Settings()
            .Set("Save:SecretKey", "TESTKEY1")
            .Set("Cipher:Password", "0123456789abcdefghijklmnopqrstuvw");
        return new EngineOptions
        {
            Settings = more is null ? settings : more(settings),
            Prefs = prefs,
            Random = new SeededRandom(1),
        };
    }

    /// <summary>Starts at the title scene, the consent gate first, as a new player does.</summary>
    public static void FromTitle()
    {
        GameScenes.Register();
        Engine.Scenes.Load(GameScenes.TitleScene);
    }

    /// <summary>Starts in the in-game scene, past consent and logo.</summary>
    public static void InGame()
    {
        GameScenes.Register();
        Engine.Scenes.Load(GameScenes.InGameScene);
    }
}
