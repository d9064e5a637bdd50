using System.Numerics;
using System.Text.RegularExpressions;
using Platform;

namespace Game.Tests.Layout;

/// <summary>An overlap the layout means to have, with the reason: the check passes over it.</summary>
/// <param name="Covered">The end of the covered item's path (its object and parents, "/" between).</param>
/// <param name="Cover">The end of the covering item's path, or "*" for anything.</param>
internal sealed record MeantOverlap(string Covered, string Cover, string Reason)
{
    public bool Matches(string covered, string cover)
        => Ends(covered, Covered) && (Cover == "*" || Ends(cover, Cover));

    private static bool Ends(string path, string end)
        => path == end || path.EndsWith("/" + end, StringComparison.Ordinal);
}

/// <summary>
/// Looks at what is drawn now as a player sees it in the 720 × 1280 frame: the controls that take a press and
/// the labels of the window on top (of every screen when none is open) must each be whole, inside the frame,
/// inside their panel's clip, and lie under nothing that is drawn above them: no other control steals their
/// press, no picture or overlay covers them. A label must not run over part of a picture it does not sit on.
/// </summary>
internal static class LayoutCheck
{
    private const float Visible = 0.05f;
    private const float Slack = 2f;

    /// <summary>The least side of a picture a player makes out as one.</summary>
    private const float Dot = 4f;

    public static List<string> Problems(IReadOnlyList<MeantOverlap> meant)
    {
        var problems = new List<string>();
        var scope = Scope();
        var drawn = WidgetRegistry.Active.Where(w => w is not Panel && w.FinalAlpha > Visible && !Seen(w).IsEmpty()).ToList();
        var overlays = CanvasRegistry.Active.Where(e => e.IsVisible && e.Canvas is { IsActiveAndEnabled: true } && e.FinalAlpha > Visible).ToList();

        foreach (var target in WidgetRegistry.ActiveTargets)
        {
            if (!target.TakesInput || target.Area is not { } area || area is Panel || !InScope(area, scope))
            {
                continue;
            }
            var seen = Page(Seen(area));
            if (seen.IsEmpty())
            {
                continue;
            }
            if (!Inside(seen, Frame))
            {
                problems.Add("control " + Path(area) + " lies outside the frame at " + Show(seen));
            }
            foreach (var cover in Stealers(target, area, meant))
            {
                problems.Add("control " + Path(area) + " loses its press to " + cover);
            }
            Covers(area, Seen(area), drawn, overlays, meant, problems, "control");
        }

        foreach (var label in drawn.OfType<Label>())
        {
            if (!InScope(label, scope) || label.PlainText.Trim().Length == 0)
            {
                continue;
            }
            var printed = Printed(label);
            var clip = Clip(label);
            if (!Inside(printed, clip) && !ScrolledOut(label, printed))
            {
                problems.Add("label " + Path(label) + " \"" + label.PlainText + "\" is cut by its panel's clip");
            }
            if (!Inside(Page(printed), Frame))
            {
                problems.Add("label " + Path(label) + " \"" + label.PlainText + "\" runs off the frame at " + Show(Page(printed)));
            }
            if (ClockTime.IsMatch(label.PlainText.Trim()) && !HasTimeMark(label, printed, drawn))
            {
                problems.Add("label " + Path(label) + " \"" + label.PlainText + "\" is a time with no clock mark before it");
            }
            if (SixtySeconds.IsMatch(label.PlainText))
            {
                problems.Add("label " + Path(label) + " \"" + label.PlainText + "\" shows a time with sixty seconds or minutes");
            }
            var shown = printed.Intersect(clip);
            Covers(label, shown, drawn, overlays, meant, problems, "label");
            foreach (var picture in drawn)
            {
                // Only pictures of the label's own panel: a plate, an icon or a box of the same row or window.
                if (picture is Label || !ReferenceEquals(picture.Panel, label.Panel) || picture.GetComponent<PointerTarget>() is { } t && t.GetType() == typeof(PointerTarget)
                    || WidgetRegistry.CompareDrawOrder(picture, label) > 0 || Related(picture, label))
                {
                    continue;
                }
                var under = Seen(picture);
                if (Overlaps(under, shown) && !Inside(shown, Grow(under)) && !HiddenByItsPlate(label, picture, under.Intersect(shown)) && !Allowed(meant, label, Path(picture)))
                {
                    problems.Add("label " + Path(label) + " \"" + label.PlainText + "\" runs over part of " + Path(picture));
                }
            }
        }
        // What a window shows stays on the screen: a picture of it past the frame's edge is lost to the player.
        if (scope is not null && PopUpManager.Top is { } shownTop && ReferenceEquals(shownTop.GameObject, scope))
        {
            foreach (var picture in drawn)
            {
                if (picture is not Label && InScope(picture, scope) && !Inside(Page(Seen(picture)), Frame) && !Allowed(meant, picture, "frame"))
                {
                    problems.Add("picture " + Path(picture) + " runs off the frame at " + Show(Page(Seen(picture))));
                }
            }
        }
        // A picture drawn a few pixels small (a figure whose field lost its scale) is a dot to the player.
        foreach (var picture in drawn)
        {
            if (picture is not Label && Named(picture) && InScope(picture, scope) && picture.WorldBounds is { } r && (r.Width < Dot || r.Height < Dot))
            {
                problems.Add("picture " + Path(picture) + " is drawn as a dot at " + Show(Page(r)));
            }
        }
        Spills(scope, drawn, meant, problems);
        UnderTheDim(scope, drawn, meant, problems);
        return problems.Distinct().ToList();
    }

