using System.Numerics;
using Pastimes.Platform;

namespace Pastimes.Games.Hangman;

/// <summary>
/// The gallows pictures, drawn from bars and circles: the empty gallows, then the figure one part
/// at a time (head, body, arms, legs). Coordinates are for a box 360 wide and 390 high.
/// </summary>
public static class Gallows
{
    public static readonly Vector2 Size = new(360, 390);

    /// <summary>The figure's parts in the order wrong letters add them; stage k shows the first k.</summary>
    private static readonly Action<Element>[] Parts = [Head, Body, LeftArm, RightArm, LeftLeg, RightLeg];

    private static readonly Colour Wood = Theme.Edge;
    private static readonly Colour Figure = Theme.Ink;

    private const float RopeX = 80;
    private const float NeckY = 70;
    private const float HipY = -30;
    private const float ShoulderY = 45;

    /// <summary>How many pictures there are: the empty gallows and one more for each part.</summary>
    public static int StageCount => Parts.Length + 1;

    /// <summary>The picture of <paramref name="wrongLetters"/> wrong letters, as a group named after its stage.</summary>
    public static Element Stage(Element parent, string name, int wrongLetters)
    {
        var picture = parent.Add(new Element(name) { Size = Size });
        Bar(picture, "Ground", new(-160, -182), new(160, -182), 16, Wood);
        Bar(picture, "Post", new(-110, -182), new(-110, 180), 16, Wood);
        Bar(picture, "Beam", new(-118, 180), new(RopeX + 14, 180), 16, Wood);
        Bar(picture, "Brace", new(-110, 120), new(-50, 180), 10, Wood);
        Bar(picture, "Rope", new(RopeX, 180), new(RopeX, 128), 6, Wood);
        for (var part = 0; part < wrongLetters && part < Parts.Length; part++)
        {
            Parts[part](picture);
        }

        return picture;
    }

    private static void Head(Element picture)
    {
        var centre = new Vector2(RopeX, NeckY + 30);
        picture.Add(new Element("Head") { Position = centre, Size = new(64, 64), Image = new Image(Figure, Shape.Circle) });
        picture.Add(new Element("Face") { Position = centre, Size = new(46, 46), Image = new Image(Theme.Panel, Shape.Circle) });
    }

    private static void Body(Element picture) => Bar(picture, "Body", new(RopeX, NeckY), new(RopeX, HipY), 10, Figure);

    private static void LeftArm(Element picture) => Bar(picture, "Left Arm", new(RopeX, ShoulderY), new(RopeX - 44, -5), 9, Figure);

    private static void RightArm(Element picture) => Bar(picture, "Right Arm", new(RopeX, ShoulderY), new(RopeX + 44, -5), 9, Figure);

    private static void LeftLeg(Element picture) => Bar(picture, "Left Leg", new(RopeX, HipY + 4), new(RopeX - 38, -100), 10, Figure);

    private static void RightLeg(Element picture) => Bar(picture, "Right Leg", new(RopeX, HipY + 4), new(RopeX + 38, -100), 10, Figure);

    /// <summary>A straight bar from one point to another, its ends squared off.</summary>
    private static void Bar(Element picture, string name, Vector2 from, Vector2 to, float thickness, Colour colour)
    {
        var along = to - from;
        picture.Add(new Element(name)
        {
            Position = (from + to) / 2,
            Size = new(along.Length() + thickness, thickness),
            Rotation = MathF.Atan2(along.Y, along.X) * 180 / MathF.PI,
            Image = new Image(colour, Shape.Square),
        });
    }
}
