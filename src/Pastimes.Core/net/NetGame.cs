namespace Pastimes.Net;

/// <summary>Which game a connection plays; both sides must name the same one.</summary>
public enum NetGame : byte
{
    NoughtsAndCrosses = 1,
    ConnectFour = 2,
    Battleships = 3,
}
