/*
 * Builds and tracks the modal panel that shows a leaderboard or the achievements. OpenLeaderboard
 * and OpenAchievements turn their data into text rows and hand them to Open, which removes a
 * screen still open, creates the widgets under a new root object and adds this component last.
 * OnCreate records the screen in Current and OnDestroy clears it, while Close destroys the root
 * object that holds the widgets. The fixed texts come from Words, which looks at the device
 * language at each opening.
 */
using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>
/// The games service's own screen (a leaderboard or the achievements) drawn above everything the game shows,
/// in the system language's words for Korean and English. It takes every press until its close button is pressed;
/// the back key closes it without reaching the game.
/// </summary>
public sealed class GamesServiceScreen : Behaviour
{
    /// <summary>Above every layer a game uses.</summary>
    public const int PanelDepth = 10_000;

    /// <summary>
    /// Caps both the rows drawn and the frame height, which stops growing at 220 + 12 * 48 = 796,
    /// within the default display height of 1280.
    /// </summary>
    private const int MaxRows = 12;

    public static GamesServiceScreen? Current { get; private set; }

    public string Title { get; private set; } = "";

    public IReadOnlyList<string> Rows { get; private set; } = [];

    public Button? CloseButton { get; private set; }

    /// <summary>Opens the screen, replacing one already open.</summary>
    public static GamesServiceScreen Open(string title, IReadOnlyList<string> rows)
    {
        if (Current.Exists())
        {
            // The old screen goes before the new root is built, so the two panels do not stand at
            // the same depth together.
            Engine.DestroyImmediate(Current!.GameObject);
        }
        var root = new GameObject("GamesServiceScreen");
        Engine.KeepAcrossLoads(root);
        var panel = root.AddComponent<Panel>();
        panel.Depth = PanelDepth;

        var dim = new GameObject("Dim", root).AddComponent<SpriteWidget>();
        dim.SpriteName = "service_dim";
        dim.Size = new Vector2(Display.DefaultWidth * 2f, Display.DefaultHeight * 2f);
        dim.Color = new Rgba(0f, 0f, 0f, 0.7f);
        // Makes the dim layer a target for presses, so those beside the close button end here and
        // not in the game underneath.
        dim.GameObject.AddComponent<PointerTarget>();

        var frame = new GameObject("Frame", root).AddComponent<SpriteWidget>();
        frame.SpriteName = "service_frame";
        frame.Size = new Vector2(600f, 220f + (Math.Min(rows.Count, MaxRows) * 48f));
        frame.Color = new Rgba(0.16f, 0.2f, 0.28f);
        frame.Depth = 1;

        // Positions are measured from the centre, so top is half the height. One row gives height
        // 268 and top 134: title at 84, row 0 at 14, close button at -79. A further row adds 48 to
        // the height, which keeps the last row 93 above the button.
        var top = frame.Height / 2f;
        AddLabel(root, "Title", title, 36, new Vector2(0f, top - 50f));
        var shown = Math.Min(rows.Count, MaxRows);
        for (var i = 0; i < shown; i++)
        {
            AddLabel(root, "Row" + i.ToString(CultureInfo.InvariantCulture), rows[i], 26, new Vector2(0f, top - 120f - (i * 48f)));
        }

        var close = new GameObject("Close", root) { LocalPosition = new Vector3(0f, -top + 55f, 0f) };
        var closeSprite = close.AddComponent<SpriteWidget>();
        closeSprite.SpriteName = "service_button";
        closeSprite.Size = new Vector2(200f, 64f);
        closeSprite.Depth = 2;
        var closeLabel = new GameObject("Label", close).AddComponent<Label>();
        closeLabel.Text = Words().Close;
        closeLabel.FontSize = 28;
        closeLabel.Depth = 3;
        var button = close.AddComponent<Button>();

        var screen = root.AddComponent<GamesServiceScreen>();
        screen.Title = title;
        // Holds the caller's own list, including rows past the twelfth that are not drawn.
        screen.Rows = rows;
        screen.CloseButton = button;
        button.Click.Add(screen.Close);
        return screen;
    }

    /// <summary>A leaderboard: the local player's best score on the board, or the board's empty line.</summary>
    public static GamesServiceScreen OpenLeaderboard(string boardId, string playerId, long? best)
    {
        var w = Words();
        var rows = new List<string> { boardId.Length > 0 ? boardId : w.NoBoard };
        // A best of 12345 with an empty player id reads "1. You  12,345" in English; a null best
        // gives the no-score line, while a best of 0 still counts as a score.
        rows.Add(best is { } score ? "1. " + (playerId.Length > 0 ? playerId : w.You) + "  " + score.ToString("#,0", CultureInfo.InvariantCulture) : w.NoScore);
        return Open(w.Leaderboard, rows);
    }

    /// <summary>The achievements with their progress; done ones are ticked.</summary>
    public static GamesServiceScreen OpenAchievements(IReadOnlyList<AchievementRecord> achievements)
    {
        var w = Words();
        var rows = new List<string>();
        foreach (var a in achievements)
        {
            // The tick follows Completed and not the rounded number, so a progress of 99.6 with
            // Completed false shows 100% without a tick.
            rows.Add((a.Completed ? "✓ " : "") + a.Id + "  " + Math.Round(a.Progress).ToString(CultureInfo.InvariantCulture) + "%");
        }
        if (rows.Count == 0)
        {
            rows.Add(w.NoAchievements);
        }
        return Open(w.Achievements, rows);
    }

    public void Close() => Engine.Destroy(GameObject);

    protected internal override void OnCreate() => Current = this;

    protected internal override void OnDestroy()
    {
        // If a newer screen has already taken over Current, the end of an older one must not wipe
        // it.
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    private static void AddLabel(GameObject parent, string name, string text, int size, Vector2 at)
    {
        var go = new GameObject(name, parent) { LocalPosition = new Vector3(at, 0f) };
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Depth = 2;
        label.Size = new Vector2(560f, size * 1.4f);
    }

    private static (string Leaderboard, string Achievements, string Close, string NoBoard, string NoScore, string You, string NoAchievements) Words()
        => Engine.Device.SystemLanguage == "Korean"
            ? ("순위표", "업적", "닫기", "순위표 없음", "아직 기록이 없습니다.", "나", "업적이 없습니다.")
            : ("Leaderboard", "Achievements", "Close", "No leaderboard", "No score yet.", "You", "No achievements.");
}
