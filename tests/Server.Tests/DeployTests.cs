/*
 * Binds the example deployment settings from the repository to ServerSettings and checks that they
 * bind without unknown keys and report no problems.
 */
using Microsoft.Extensions.Configuration;

namespace Glintwhistle.Server.Tests;

public sealed class DeployTests
{
    static string RepoFile(string relative)
    {
        // Climbs from the test binaries' folder to the one holding the solution; a root has no
        // parent, so without a solution the loop ends and the throw follows.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Glintwhistle.sln"))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException("no Glintwhistle.sln above the test folder");
    }

    [Fact]
    public void The_example_settings_name_only_real_settings_and_would_start_a_server()
    {
        var config = new ConfigurationBuilder().AddJsonFile(RepoFile("deploy/appsettings.example.json")).Build();
        // A misspelt or retired setting in the example fails here rather than being ignored in production.
        var settings = config.GetSection("GameServer").Get<ServerSettings>(o => o.ErrorOnUnknownConfiguration = true)!;
        Assert.Equal("postgres", settings.Storage);
        Assert.Empty(settings.Problems());
        Assert.Equal(19456, settings.Argon2MemoryKiB);
        Assert.Equal("json", config["Logging:Console:FormatterName"]);
    }
}
