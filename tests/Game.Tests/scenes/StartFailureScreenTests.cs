/*
 * Makes the start-up fail by giving it a data path that is a file, then measures the screen that
 * reports it. Frames are stepped until the start-up flow or the map's loading screen offers a quit
 * button. The message is then judged from its text draw command and the buttons from their screen
 * rectangles, all in window pixels. Being in RealStartUpCollection keeps it from running in
 * parallel with that collection's other classes.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;

namespace Glintwhistle.Game.Tests.Scenes;

/// <summary>
/// The screen a start-up that cannot go on shows, at the smallest window the game allows and at a
/// large one: the message (a long one, with the folder's path in it) is drawn whole, at a size that
/// can be read, and neither it nor the two buttons cover each other.
/// </summary>
[Collection(RealStartUpCollection.Name)]
public sealed class StartFailureScreenTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-start-failure-" + Guid.NewGuid().ToString("N"));

    public StartFailureScreenTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData(GameScenes.StartUp, 1024, 600)]
    [InlineData(GameScenes.StartUp, 2560, 1440)]
    [InlineData(GameScenes.WorldMap, 1024, 600)]
    [InlineData(GameScenes.WorldMap, 2560, 1440)]
    public void The_message_and_its_buttons_are_readable_and_apart_at_every_size(string scene, int width, int height)
    {
        // The last part of the path, games, is written as a file, so no data folder can be opened
        // or made there. The long parent name lengthens the message, which must show the whole
        // path.
        var notAFolder = Path.Combine(dir, "a save folder with a rather long name that is in fact a file", "games");
        Directory.CreateDirectory(Path.GetDirectoryName(notAFolder)!);
        File.WriteAllText(notAFolder, "");
        using var host = new HeadlessHost(width: width, height: height, dataDir: notAFolder);
        GameScenes.RegisterPlayerScenes(host.Scenes);
        GameSession.Of(host.Loop).Launch.LogFolder = Path.Combine(dir, "logs");
        GameScenes.Open(host.Scenes, scene);

        Button? quit = null, logs = null;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The limit is real time, since the start-up's work may run on other threads while frames
        // are stepped.
        while (quit == null && DateTime.UtcNow < deadline)
        {
            host.RunFrames(1);
            // The two scenes report failure through different components. The pattern matches only
            // once the component exists and its button is set, so until then the loop goes on.
            if (GameObject.FindObjectOfType<StartUpFlow>() is { QuitButton: { } q } flow) (quit, logs) = (q, flow.OpenLogsButton);
            if (GameObject.FindObjectOfType<PlanetLoadingScreenBehavior>() is { QuitButton: { } p } map) (quit, logs) = (p, map.OpenLogsButton);
            Thread.Sleep(1);
        }
        Assert.True(quit != null, "the start-up should have shown its quit button within a minute");
        Assert.NotNull(logs);
        // Measuring waits two more frames, so it does not rely on the layout of the very frame in
        // which the button turned up.
        host.RunFrames(2);

        // The path picks the message out of the other texts. Last takes the one drawn latest and
        // throws if no text holds the whole path.
        var message = host.Loop.UiDrawList.Commands.Last(c => c.kind == UiDrawKind.Text && c.text != null && c.text.Contains(notAFolder, StringComparison.Ordinal));
        var block = TextLayout.Measure(message.text!, message.fontSize, message.wrap, message.rect.width);
        // Sizes are meant for a height of 1080: at 600 the scale is about 0.56 and the smallest
        // font allowed 14.4 px, at 1440 about 1.33 and 34.7 px.
        float scale = height / 1080f;
        Assert.True(message.fontSize >= 26 * scale, $"the message is drawn at {message.fontSize:0.#} px on a {width}x{height} window");
        // Half a pixel of slack allows for rounding in the measurement.
        Assert.True(block.X <= message.rect.width + 0.5f && block.Y <= message.rect.height + 0.5f, $"the message ({block}) overflows its box ({message.rect})");
        // The text is taken as centred in its box, so the overlap checks use the area the words
        // fill and not the box, which may be larger.
        var drawn = new Rect(message.rect.center.X - block.X / 2, message.rect.center.Y - block.Y / 2, block.X, block.Y);

        var quitRect = ((RectTransform)quit!.transform).GetScreenRect();
        var logsRect = ((RectTransform)logs!.transform).GetScreenRect();
        Assert.False(drawn.Overlaps(quitRect), $"the message {drawn} runs into QUIT {quitRect}");
        Assert.False(drawn.Overlaps(logsRect), $"the message {drawn} runs into the log button {logsRect}");
        Assert.False(quitRect.Overlaps(logsRect), "the two buttons overlap");
        foreach (var r in new[] { drawn, quitRect, logsRect })
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= width && r.y + r.height <= height, $"{r} is not inside the {width}x{height} window");
    }
}
