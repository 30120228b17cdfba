namespace Glintwhistle.Game.Ui;

/// <summary>Which line the income graph draws.</summary>
public enum GraphMetric { Income, Money }
