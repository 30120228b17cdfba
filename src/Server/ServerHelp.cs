/*
 * Builds the help and version texts as strings for a caller to print; the help reflects over a
 * fresh settings object, and the version comes from an attribute on this assembly.
 */
using System.Reflection;

namespace Glintwhistle.Server;

/// <summary>What the server prints for --help and --version.</summary>
public static class ServerHelp
{
    /// <summary>The usage, then every setting with its default, read from <see cref="ServerSettings"/> so the list cannot fall behind it.</summary>
    public static string Text()
    {
        var defaults = new ServerSettings();
        var lines = new List<string>
        {
            "usage: glintwhistle-server [--urls http://HOST:PORT] [--GameServer:SETTING=VALUE]...",
            "",
            "Settings come from appsettings.json, GameServer__SETTING environment variables or the command line;",
            "a setting the server cannot run with stops it at once with one line naming it, and exit code 2.",
            "",
            "Settings:",
        };
        // Properties without a setter are left out, since nothing could assign them; init-only
        // ones count as writable.
        foreach (var p in typeof(ServerSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
        {
            var value = p.GetValue(defaults);
            // A filled collection shows only its count, so three items print as "(3)"; the
            // invariant culture keeps numbers the same on every machine.
            string shown = value switch
            {
                null => "(not set)",
                string s => s,
                System.Collections.ICollection c => c.Count == 0 ? "(none)" : $"({c.Count})",
                IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
                _ => "(a section)",
            };
            // Pads names to 28 characters so the defaults line up; a longer name is not cut but
            // pushes its default right.
            lines.Add($"  --GameServer:{p.Name,-28} default {shown}");
        }
        lines.Add("");
        lines.Add("  --help                                  print this and exit");
        lines.Add("  --version                               print the version and the commit it was built from, and exit");
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>"Glintwhistle server 0.1.0 (commit 1a2b3c4d5e6f)".</summary>
    public static string Version()
    {
        var info = typeof(ServerHelp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var parts = info.Split('+');
        // "0.1.0+1a2b3c4d5e6f7890" gives commit 1a2b3c4d5e6f; Math.Min stops the range throwing on
        // a shorter hash.
        string commit = parts.Length > 1 && parts[1].Length > 0 ? parts[1][..Math.Min(12, parts[1].Length)] : "unknown";
        return $"Glintwhistle server {parts[0]} (commit {commit})";
    }
}
