using System.Diagnostics;
using System.Numerics;
using Pastimes.Desktop;
using Pastimes.Games.ConnectFour;
using Pastimes.Platform;
using Raylib_cs;

namespace Pastimes.Bench;

/// <summary>
/// Connect Four with coins falling one after another, frame after frame: ours through the real
/// runtime, layout and renderer, as the desktop host draws it; and a plain raylib loop drawing the
/// board's picture with a coin falling down a column over it, everything drawn anew each frame.
/// </summary>
internal static class CoinFall
{
    /// <summary>Two players filling the board to a draw: no move wins, so every drop is a fall.</summary>
    public static readonly int[] Drops = [3, 3, 3, 3, 3, 3, 2, 2, 2, 2, 2, 2, 4, 4, 4, 4, 4, 4, 0, 1, 1, 1, 1, 1, 1, 5, 5, 5, 5, 5, 5, 0, 0, 0, 0, 0, 6, 6, 6, 6, 6, 6];

    /// <summary>Game time a frame steps, as at 60 frames a second.</summary>
    private const double Step = 1.0 / 60;

    public static Runtime NewGame()
    {
        var runtime = new Runtime(QuietServices.Make(), Screens.Catalog());
        runtime.LoadScreen(ConnectFourLayout.ScreenName);
        runtime.Frame(0);
        if (runtime.Find("P1 vs P2") is not { } start || !runtime.Press(start))
        {
            throw new InvalidOperationException("'P1 vs P2' could not be pressed.");
        }

        for (var i = 0; i < 60; i++)
        {
            runtime.Frame(Step);
        }

        return runtime;
    }

    /// <summary>Ours: each frame is one of a coin's fall; when a coin has landed, the next is dropped first.</summary>
    public sealed class Ours(Renderer renderer, Fonts fonts)
    {
        private readonly InputReader _input = new();
        private Runtime _runtime = NewGame();
        private int _next;
        private Element? _falling;

        /// <summary>Drops the next coin when none falls, outside the frame's time; a full board starts a new game.</summary>
        public void Prepare()
        {
            if (_falling?.Animator is { IsPlaying: true })
            {
                return;
            }

            if (_next == Drops.Length)
            {
                _runtime = NewGame();
                _next = 0;
            }

            var column = Drops[_next];
            var row = Drops[.._next].Count(c => c == column);
            _next++;
            if (_runtime.Find(ConnectFourLayout.DropButtonName(column)) is not { } drop || !_runtime.Press(drop))
            {
                throw new InvalidOperationException($"Column {column + 1} could not take a coin.");
            }

            _falling = _runtime.Find(ConnectFourLayout.CellName(column, row) + " Coin");
        }

        public FrameCost Frame()
        {
            var start = Stopwatch.GetTimestamp();
            var width = Raylib.GetRenderWidth();
            var height = Raylib.GetRenderHeight();
            var box = new Letterbox(width, height);
            _input.Read(_runtime.Input, box, Vector2.One);
            _runtime.Frame(Step);
            Raylib.BeginDrawing();
            renderer.Draw(_runtime, box, width, height);
            Raylib.EndDrawing();
            fonts.EndFrame();
            return new FrameCost(Stopwatch.GetTimestamp() - start);
        }
    }

    /// <summary>Plain raylib: the empty board's picture, and a coin falling down a column over it in as many frames as ours take.</summary>
    public sealed class Plain(PlainFrame board, Runtime game, Letterbox box)
    {
        private readonly float _radius = ConnectFourLayout.CoinSize / 2 * box.Scale;
        private int _next;
        private int _frame;
        private int _frames;
        private Vector2 _from;
        private Vector2 _to;

        public void Prepare()
        {
            if (_frame < _frames)
            {
                return;
            }

            var column = Drops[_next % Drops.Length];
            var row = Drops[..(_next % Drops.Length)].Count(c => c == column);
            _next++;
            // Where the holes are is read off the game's board once, as a plain program would know it.
            var top = game.Find(ConnectFourLayout.CellName(column, ConnectFourLayout.Rows - 1))!.WorldCentre + new Vector2(0, ConnectFourLayout.Pitch);
            var hole = game.Find(ConnectFourLayout.CellName(column, row))!.WorldCentre;
            _from = box.ToPixels(top);
            _to = box.ToPixels(hole);
            _frames = (int)Math.Round((0.2 + (0.045 * (top.Y - hole.Y) / ConnectFourLayout.Pitch)) / Step);
            _frame = 0;
        }

        public FrameCost Frame()
        {
            var start = Stopwatch.GetTimestamp();
            _frame++;
            var at = Vector2.Lerp(_from, _to, MathF.Min(1, _frame / (float)_frames));
            var colour = _next % 2 == 1 ? ConnectFour.P1Colour : ConnectFour.P2Colour;
            board.Frame(new PlainFrame.Coin(at, _radius, new Color(colour.R, colour.G, colour.B, colour.A)));
            return new FrameCost(Stopwatch.GetTimestamp() - start);
        }
    }
}

/// <summary>A frame's whole time, to just after the buffer swap, in stopwatch ticks.</summary>
internal readonly record struct FrameCost(long Ticks);