    /// <summary>
    /// A picture of the window on top lies wholly on the pictures it is drawn over or wholly off them: one that
    /// runs over part of another (a member's figure over the lower edge of the title plate, an item past the edge
    /// of the room it stands in) spills out of where it belongs.
    /// </summary>
    private static void Spills(GameObject? scope, List<Widget> drawn, IReadOnlyList<MeantOverlap> meant, List<string> problems)
    {
        if (scope is null || PopUpManager.Top is not { } top || !ReferenceEquals(top.GameObject, scope))
        {
            return;
        }
        // A widget given no picture draws nothing.
        var pictures = drawn.Where(w => w is not Label && InScope(w, scope) && Named(w)).ToList();
        foreach (var upper in pictures)
        {
            var above = Seen(upper);
            foreach (var lower in pictures)
            {
                if (ReferenceEquals(upper, lower) || WidgetRegistry.CompareDrawOrder(upper, lower) <= 0)
                {
                    continue;
                }
                var under = Seen(lower);
                if (Overlaps(above, under) && !Inside(above, under) && !Inside(under, above) && !Allowed(meant, upper, Path(lower)))
                {
                    problems.Add("picture " + Path(upper) + " runs over the edge of " + Path(lower));
                }
            }
        }
    }

    /// <summary>A time that rounded its seconds up after the units were split: "4분 60초", "1시간 60분", "00:00:60".</summary>
    private static readonly Regex SixtySeconds = new(@"\d(분|시간|일) 60(초|분)|\d:60(\D|$)", RegexOptions.CultureInvariant);

    /// <summary>A time in clock form, or the unknown time, which says nothing of what it is without a mark.</summary>
    private static readonly Regex ClockTime = new(@"^(\d{2,}:\d{2}:\d+|\?)$", RegexOptions.CultureInvariant);

    /// <summary>A picture of a clock ("time" in its name) on the text's row, ending at most 40 units before it starts.</summary>
    private static bool HasTimeMark(Label label, Bounds2 printed, List<Widget> drawn)
        => drawn.Any(w => w is SpriteWidget { SpriteName: var name } && name.Contains("time", StringComparison.OrdinalIgnoreCase)
            && ReferenceEquals(w.Panel, label.Panel) && Seen(w) is var r && r.Y < printed.Center.Y && r.Top > printed.Center.Y
            && r.Right <= printed.X + Slack && r.Right >= printed.X - 40f);

