using System.Reflection;

namespace Glintwhistle.Engine;

/// <summary>
/// The version a program was built as and the commit it was built from, read from its assembly:
/// the build stamps "VERSION+COMMIT" into the informational version (package.sh sets VERSION).
/// </summary>
public static class ProgramVersion
{
    /// <summary>"0.3.0" of "0.3.0+1a2b3c...".</summary>
    public static string Number(Assembly assembly) => Informational(assembly).Split('+')[0];

    /// <summary>The commit's first twelve hex digits, or "unknown" for a build made outside the repository.</summary>
    public static string Commit(Assembly assembly)
    {
        var parts = Informational(assembly).Split('+');
        return parts.Length > 1 && parts[1].Length > 0 ? parts[1][..Math.Min(12, parts[1].Length)] : "unknown";
    }

    /// <summary>The line --version prints: "Glintwhistle Motors 0.3.0 (commit 1a2b3c4d5e6f)".</summary>
    public static string Describe(string product, Assembly assembly) => $"{product} {Number(assembly)} (commit {Commit(assembly)})";

    static string Informational(Assembly assembly)
        => assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
           ?? assembly.GetName().Version?.ToString() ?? "0.0.0";
}
