using System.Numerics;
using Pastimes.Match;
using Pastimes.Platform;
using Pastimes.Shell;

namespace Pastimes.Games.Battleships;

/// <summary>
/// The "Battleships" screen: a start pane to pick a mode and a board size, and the two maps side
/// by side with the match displays beside them.
/// </summary>
public static class BattleshipsLayout
{
    /// <summary>What the "How to play" box says; it is shown in upper case, one line per line here: the rules, each mode, the keys.</summary>
    public const string HowToPlay =
        "Both fleets are hidden at random. Pick the board size.\n"
        + "Take turns to fire at a square of the enemy's waters.\n"
        + "A cross is a hit, a dot a miss. Sink every ship to win.\n"
        + "P1 vs CPU (Easy): the computer fires at random.\n"
        + "P1 vs CPU (Hard): the computer hunts where ships may be.\n"
        + "P1 vs P2: two people on this device, a pass screen between.\n"
        + "P1 vs P2 (Online): no pass screen; the maps turn at once.\n"
        + "Keys: arrows aim, Enter fires, Tab reaches the buttons.";

    public const string ScreenName = ScreenNames.Battleships;

    private const float MapFrameSide = 428;
    private const float MapSide = 404;
    private const float MapsY = -9;
    private const float DefenceX = -410;
    private const float AttackX = 48;

    /// <summary>The middle of the two maps, where the pass pane covers them both.</summary>
    private const float MapsCentreX = (DefenceX + AttackX) / 2;

    public static void Build(Element screen)
    {
        screen.Image = new Image(Theme.Background, Shape.Square);
        var game = screen.Add(new Battleships());

        Ui.Label(screen, "Title", "Battleships", 0, 300, 900, 80, 56, FontFace.Display);

        var startPane = Ui.Group(screen, "StartPane");
        game.StartPane = startPane;
        BuildModeCard(startPane, game);

        var gamePane = Ui.Group(screen, "GamePane");
        game.GamePane = gamePane;
        game.BattleshipssCellTemplate = CellTemplate();
        var maps = Ui.Group(gamePane, "Maps");
        var attackRing = BuildMaps(maps, game);
        var passPane = BuildPassPane(gamePane, game);
        var playAgain = BuildSidebar(gamePane, game);
        gamePane.Add(new MapsView(maps, passPane, game.PlayerAttackMapViewPane!, attackRing));

        NetworkLayout.Build(screen, startPane, game);
        GameScreenChrome.Add(screen, startPane, HowToPlay, playAgain);
    }

    private static void BuildModeCard(Element startPane, Battleships game)
    {
        var card = Ui.Panel(startPane, "Mode Card", 0, -45, 560, 560);

        // The size comes first: a mode button starts the game at once.
        game.BoardSizeSliderValueDisplay = Ui.Label(card, "BoardSizeSliderValueDisplay", "", 110, 225, 220, 48, 43, FontFace.Regular, Theme.InkSoft, TextAlign.Right);
        var slider = card.Add(new Element("BoardSizeSlider")
        {
            Position = new Vector2(0, 175),
            Size = new Vector2(440, 40),
            Slider = new Slider(1, 4, 3, wholeNumbers: true),
            Accessible = new Accessible(),
        });

        // The caption above is the slider's own label, as a side label is, so it names the slider.
        Ui.Label(slider, "Board Size Caption", "Board size", -110, 50, 220, 48, 43, FontFace.Bold, align: TextAlign.Left);
        slider.Slider!.OnChanged(game.BoardSizeSliderChanged);
        game.BoardSizeSlider = slider;

        Ui.Label(card, "Mode Prompt", "Who is playing?", 0, 105, 480, 60, Theme.MinTextSize, FontFace.Bold);
        MatchLayout.ModeButtons(card, game, 30, 85);
    }

    /// <summary>
    /// A map cell: water with a marker on it, each a share of the cell so that they follow the
    /// size the grid gives it. Kept off the screen; the maps are made of copies, whose parts
    /// <see cref="MapCell.Of"/> names.
    /// </summary>
    private static Element CellTemplate()
    {
        var cell = new Element("Battleships Cell")
        {
            Size = new Vector2(40, 40),
            Button = new Button { Look = ButtonLook.Flat },
        };
        cell.Add(new Element("Cell Base") { Fill = new Vector2(0.9f, 0.9f), Image = new Image(Battleships.Blue, Shape.Square) });
        cell.Add(new Element("Cell Marker") { Fill = new Vector2(0.5f, 0.5f), Image = new Image(Battleships.Blue, Shape.Square) });

        // Bridges over the gaps to the right and below, a little into both cells, shown between cells of one ship.
        cell.Add(new Element(Battleships.ShipJoinRight) { Shown = false, Fill = new Vector2(0.2f, 0.9f), Image = new Image(Battleships.Grey, Shape.Square) });
        cell.Add(new Element(Battleships.ShipJoinDown) { Shown = false, Fill = new Vector2(0.9f, 0.2f), Image = new Image(Battleships.Grey, Shape.Square) });
        return cell;
    }

