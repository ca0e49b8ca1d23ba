namespace Ironyard.Game.Core;

/// <summary>
/// What the economy's panels (double speed, experience, offline earnings) read of the merge board,
/// which is built above them: its income and the price of a gun some levels above the buy button's.
/// The board scene's builder hands each panel the board's own (<c>Merge.BoardFigureSource</c>); a panel
/// given none sees an empty board.
/// </summary>
public interface IBoardFigures
{
    /// <summary>The board's coins per second.</summary>
    ulong Income { get; }

    /// <summary>The price of the gun <paramref name="levels"/> above the buy button's level (at most
    /// the top level of the catalogue); 0 with no catalogue.</summary>
    ulong PriceAboveDefault(int levels);
}
