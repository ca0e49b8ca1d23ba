using Ironyard.Game.Core;
using Ironyard.Game.Merge.Shop;

namespace Ironyard.Game.Merge;

/// <summary>The board's answers to the economy's panels: the income total and the catalogue's prices.</summary>
public sealed class BoardFigureSource : IBoardFigures
{
    public static readonly BoardFigureSource Board = new();

    private BoardFigureSource() { }

    public ulong Income => IncomePS.total;

    public ulong PriceAboveDefault(int levels) =>
        GunDiscription.Count > 0 ? GunDiscription.Price(Math.Min(BuyHome.id + levels, GunDiscription.Count)) : 0;
}