    /// <summary>Both maps with their captions and a key to the marks; returns the ring that marks the chosen attack cell.</summary>
    private static Element BuildMaps(Element maps, Battleships game)
    {
        game.PlayerDefenceMapViewPane = BuildMap(maps, "Defence Map", "PlayerDefenceMapViewPane", DefenceX, "Your fleet");
        game.PlayerAttackMapViewPane = BuildMap(maps, "Attack Map", "PlayerAttackMapViewPane", AttackX, "Enemy waters");

        // Up to 144 cells: Tab passes them as one stop, the arrows move the shot.
        game.PlayerAttackMapViewPane.TabsAsOne = true;
        game.DefenceLastShotRing = LastShotRing(game.PlayerDefenceMapViewPane, "Defence Last Shot Ring");
        game.AttackLastShotRing = LastShotRing(game.PlayerAttackMapViewPane, "Attack Last Shot Ring");
        var ring = game.PlayerAttackMapViewPane.Parent!.Add(new Element("Attack Cell Ring")
        {
            Shown = false,
            Image = new Image(Colour.Transparent, Shape.Square) { Outline = Theme.Gold },
        });

        (string Name, string Label, Colour Base, Colour Marker, Shape Shape)[] key =
        [
            ("Key Water", "Water", Battleships.Blue, Battleships.Blue, Shape.Square),
            ("Key Ship", "Ship", Battleships.Grey, Battleships.Grey, Shape.Square),
            ("Key Miss", "Miss", Battleships.Blue, Battleships.White, Shape.Circle),
            ("Key Hit", "Hit", Battleships.Grey, Battleships.Red, Shape.Cross),
        ];
        for (var i = 0; i < key.Length; i++)
        {
            var x = MapsCentreX - 50 + Grid.Row(key.Length, 210).At(i).X;
            var sample = MapCell.Of(maps.Add(game.BattleshipssCellTemplate!.Copy()))!;
            sample.Square.Name = key[i].Name;
            sample.Square.Button = null;
            sample.Square.Position = new Vector2(x, -262);
            sample.Square.Size = new Vector2(36, 36);
            sample.Base.Image!.Colour = key[i].Base;
            sample.Marker.Image!.Colour = key[i].Marker;
            sample.Marker.Image!.Shape = key[i].Shape;
            Ui.Label(maps, key[i].Name + " Label", key[i].Label, x + 100, -262, 150, 48, 43, FontFace.Bold, align: TextAlign.Left);
        }

        return ring;
    }

    /// <summary>The ring around the last shot fired at a map's board; over the cells, beside the pane that the game refills.</summary>
    private static Element LastShotRing(Element pane, string name) => pane.Parent!.Add(new Element(name)
    {
        Shown = false,
        Image = new Image(Colour.Transparent, Shape.Circle) { Outline = Battleships.White },
    });

    private static Element BuildMap(Element maps, string frameName, string paneName, float x, string caption)
    {
        Ui.Label(maps, frameName + " Caption", caption, x, 232, MapFrameSide, 48, 43, FontFace.Bold);
        var frame = Ui.Panel(maps, frameName, x, MapsY, MapFrameSide, MapFrameSide);
        return frame.Add(new Element(paneName)
        {
            Size = new Vector2(MapSide, MapSide),
            Image = new Image(Theme.Ink, Shape.Square),
            Accessible = new Accessible { Role = AccessRole.Table, Name = "Map of " + caption.ToLowerInvariant() },
        });
    }

    /// <summary>The pane that covers both maps while the device goes from one player to the other.</summary>
    private static Element BuildPassPane(Element gamePane, Battleships game)
    {
        var pane = Ui.Panel(gamePane, "PassToOtherPlayerPane", MapsCentreX, MapsY, 900, 440);
        Ui.Label(pane, "Pass Message", "", 0, 70, 800, 80, 48, FontFace.Display);
        var close = Ui.Button(pane, "Close Pass Pane", "Ready", 0, -90, 300, 72);
        close.Button!.OnPress(game.ClosePassToOtherPlayerButtonClicked);
        Ui.Label(pane, "Pass Hint", "Hand the device over, then press Ready.", 0, 5, 800, 48, 43, FontFace.Regular, Theme.InkSoft);
        game.PassToOtherPlayerPane = pane;
        return pane;
    }

    /// <summary>The match's displays and buttons, with each player's progress between the score and Play again; returns Play again.</summary>
    private static Element BuildSidebar(Element gamePane, Battleships game)
    {
        var side = Ui.Panel(gamePane, "Sidebar", 455, -45, 330, 590);
        game.GameInfoDisplay = Ui.Label(side, "GameInfoDisplay", "", 0, 262, 310, 44, 43, FontFace.Bold, Theme.InkSoft);
        game.TurnInfoDisplay = Ui.Label(side, "TurnInfoDisplay", "", 0, 216, 310, 48, 43, FontFace.Bold);
        MatchLayout.HowItEnded(side, game, 0, 168, 310, 48);

        // Two lines: the panel is too narrow for who is who against the computer on one.
        MatchLayout.ScoreCaption(side, game, 0, 98, 310, 92, twoLines: true);
        game.ScoreDisplay = Ui.Label(side, "ScoreDisplay", "0-0", 0, 20, 300, 60, 60, FontFace.Display);

        game.Player1ProgressSliderObject = ProgressGauge(side, "Player1ProgressSliderObject", "Player 1 hits", -35);
        game.Player2ProgressSliderObject = ProgressGauge(side, "Player2ProgressSliderObject", "Player 2 hits", -111);

        // Apart by more than a ring's width, so neither's focus ring touches the other.
        var playAgain = MatchLayout.PlayAgainButton(side, game, 0, -201, 280, 54);
        MatchLayout.QuitButton(side, game, 0, -263, 280, 48);
        return playAgain;
    }

    /// <summary>A player's progress: a slider nobody can move, with the player's name above it.</summary>
    private static Element ProgressGauge(Element side, string name, string player, float y)
    {
        var gauge = side.Add(new Element(name)
        {
            Position = new Vector2(0, y - 36),
            Size = new Vector2(280, 24),
            Slider = new Slider(0, 100, 0) { Interactable = false },
        });

        // The name above is the gauge's own label, so it names the gauge.
        Ui.Label(gauge, name + " Label", player, 0, 36, 280, 44, 43, FontFace.Bold, align: TextAlign.Left);
        return gauge;
    }
}
