using System.Numerics;

namespace Game;

/// <summary>
/// The small widget changes the medal and PX screens make over and over. Each writes only what differs from
/// what is shown, so a redraw of a row that did not change touches nothing.
/// </summary>
internal static class ShopLooks
{
    /// <summary>The green of a running or waiting button.</summary>
    public static readonly Rgba Half = new(0.3019608f, 0.45490196f, 0.23529412f);

    public static readonly Rgba OffSprite = new(0.2509804f, 0.2509804f, 0.2509804f);

    public static readonly Rgba OffLabel = new(0.5019608f, 0.5019608f, 0.5019608f);

    public static readonly Vector3 TitleUp = new(0f, 17f, 0f);

    /// <summary>Whether the button clicks, its press-scale effect, and its colour state.</summary>
    public static void Button(Button? button, bool bEnable, ButtonState eState)
    {
        if (button is null)
        {
            return;
        }
        if (button.IsEnabled != bEnable)
        {
            button.IsEnabled = bEnable;
        }
        if (button.State != eState)
        {
            button.SetState(eState);
        }
        if (button.GetComponent<PressScaleEffect>() is { } effect && effect.Enabled != bEnable)
        {
            effect.Enabled = bEnable;
        }
    }

    /// <summary>Looks of a priced button: on, off (greyed, price plate off) or, when neither, half (not affordable yet).</summary>
    public static void PriceButton(Button? button, SpriteWidget? background, SpriteWidget? priceBackground, Label? title, bool bOn, bool bOff)
    {
        Button(button, bOn, bOff ? ButtonState.Disabled : ButtonState.Normal);
        // The face is the button's first child, not the pressed picture itself, so the disabled state greys it here:
        // a sold-out or locked row must not look buyable.
        Colour(background, bOff ? OffSprite : Rgba.White);
        if (bOn)
        {
            Sprite(background, SC.BUTTON_ON);
            Sprite(priceBackground, SC.PRICE_NAME_ON);
            Colour(title, Rgba.White);
        }
        else if (bOff)
        {
            Sprite(priceBackground, SC.PRICE_NAME_OFF);
            Colour(title, Rgba.White);
        }
        else
        {
            Sprite(background, SC.BUTTON_HALF);
            Sprite(priceBackground, SC.PRICE_NAME_HALF);
            Colour(title, Half);
        }
    }

    public static void Sprite(SpriteWidget? sprite, string name)
    {
        if (sprite is not null && sprite.SpriteName != name)
        {
            sprite.SpriteName = name;
        }
    }

    public static void Text(Label? label, string text)
    {
        if (label is not null && !string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }

    public static void Colour(Widget? widget, Rgba colour)
    {
        if (widget is not null && widget.Color != colour)
        {
            widget.Color = colour;
        }
    }

    public static void Place(Widget? widget, Vector3 position)
    {
        if (widget is not null && widget.GameObject.LocalPosition != position)
        {
            widget.GameObject.LocalPosition = position;
        }
    }

    public static void Show(Widget? widget, bool bShow) => Show(widget?.GameObject, bShow);

    public static void Show(GameObject? go, bool bShow)
    {
        if (go is not null && go.ActiveSelf != bShow)
        {
            go.SetActive(bShow);
        }
    }

    public static void Click() => SoundManager.Instance?.CreateSound(SC.CLICK);

    /// <summary>A message window with the one button "확인"; nothing when the window cannot open.</summary>
    public static void Message(string sTitle, string sText)
    {
        if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage cMessage)
        {
            cMessage.SetMessage(sTitle, "확인", sText);
        }
    }

    public static string Number(long value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