    private static bool Named(Widget w) => w switch
    {
        SpriteWidget sprite => sprite.SpriteName.Length > 0,
        TextureWidget texture => texture.TextureName.Length > 0,
        _ => true,
    };

    /// <summary>
    /// While a window with a dim is on top, the dim ends the screen for the player: nothing of the windows or
    /// screens beneath takes a press anywhere, and nothing of theirs draws above it.
    /// </summary>
    private static void UnderTheDim(GameObject? scope, List<Widget> drawn, IReadOnlyList<MeantOverlap> meant, List<string> problems)
    {
        if (scope is null || PopUpManager.Top is not { bDimUse: true } top || !ReferenceEquals(top.GameObject, scope)
            || PopUpManager.PopUpDim is not { } dim || PopUpManager.PopUpDimObject is not { ActiveInHierarchy: true } dimObject)
        {
            return;
        }
        var area = dim.WorldBounds;
        const int across = 24, down = 40;
        for (var i = 0; i < across; i++)
        {
            for (var j = 0; j < down; j++)
            {
                var p = new Vector2(area.X + (area.Width * (i + 0.5f) / across), area.Y + (area.Height * (j + 0.5f) / down));
                if (WidgetRegistry.TargetAt(p) is { } t && !t.GameObject.IsDescendantOf(scope) && !Within(t.GameObject, dimObject)
                    && !Allowed(meant, t.Area!, Path(top)))
                {
                    problems.Add("control " + Path(t.Area!) + " takes a press through the dim of " + Path(top));
                }
            }
        }
        foreach (var w in drawn)
        {
            if (!w.GameObject.IsDescendantOf(scope) && !Within(w.GameObject, dimObject) && WidgetRegistry.CompareDrawOrder(w, dim) > 0
                && Overlaps(Seen(w), area) && !Allowed(meant, w, Path(top)))
            {
                problems.Add((w is Label ? "label " : "picture ") + Path(w) + Said(w) + " draws above the dim of " + Path(top));
            }
        }
    }

    /// <summary>The 720 × 1280 frame in page units (top-left origin).</summary>
    public static readonly Bounds2 Frame = new(0f, 0f, Display.DefaultWidth, Display.DefaultHeight);

    /// <summary>The rectangle a player sees of the widget: its own, cut by every clipping panel above it.</summary>
    public static Bounds2 Seen(Widget w) => w.WorldBounds.Intersect(Clip(w));

    /// <summary>A world rectangle in the page's frame, top-left origin.</summary>
    public static Bounds2 Page(Bounds2 world) => PageGeometry.ToPage(world);

    /// <summary>A canvas element's rectangle in the page's frame.</summary>
    public static Bounds2 Page(CanvasElement e) => PageGeometry.PageRect(e);

