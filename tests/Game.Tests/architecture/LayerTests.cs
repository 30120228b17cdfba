using System.Text.RegularExpressions;

namespace Glintwhistle.Game.Tests.Architecture;

/// <summary>
/// The game's rules and state (core, city, movement, online, meta) never reach up into the
/// interface or the scene builders. A few files still do; they are named here, so a new one fails
/// and one that has been mended must leave the list.
/// </summary>
public sealed partial class LayerTests
{
    static readonly string[] RuleFolders = ["core", "city", "movement", "online", "meta"];

    // Still reaching up: the city's controllers open dialogs and show hints through the interface's own classes.
    static readonly string[] StillReachingUp =
    [
        "core/CityContext.cs",
        "core/GameController.cs",
        "core/Initialiser.cs",
        "city/HintsController.cs",
        "city/LevelController.cs",
        "city/LevelControllerCityLevel.cs",
        "city/PedestalController.cs",
    ];

    [GeneratedRegex(@"^\s*using\s+(static\s+)?Glintwhistle\.Game\.(Ui|Scenes)\b|\bGlintwhistle\.Game\.(Ui|Scenes)\.", RegexOptions.Multiline)]
    private static partial Regex UpwardReference();

    static string GameSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glintwhistle.sln"))) return Path.Combine(dir.FullName, "src", "Game");
        throw new DirectoryNotFoundException("the repository (Glintwhistle.sln) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The files of the rule folders that name the interface or the scene builders.</summary>
    internal static IReadOnlyList<string> ReachingUp(string gameSource) =>
        RuleFolders.SelectMany(folder => Directory.EnumerateFiles(Path.Combine(gameSource, folder), "*.cs", SearchOption.AllDirectories))
            .Where(file => UpwardReference().IsMatch(File.ReadAllText(file)))
            .Select(file => Path.GetRelativePath(gameSource, file).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    [Fact]
    public void The_rules_reach_up_into_the_interface_only_where_listed()
    {
        var found = ReachingUp(GameSource());
        Assert.True(found.Except(StillReachingUp).ToList() is { Count: 0 } added, "these rule files now use the interface or the scenes: " + string.Join(", ", found.Except(StillReachingUp)));
        Assert.True(StillReachingUp.Except(found).ToList() is { Count: 0 } mended, "these no longer reach up; take them off the list: " + string.Join(", ", StillReachingUp.Except(found)));
    }

    [Theory]
    [InlineData("using Glintwhistle.Game.Ui;", true)]
    [InlineData("using Glintwhistle.Game.Ui.Kit;", true)]
    [InlineData("using Glintwhistle.Game.Scenes;", true)]
    [InlineData("var x = Glintwhistle.Game.Ui.GameUIController.instance;", true)]
    [InlineData("using Glintwhistle.Game.City;", false)]
    [InlineData("using Glintwhistle.Game.Language;", false)]
    public void A_using_that_points_up_is_found(string line, bool up)
    {
        var dir = Directory.CreateTempSubdirectory("gw-layers-").FullName;
        try
        {
            foreach (var folder in RuleFolders) Directory.CreateDirectory(Path.Combine(dir, folder));
            File.WriteAllText(Path.Combine(dir, "meta", "Probe.cs"), line + "\nnamespace Glintwhistle.Game.Meta;\n");
            Assert.Equal(up, ReachingUp(dir).Contains("meta/Probe.cs"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
