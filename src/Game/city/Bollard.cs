using Glintwhistle.Engine;

namespace Glintwhistle.Game.City;

/// <summary>One retractable bollard at a repair point's entrance: its moving top and its light colour (the lights' "_BaseColor").</summary>
public sealed class Bollard
{
    public Transform? movingTop;
    public Color lightColor = Color.green;
}
