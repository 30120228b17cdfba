using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui.Kit;
using static Glintwhistle.Game.Ui.Kit.PadGlyphs;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The keyboard shortcuts of a city, once: what the help panel lists and what the tooltips of the
/// buttons they stand for show. Key names that differ between keyboards are word keys.
/// </summary>
public static class DesktopShortcuts
{
    /// <summary>
    /// One line of the help panel: the keys as printed (word keys in braces; empty when no key does
    /// it), the word key of what they do, the controller's buttons that do the same (none when
    /// the pad cannot) and, when the pad's way differs, the word key of what those do.
    /// </summary>
    /// <para>A line whose action the player may bind (<paramref name="Bound"/>) prints the bound key where its keys say "{bound}".</para>
    public sealed record Shortcut(string Keys, string ActionKey, IReadOnlyList<Glyph> Pad, string? PadActionKey = null, KeyBindings.Bindable? Bound = null);

    public static readonly Shortcut Sell = new("{bound} / {key_enter}", "key_sell", [Glyph.A], Bound: KeyBindings.Bindable.Sell);
    public static readonly Shortcut Area = new("{bound}", "key_area", [Glyph.LB, Glyph.RB], Bound: KeyBindings.Bindable.Area);
    public static readonly Shortcut Amount = new("1 2 3 4", "key_amount", [Glyph.LT, Glyph.RT]);
    public static readonly Shortcut Upgrade = new("{bound}", "key_upgrade", [Glyph.X], Bound: KeyBindings.Bindable.Upgrade);
    public static readonly Shortcut Step = new("\u2190 \u2192", "key_step", [Glyph.DPad, Glyph.Stick], "key_focus");
    public static readonly Shortcut Map = new("{bound}", "key_map", [Glyph.Y], Bound: KeyBindings.Bindable.Map);
    public static readonly Shortcut Back = new("Esc", "key_back", [Glyph.B]);
    public static readonly Shortcut Settings = new("", "key_settings", [Glyph.Start]);
    public static readonly Shortcut FullScreen = new("{bound}", "key_fullscreen", [], Bound: KeyBindings.Bindable.FullScreen);
    public static readonly Shortcut SaveNow = new("{key_ctrl}+S", "key_save", []);
    public static readonly Shortcut Help = new("F1 / ?", "key_help", [Glyph.Select]);
    public static readonly Shortcut Statistics = new("T", "key_stats", []);

    public static readonly IReadOnlyList<Shortcut> All = [Sell, Area, Amount, Upgrade, Step, Map, Back, Settings, FullScreen, SaveNow, Help, Statistics];

    /// <summary>What the help panel prints for a line the device in use has no key or button for.</summary>
    public const string NoKey = "\u2014";

    /// <summary>The keys of <paramref name="shortcut"/> in <paramref name="words"/>.</summary>
    public static string KeysOf(GameSession game, Shortcut shortcut)
    {
        var words = game.Words;
        var text = shortcut.Keys;
        if (text.Length == 0) return NoKey;
        if (shortcut.Bound is { } action) text = text.Replace("{bound}", KeyBindings.NameOf(words, KeyBindings.KeyOf(game, action)), StringComparison.Ordinal);
        foreach (var name in new[] { "key_space", "key_enter", "key_ctrl" })
            text = text.Replace("{" + name + "}", words.Get(name), StringComparison.Ordinal);
        return text;
    }

    /// <summary>A line of help with the keys that do the same after it, as a tooltip shows it.</summary>
    public static string WithKeys(GameSession game, string help, Shortcut shortcut) => help + "  [" + KeysOf(game, shortcut) + "]";

    /// <summary>Only the keys, for a control whose tooltip has nothing else to say.</summary>
    public static string KeysOnly(string keys) => "[" + keys + "]";
}