    /// <summary>The object path of a widget from its root, "/" between names.</summary>
    public static string Path(Behaviour b)
    {
        var names = new List<string>();
        for (var o = b.GameObject; o is not null; o = o.Parent)
        {
            names.Add(o.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>
    /// The window on top, or else the tap-to-see-result overlay, whose controls are the ones a player can reach;
    /// none when neither is open.
    /// </summary>
    public static GameObject? Scope()
    {
        if (PopUpManager.Top is { } top && top.IsAlive && top.GameObject.ActiveInHierarchy)
        {
            return top.GameObject;
        }
        return Engine.FindObjectOfType<PopUpMissionComplete>() is { } overlay && overlay.GameObject.ActiveInHierarchy ? overlay.GameObject : null;
    }

    public static bool InScope(Widget w, GameObject? scope) => scope is null || w.GameObject.IsDescendantOf(scope);

    /// <summary>The other controls that take a press somewhere in this one's visible rectangle.</summary>
    private static IEnumerable<string> Stealers(PointerTarget target, Widget area, IReadOnlyList<MeantOverlap> meant)
    {
        var seen = Seen(area);
        var found = new HashSet<string>();
        foreach (var p in Samples(seen))
        {
            var top = WidgetRegistry.TargetAt(p);
            if (top is null || ReferenceEquals(top, target) || (target is ScrollView && top.GameObject.IsDescendantOf(target.GameObject)))
            {
                continue;
            }
            var name = Path(top.Area!);
            if (!Allowed(meant, area, name) && found.Add(name))
            {
                yield return name;
            }
        }
    }

    /// <summary>Pictures drawn above the item and overlays (the native ad, the developer panel) over it.</summary>
    private static void Covers(Widget item, Bounds2 shown, List<Widget> drawn, List<CanvasElement> overlays, IReadOnlyList<MeantOverlap> meant, List<string> problems, string kind)
    {
        foreach (var w in drawn)
        {
            // A caption or icon on its own button is its face; a plate drawn over its own text hides it.
            if (ReferenceEquals(w, item) || w.GameObject.IsDescendantOf(item.GameObject) || WidgetRegistry.CompareDrawOrder(w, item) <= 0)
            {
                continue;
            }
            // A pressable area over a control is a press stealer, told apart above; a clear one over a label hides nothing.
            if (w.GetComponent<PointerTarget>() is not null && (kind == "control" || w.FinalAlpha <= Visible))
            {
                continue;
            }
            // A text covers only where it prints; an empty one covers nothing.
            if (w is Label { PlainText: var said } && said.Trim().Length == 0)
            {
                continue;
            }
            var cover = w is Label text ? Printed(text).Intersect(Clip(w)) : Seen(w);
            if (kind == "control" && OnItsCard(w, item, cover))
            {
                continue;
            }
            if (Overlaps(cover, shown) && !Allowed(meant, item, Path(w)))
            {
                problems.Add(kind + " " + Path(item) + Said(item) + " lies under " + Path(w));
            }
        }
        var page = Page(shown);
        foreach (var e in overlays)
        {
            if (Overlaps(Page(e), page) && !Allowed(meant, item, Path(e)))
            {
                problems.Add(kind + " " + Path(item) + Said(item) + " lies under the overlay " + Path(e));
            }
        }
    }

    /// <summary>
    /// A caption on its button's opaque plate runs over the plate, not over a picture the plate hides: the part of
    /// the picture under the text is covered by the plate the text sits on.
    /// </summary>
    private static bool HiddenByItsPlate(Label label, Widget picture, Bounds2 overlap)
    {
        // The plate is one of the label's parents (a button's face), or a picture beside it (a bubble's back).
        var plates = new List<SpriteWidget>();
        for (var o = label.GameObject.Parent; o is not null; o = o.Parent)
        {
            plates.AddRange(o.GetComponents<SpriteWidget>());
        }
        if (label.GameObject.Parent is { } card)
        {
            plates.AddRange(card.Children.Select(c => c.GetComponent<SpriteWidget>()).OfType<SpriteWidget>().Where(p => WidgetRegistry.CompareDrawOrder(p, label) < 0));
        }
        return plates.Any(plate => plate.IsActiveAndEnabled && plate.FinalAlpha >= 0.95f && plate.SpriteName.Length > 0
            && WidgetRegistry.CompareDrawOrder(plate, picture) > 0 && Inside(overlap, Seen(plate)));
    }

    private static bool Within(GameObject o, GameObject root) => ReferenceEquals(o, root) || o.IsDescendantOf(root);

    /// <summary>A picture or text of the control's own card (a sibling within its rectangle): the face of what is pressed.</summary>
    private static bool OnItsCard(Widget w, Widget control, Bounds2 cover)
        => control.GameObject.Parent is { } card && w.GameObject.IsDescendantOf(card) && Inside(cover, Seen(control));

    private static string Said(Widget w) => w is Label l ? " \"" + l.PlainText + "\"" : "";

    /// <summary>One is the other's parent or child: a caption on its button, a plate under its own text.</summary>
    private static bool Related(Widget a, Widget b)
        => a.GameObject.IsDescendantOf(b.GameObject) || b.GameObject.IsDescendantOf(a.GameObject);

    private static bool Allowed(IReadOnlyList<MeantOverlap> meant, Widget covered, string cover)
    {
        var path = Path(covered);
        return meant.Any(m => m.Matches(path, cover));
    }

    /// <summary>The rectangle the text takes as the page prints it: its widest line by the lines' height, placed by its alignment.</summary>
    public static Bounds2 Printed(Label label)
    {
        var rect = label.WorldBounds;
        var s = label.WorldScale;
        var lines = Math.Max(1, label.PlainText.Split('\n').Length);
        var w = label.PrintedWidth * MathF.Abs(s.X);
        var h = lines * label.FontSize * 1.2f * MathF.Abs(s.Y);
        var x = label.Alignment switch
        {
            TextAlignment.Left => rect.X,
            TextAlignment.Right => rect.Right - w,
            _ => rect.Center.X - (w / 2f),
        };
        // The page centres the lines on the widget; the glyphs fill about the inner four fifths of each line.
        var inner = label.FontSize * 0.1f * MathF.Abs(s.Y);
        return new Bounds2(x, rect.Center.Y - (h / 2f) + inner, w, h - (2f * inner));
    }

    /// <summary>
    /// A label in a list that a player scrolls is cut at the list's far end on purpose, where the rest is
    /// reached by scrolling; a list at rest shows its first row whole, so a cut at its near end is a fault.
    /// </summary>
    private static bool ScrolledOut(Label label, Bounds2 printed)
    {
        for (var o = label.GameObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { } list && list.GetComponent<Panel>() is { Clipping: true } panel)
            {
                var clip = panel.WorldClip;
                return list.Movement == ScrollMovement.Vertical
                    ? printed.X >= clip.X - Slack && printed.Right <= clip.Right + Slack && printed.Top <= clip.Top + Slack
                    : printed.Y >= clip.Y - Slack && printed.Top <= clip.Top + Slack && printed.X >= clip.X - Slack;
            }
        }
        return false;
    }

    public static Bounds2 Clip(Widget w)
    {
        var clip = new Bounds2(-1e6f, -1e6f, 2e6f, 2e6f);
        for (var p = w.Panel; p is not null; p = p.Panel)
        {
            if (p.Clipping)
            {
                clip = clip.Intersect(p.WorldClip);
            }
        }
        return clip;
    }

    private static IEnumerable<Vector2> Samples(Bounds2 r)
    {
        const int n = 5;
        var inset = Math.Min(Slack, Math.Min(r.Width, r.Height) / 4f);
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                yield return new Vector2(
                    r.X + inset + ((r.Width - (2f * inset)) * i / (n - 1)),
                    r.Y + inset + ((r.Height - (2f * inset)) * j / (n - 1)));
            }
        }
    }

    private static bool IsEmpty(this Bounds2 r) => r.Width <= 0.5f || r.Height <= 0.5f;

    private static bool Overlaps(Bounds2 a, Bounds2 b)
        => a.X < b.Right - Slack && b.X < a.Right - Slack && a.Y < b.Top - Slack && b.Y < a.Top - Slack;

    private static bool Inside(Bounds2 inner, Bounds2 outer)
        => inner.X >= outer.X - Slack && inner.Right <= outer.Right + Slack && inner.Y >= outer.Y - Slack && inner.Top <= outer.Top + Slack;

    private static Bounds2 Grow(Bounds2 r) => new(r.X - Slack, r.Y - Slack, r.Width + (2f * Slack), r.Height + (2f * Slack));

    private static string Show(Bounds2 r) => FormattableString.Invariant($"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");
}
