/*
 * Runs the contest command inside the test process against a loopback server, then reads the
 * database over HTTP to see what was really written. Tool adds the server's address to the
 * arguments and captures the exit code and both text streams. The key travels in an environment
 * variable, and the test goes through it unset, right and wrong, in that order.
 */
using Glintwhistle.Server.Tests.Support;
using Glintwhistle.Tools;

namespace Glintwhistle.Server.Tests;

/// <summary>The operator's contest tool run against a real server on loopback, with the operator key from the environment.</summary>
public sealed class OperatorToolTests : IAsyncLifetime
{
    readonly string dir = TempDir.Make("operator-tool");
    TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(dir);

    public async Task DisposeAsync()
    {
        // The variable belongs to the whole process, so it is cleared even after a failed
        // assertion; a key left behind would reach later tests.
        Environment.SetEnvironmentVariable(ContestCommand.OperatorKeyVariable, null);
        await server.DisposeAsync();
        TempDir.Remove(dir);
    }

    (int code, string output, string error) Tool(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ContestCommand.Run([.. args, "--server", server.Url], output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task With_the_operator_key_a_contest_is_added_listed_and_removed_on_the_server_and_without_it_nothing_is_written()
    {
        string[] add = ["add", "cup", "--name", "Server Cup", "--city", "Monaco", "--appear", "now-1h", "--start", "now", "--finish", "+2h", "--disappear", "+1d", "--tier", "10:500:5", "--tier", "100:50"];

        // Needs the variable to be unset at this point, so nothing before this line may set it.
        var refused = Tool(add);
        Assert.Equal(1, refused.code);
        Assert.Contains(ContestCommand.OperatorKeyVariable, refused.error);
        Assert.Null((await server.GetAsync("events/cup", await server.OperatorTokenAsync())).Body["value"]);

        Environment.SetEnvironmentVariable(ContestCommand.OperatorKeyVariable, server.OperatorKey);
        var added = Tool(add);
        Assert.True(added.code == 0, added.error);
        var stored = (await server.GetAsync("events/cup", await server.OperatorTokenAsync())).Body["value"]!;
        Assert.Equal("Server Cup", (string)stored["data"]!["name"]!);

        var listed = Tool("list");
        Assert.True(listed.code == 0, listed.error);
        Assert.Contains("Server Cup", listed.output);

        Assert.Equal(0, Tool("remove", "cup").code);
        Assert.DoesNotContain("Server Cup", Tool("list").output);

        // The cup was removed just above, so finding its name below could only mean that the wrong
        // key had written it.
        Environment.SetEnvironmentVariable(ContestCommand.OperatorKeyVariable, "not-the-key");
        var wrong = Tool(add);
        Assert.NotEqual(0, wrong.code);
        Assert.DoesNotContain("Server Cup", (await server.GetAsync("events", await server.OperatorTokenAsync())).Body.ToJsonString());
    }
}
