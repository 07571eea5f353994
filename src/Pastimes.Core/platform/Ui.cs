using System.Numerics;

namespace Pastimes.Platform;

/// <summary>Small makers for the elements layouts use most, in the theme's look.</summary>
public static class Ui
{
    /// <summary>The size of an on/off switch.</summary>
    public static readonly Vector2 SwitchSize = new(96, 48);

    /// <summary>The size of a slider's track.</summary>
    public static readonly Vector2 SliderSize = new(480, 40);

    /// <summary>The space between a switch or slider and its label.</summary>
    public const float SideLabelGap = 24;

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
        float size = Theme.MinTextSize,
        FontFace font = FontFace.Regular,
        Colour? colour = null,
        TextAlign align = TextAlign.Centre) =>
        parent.Add(new Element(name)
        {
            Position = new Vector2(x, y),
            Size = new Vector2(width, height),
            Text = new Text(text) { Size = size, Font = font, Colour = colour ?? Theme.Ink, Align = align, MinSize = MathF.Min(size, MathF.Max(size / 2, Theme.MinTextSize)) },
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
        float textSize = Theme.MinTextSize)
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

    /// <summary>An on/off switch, with its label to its left as a child element named after the switch.</summary>
    public static Element Toggle(
        Element parent,
        string name,
        string label,
        float x,
        float y,
        bool isOn,
        float labelWidth = 320,
        float textSize = Theme.MinTextSize)
    {
        var toggle = parent.Add(new Element(name)
        {
            Position = new Vector2(x, y),
            Size = SwitchSize,
            Toggle = new Toggle(isOn),
        });
        SideLabel(toggle, label, labelWidth, textSize);
        return toggle;
    }

    /// <summary>A horizontal slider, with its label to its left as a child element named after the slider.</summary>
    public static Element Slider(
        Element parent,
        string name,
        string label,
        float x,
        float y,
        float min,
        float max,
        float value,
        bool wholeNumbers = false,
        float labelWidth = 200,
        float textSize = Theme.MinTextSize)
    {
        var slider = parent.Add(new Element(name)
        {
            Position = new Vector2(x, y),
            Size = SliderSize,
            Slider = new Slider(min, max, value, wholeNumbers),
        });
        SideLabel(slider, label, labelWidth, textSize);
        return slider;
    }

    /// <summary>A one-line text field, its placeholder showing in a muted colour until something is typed.</summary>
    public static Element TextField(
        Element parent,
        string name,
        string placeholder,
        float x,
        float y,
        float width,
        float height,
        int maxLength = 64,
        float textSize = Theme.MinTextSize) =>
        parent.Add(new Element(name)
        {
            Position = new Vector2(x, y),
            Size = new Vector2(width, height),
            TextField = new TextField(placeholder, maxLength, textSize),
        });

    /// <summary>A left-aligned label ending just before the control's left edge.</summary>
    private static void SideLabel(Element control, string label, float width, float textSize)
    {
        var x = -((control.Size.X / 2) + SideLabelGap + (width / 2));
        Label(control, control.Name + " Label", label, x, 0, width, MathF.Max(control.Size.Y, textSize * 1.6f), textSize, align: TextAlign.Left);
    }
}
