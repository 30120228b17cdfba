using System.Globalization;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>Runs a test under one culture and puts the previous one back.</summary>
public sealed class CultureScope : IDisposable
{
    readonly CultureInfo previous = CultureInfo.CurrentCulture;
    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
    public void Dispose() => CultureInfo.CurrentCulture = previous;
}
