using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Desktop;

/// <summary>The credits the build writes beside the program name every package it ships, each with its licence's text.</summary>
public sealed class CreditsTests
{
    [Fact]
    public void Every_package_the_program_ships_is_credited_with_its_licence_text()
    {
        var dir = Path.GetDirectoryName(DesktopAppTests.AppDll)!;
        var credits = File.ReadAllText(Path.Combine(dir, "credits.txt"));
        var sections = credits.Split("== ", StringSplitOptions.RemoveEmptyEntries).ToDictionary(s => s[..s.IndexOf('\n')], s => s);

        // What ships is what the program's dependency file names, read here apart from the build step.
        var deps = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "Glintwhistle.deps.json")))!["libraries"]!.AsObject();
        var packages = deps.Where(l => (string?)l.Value!["type"] == "package").Select(l => l.Key.Replace('/', ' ')).ToList();
        Assert.NotEmpty(packages);
        foreach (var package in packages)
        {
            var section = Assert.Single(sections, s => s.Key.StartsWith(package + " ", StringComparison.Ordinal)).Value;
            Assert.Matches(@"licence: (MIT|Zlib)\n", section);
            Assert.Contains("Copyright", section);
            Assert.True(section.Length > 500, $"{package}'s licence text is missing:\n{section}");
        }
        foreach (var other in new[] { "Glintwhistle Motors ", "raylib 5.5", ".NET runtime ", "DejaVu Sans", "WenQuanYi Micro Hei" })
            Assert.Contains(sections.Keys, k => k.StartsWith(other, StringComparison.Ordinal));
        Assert.Contains("Bitstream", sections.Single(s => s.Key.StartsWith("DejaVu", StringComparison.Ordinal)).Value);
    }
}
