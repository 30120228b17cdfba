using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Desktop;

/// <summary>
/// The real program on a fresh save in a real window on a virtual display, played only by
/// pressing where the tutorial's spotlights are, through pointer events sent to the X server:
/// the sale on the carpet, the invitation at the entrance and the upgrade of the first pedestal.
/// The later steps wait on earnings a player makes by playing, and on the purchase dialog.
/// </summary>
public sealed class TutorialWindowTests : IDisposable
{
    const int Width = 1280, Height = 720;
    readonly string scratch = Path.Combine(Path.GetTempPath(), "glintwhistle-tutorial-" + Guid.NewGuid().ToString("N"));

    public TutorialWindowTests() => Directory.CreateDirectory(scratch);

    public void Dispose()
    {
        try { Directory.Delete(scratch, true); } catch (IOException) { }
    }

    [Fact]
    public void A_fresh_save_is_taught_to_sell_invite_and_upgrade_by_pressing_only_the_spotlights()
    {
        using var screen = new VirtualScreen(Width, Height);
        var lines = screen.Lines;
        var status = Path.Combine(scratch, "status.json");
        var app = screen.StartGame("--scene", "NewYork", "--size", $"{Width}x{Height}", "--data-dir", Path.Combine(scratch, "data"), "--status-file", status);

        foreach (int step in new[] { 0, 1, 2 })
        {
            // The spotlight takes its press once the darkness has faded in; the game says when.
            JsonNode? shown = null;
            Assert.True(VirtualScreen.WaitFor(() => VirtualScreen.Status(status)?["tutorial"] is { } t && t["step"]!.GetValue<int>() == step && t["takesTap"]!.GetValue<bool>() && (shown = t) != null, 90),
                $"step {step} never showed a spotlight that takes its tap\n" + screen.Dump());
            int x = shown!["x"]!.GetValue<int>(), y = shown["y"]!.GetValue<int>();
            Assert.InRange(x, 0, Width);
            Assert.InRange(y, 0, Height);
            screen.Press(new System.Numerics.Vector2(x, y));
            Assert.True(VirtualScreen.StatusShows(status, s => s["tutorialStepsSeen"]?[step]?.GetValue<bool>() == true, 10), $"step {step} did not take its press\n" + screen.Dump());
        }
        Assert.False(app.HasExited, "the game is still running\n" + screen.Dump());
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
