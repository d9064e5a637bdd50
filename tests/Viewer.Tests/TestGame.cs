using System.Numerics;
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

    /// <summary>
    /// A panel with the yellow button "BTN_OK", 240 x 90 and 200 units below the middle, whose click notes "ok" in
    /// <paramref name="clicks"/> (emptied first), and a coloured title with a coin; returns the panel's object.
    /// </summary>
    public static GameObject ButtonScreen(List<string> clicks)
    {
        clicks.Clear();
        var root = new GameObject("UI");
        root.AddComponent<Panel>();
        var go = new GameObject("BTN_OK", root) { LocalPosition = new Vector3(0, -200, 0) };
        var sprite = go.AddComponent<SpriteWidget>();
        sprite.SpriteName = "btn_yellow";
        sprite.Size = new Vector2(240, 90);
        go.AddComponent<Button>().Click.Add(() => clicks.Add("ok"));
        var label = new GameObject("TXT_Title", root).AddComponent<Label>();
        label.Text = "[ffcc00]길드[-] <coin>1,000";
        label.FontSize = 40;
        return root;
    }
}
