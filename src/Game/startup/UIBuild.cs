using System.Numerics;

namespace Game;

/// <summary>Small helpers that put the game's widgets together in code: scenes and templates are built with these.</summary>
public static class UIBuild
{
    public static GameObject Node(GameObject? parent, string name, float x = 0f, float y = 0f)
        => new(name, parent) { LocalPosition = new Vector3(x, y, 0f) };

    public static Panel Panel(GameObject go, int depth)
    {
        var panel = go.AddComponent<Panel>();
        panel.Depth = depth;
        return panel;
    }

    public static SpriteWidget Sprite(GameObject parent, string name, string sprite, float width, float height, int depth, float x = 0f, float y = 0f)
    {
        var w = Node(parent, name, x, y).AddComponent<SpriteWidget>();
        w.SpriteName = sprite;
        w.Size = new Vector2(width, height);
        w.Depth = depth;
        return w;
    }

    public static Label Label(GameObject parent, string name, string text, int fontSize, int depth, float x = 0f, float y = 0f, float width = 400f)
    {
        var l = Node(parent, name, x, y).AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Depth = depth;
        l.Size = new Vector2(width, fontSize + 8f);
        return l;
    }

    /// <summary>A button: a sprite plate that takes the press, with a caption on top.</summary>
    public static Button Button(GameObject parent, string name, string sprite, string caption, float width, float height, int depth, float x = 0f, float y = 0f)
    {
        var plate = Sprite(parent, name, sprite, width, height, depth, x, y);
        var button = plate.GameObject.AddComponent<Button>();
        if (caption.Length > 0)
        {
            Label(plate.GameObject, "Label", caption, 26, depth + 1, width: width);
        }
        return button;
    }

    /// <summary>
    /// A toggle: a box that takes the press, a check mark shown while it is on, and a caption beside it that is
    /// part of the toggle, so a press on the words works the box as a press on the box does.
    /// </summary>
    public static Toggle Toggle(GameObject parent, string name, string caption, int depth, float x, float y)
    {
        var box = Sprite(parent, name, "UI_check_box", 48f, 48f, depth, x, y);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = Sprite(box.GameObject, "Checkmark", "UI_check", 40f, 40f, depth + 1);
        var label = Label(box.GameObject, "Label", caption, 24, depth + 1, x: 200f, width: 320f);
        label.Alignment = TextAlignment.Left;
        // A toggle without words keeps its press to its box.
        if (caption.Length > 0)
        {
            toggle.AddArea(label);
        }
        return toggle;
    }
}
