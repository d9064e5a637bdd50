using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game;

/// <summary>
/// How the browser page draws the game's pictures: the looks of the viewer's looks file, and one look for each
/// specialty and tribe icon that carries the icon's word from the member tables, so that a row of bare icons
/// (the crew picker's required specialties) says what each stands for, as the art would have shown.
/// </summary>
public static class PageLooks
{
    // One colour a specialty, so that the icons look apart as well as read apart; the word is white on each.
    private static readonly string[] AbilityFills =
    [
        "#2e5f8a", "#7a3a6e", "#3d6b2e", "#8a4a1e", "#5a2e8a", "#1e6e6e", "#8a2e3a", "#6b5a1e", "#3a4a8a", "#2e7a50",
    ];

    private const string TribeFill = "#5b4632";

    /// <summary>
    /// The looks the page is served, the looks file with the specialty and tribe icons' words added, made when
    /// called: the file is read now, on the thread that holds the content, and the page server makes the looks
    /// from it when the first page asks, so the launch never waits on them and a run with no page never makes them.
    /// </summary>
    public static Func<string> WhenAsked()
    {
        var file = Engine.Content.LoadText(GameScenes.ViewerLooks);
        return () => Made(file ?? "{}");
    }

    private static string Made(string text)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(text) as JsonObject ?? [];
        }
        catch (JsonException e)
        {
            Engine.DevConsole.Warning("The page's looks file cannot be read (" + e.Message + "); the page draws every picture as a box of its name's colour.");
            return "{}";
        }
        if (root["sprites"] is not JsonObject sprites)
        {
            sprites = [];
            root["sprites"] = sprites;
        }
        for (var n = 1; n <= Utility.ABILITY_NUMBERS; n++)
        {
            sprites[SC.UI_ABILBITY_NAME + Number(n)] = Word(Utility.AbilityWord(n), AbilityFills[(n - 1) % AbilityFills.Length]);
        }
        for (var t = 0; t < Utility.TRIBES; t++)
        {
            sprites[SC.UI_TRIBE_NAME + Number(t)] = Word(Utility.TribeWord(t), TribeFill);
        }
        return root.ToJsonString();
    }

    private static JsonObject Word(string word, string fill) => new()
    {
        ["fill"] = fill,
        ["text"] = word,
        ["textColour"] = "#ffffff",
    };

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
