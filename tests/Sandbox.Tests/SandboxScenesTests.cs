/*
 * Loads the registered sandbox scenes in a headless host and checks what they log, draw and do
 * with pointer input. Each test registers the scenes, loads one and runs it before looking at
 * results. UI checks read the host's draw list, while the batching checks build their own
 * RenderQueue from the main camera and count groups and instances.
 */
using Glintwhistle.Engine;

namespace Glintwhistle.Sandbox.Tests;

public class SandboxScenesTests
{
    [Theory]
    [InlineData(SandboxScenes.Showcase)]
    [InlineData(SandboxScenes.BenchMeshes)]
    public void Registered_scenes_build_and_run_without_errors(string scene)
    {
        using var host = new HeadlessHost();
        // Listening starts before the scene is loaded, so errors logged while it is being built
        // are caught as well.
        using var log = new MemoryLogSink();
        SandboxScenes.Register(host.Scenes);
        host.Scenes.LoadScene(scene);
        host.RunFrames(30);

        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
        Assert.NotNull(Camera.main);
        Assert.NotNull(Light.main);
        // The overlay's panel and labels are in this frame's UI list.
        var ui = host.Loop.UiDrawList.Commands;
        Assert.Contains(ui, c => c.kind == UiDrawKind.Rect && c.cornerRadius > 0);
        Assert.Contains(ui, c => c.kind == UiDrawKind.Text && c.text == "Glintwhistle Motors");
    }

    [Fact]
    public void The_showcase_sell_button_takes_a_click_through_the_pointer()
    {
        using var host = new HeadlessHost();
        SandboxScenes.Register(host.Scenes);
        host.Scenes.LoadScene(SandboxScenes.Showcase);
        host.RunFrames(2);
        var overlay = GameObject.FindObjectOfType<ShowcaseOverlay>()!;

        // The button sits 24 px in from the bottom right corner: 1280 − 24 − 110, 720 − 24 − 32.
        host.Tap(new System.Numerics.Vector2(1146, 664));
        // Tap only queues the input, so it has to be flushed through the loop before the sale can
        // be counted.
        host.FlushInput();
        Assert.Equal(1, overlay.Sold);
        Assert.Contains(host.Loop.UiDrawList.Commands, c => c.kind == UiDrawKind.Text && c.text == "1 car sold");

        host.Tap(new System.Numerics.Vector2(640, 360)); // the 3D scene, not the button
        host.FlushInput();
        Assert.Equal(1, overlay.Sold);
    }

    [Fact]
    public void Benchmark_scene_puts_two_thousand_pieces_in_view_in_few_groups()
    {
        using var host = new HeadlessHost();
        SandboxScenes.Register(host.Scenes);
        host.Scenes.LoadScene(SandboxScenes.BenchMeshes);
        host.RunFrames(2);

        var queue = new RenderQueue();
        queue.Build(Camera.main!);
        Assert.Equal(0, queue.CulledCount);
        // The grid plus one further instance. With nothing culled, this is the entire scene as
        // seen by the camera.
        Assert.Equal(BenchMeshesScene.Rows * BenchMeshesScene.Columns + 1, queue.InstanceCount);
        Assert.InRange(queue.Groups.Count, 4, 20);
        // The grid shares four materials, Ground left out, which is also why there cannot be fewer
        // than four groups.
        Assert.Equal(4, queue.Groups.Select(g => g.material).Where(m => m.name != "Ground").Distinct().Count());
    }

    [Fact]
    public void Showcase_scenery_is_merged_and_the_cars_turn()
    {
        using var host = new HeadlessHost();
        SandboxScenes.Register(host.Scenes);
        host.Scenes.LoadScene(SandboxScenes.Showcase);
        var pedestal = GameObject.Find("Pedestal 1")!;
        float before = pedestal.transform.eulerAngles.Y;
        host.RunSeconds(1);
        // DeltaAngle takes the short way round, so a turn from 355 to 10 degrees counts as 15 and
        // not 345. Abs accepts either direction.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(before, pedestal.transform.eulerAngles.Y)) > 10f);

        var queue = new RenderQueue();
        queue.Build(Camera.main!);
        // Single throws unless exactly one group uses the Scenery material, and its count of 1
        // means the scenery is drawn as one merged instance.
        Assert.Equal(1, queue.Groups.Single(g => g.material.name == "Scenery").Count);
        Assert.InRange(queue.Groups.Count, 1, 12);
    }
}
