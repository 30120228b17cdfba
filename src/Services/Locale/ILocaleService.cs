namespace Glintwhistle.Services;

/// <summary>The device's locale: which language the player set the desktop to.</summary>
public interface ILocaleService
{
    /// <summary>The locale as a language tag such as "de-DE" or "zh-Hans-CN"; empty when the device names none.</summary>
    string LanguageTag { get; }
}
