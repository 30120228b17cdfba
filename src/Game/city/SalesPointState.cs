namespace Glintwhistle.Game.City;

/// <summary>What a sales point is now: open, on offer for purchase, and run by a manager.</summary>
public readonly record struct SalesPointState(bool Open, bool ForSale, bool Managed);
