/*
 * Builds the buttons and labels that the widget tests share, as children of a given parent and
 * with their depth set.
 */
using System.Numerics;

namespace Platform.Tests.Widgets;

/// <summary>Small builders for widget fixtures.</summary>
internal static class Ui
{
    public static Button Button(GameObject parent, string name, Vector2 at, int depth, float w = 160, float h = 80)
    {
        var go = new GameObject(name, parent) { LocalPosition = new Vector3(at, 0) };
        var s = go.AddComponent<SpriteWidget>();
        s.SpriteName = "UI_button";
        s.Size = new Vector2(w, h);
        s.Depth = depth;
        // Added after the sprite on the same object, which the tests read back as the button's
        // Target.
        return go.AddComponent<Button>();
    }

    public static Label Label(GameObject parent, string name, string text, int depth)
    {
        var l = new GameObject(name, parent).AddComponent<Label>();
        l.Text = text;
        l.Depth = depth;
        return l;
    }
}
