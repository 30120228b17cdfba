namespace Glintwhistle.Game.Core;

/// <summary>Which stretch of play a history graph covers.</summary>
public enum HistoryRange { Hour, Day, Week }
