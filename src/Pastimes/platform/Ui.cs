using System.Numerics;

namespace Pastimes.Platform;

/// <summary>Small makers for the elements layouts use most, in the theme's look.</summary>
public static class Ui
{
    /// <summary>An invisible container the size of its parent, for a pane shown or hidden as a whole.</summary>
    public static Element Group(Element parent, string name) =>
        parent.Add(new Element(name) { Size = parent.Size });

    public static Element Panel(Element parent, string name, float x, float y, float width, float height, Colour? colour = null) =>
        parent.Add(new Element(name)
        {
            Position = new Vector2(x, y),
            Size = new Vector2(width, height),
            Image = new Image(colour ?? Theme.Panel),
        });

    public static Element Label(
        Element parent,
        string name,
        string text,
        float x,
        float y,
        float width,
        float height,
        float size = 32,
        FontFace font = FontFace.Regular,
        Colour? colour = null,
        TextAlign align = TextAlign.Centre) =>
        parent.Add(new Element(name)
        {
            Position = new Vector2(x, y),
            Size = new Vector2(width, height),
            Text = new Text(text) { Size = size, Font = font, Colour = colour ?? Theme.Ink, Align = align, MinSize = size / 2 },
        });

    /// <summary>A button with its label as a child element named after the button.</summary>
    public static Element Button(
        Element parent,
        string name,
        string label,
        float x,
        float y,
        float width,
        float height,
        ButtonLook look = ButtonLook.Primary,
        float textSize = 30)
    {
        var button = parent.Add(new Element(name)
        {
            Position = new Vector2(x, y),
            Size = new Vector2(width, height),
            Button = new Button { Look = look },
        });
        var ink = look is ButtonLook.Primary or ButtonLook.Secondary ? Theme.OnAccent : Theme.Ink;
        Label(button, name + " Label", label, 0, 0, width - 24, height - 8, textSize, FontFace.Bold, ink);
        return button;
    }
}
