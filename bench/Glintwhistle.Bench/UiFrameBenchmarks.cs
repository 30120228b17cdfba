/*
 * Builds one headless interface and times two parts of its frame apart from each other: making the
 * draw list and routing the pointer. Setup creates the element tree through Element and Label,
 * puts the pointer over it, runs some frames and then fetches the two systems that the benchmarks
 * tick directly. The benchmarks change nothing in the tree themselves, so they measure a settled
 * interface.
 */
using BenchmarkDotNet.Attributes;
using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Bench;

/// <summary>
/// The UI work of one frame for a city-sized interface: a HUD of buttons and labels plus an open
/// scrolling list of 40 rows (about 330 elements), laid out, routed and turned into draw commands.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    HeadlessHost host = null!;
    UiRenderSystem ui = null!;
    EventSystem events = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(width: 1920, height: 1080);
        var canvasObject = GameObject.WithTransform<RectTransform>("HUD");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        var root = canvasObject.transform;

        for (int i = 0; i < 12; i++)
        {
            // Centres run from x = -500 to 490 in steps of 90, so buttons 80 wide keep a gap of
            // 10.
            var b = Element($"button {i}", root, new Vector2(-500 + i * 90, -900), new Vector2(80, 80));
            b.gameObject.AddComponent<Image>().cornerRadius = 12;
            b.gameObject.AddComponent<Button>();
            Label(b, "x" + i);
        }

        var list = Element("list", root, Vector2.Zero, new Vector2(900, 1400));
        list.gameObject.AddComponent<Image>();
        list.gameObject.AddComponent<Mask>();
        for (int i = 0; i < 40; i++)
        {
            // Rows are 140 high and 150 apart, from y = 650 down to -5200, far past the list's
            // height of 1400, so most of them are elements the mask hides.
            var row = Element($"row {i}", list, new Vector2(0, 650 - i * 150), new Vector2(860, 140));
            row.gameObject.AddComponent<Image>().cornerRadius = 20;
            for (int j = 0; j < 3; j++)
            {
                var cell = Element($"cell {j}", row, new Vector2(-280 + j * 280, 0), new Vector2(260, 120));
                cell.gameObject.AddComponent<Image>();
                cell.gameObject.AddComponent<Button>();
                Label(cell, $"Manager {i}.{j}");
            }
        }

        // The middle of the 1920 by 1080 screen, so the pointer rests over the list and routing
        // has nested elements to search.
        host.MovePointer(new Vector2(960, 540));
        // The first frames do the one-off work of a new tree before anything is timed.
        host.RunFrames(3);
        ui = host.Loop.GetSystem<UiRenderSystem>()!;
        events = EventSystem.current!;
    }

    static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)GameObject.WithTransform<RectTransform>(name, parent).transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    static void Label(RectTransform parent, string text)
    {
        var rt = (RectTransform)GameObject.WithTransform<RectTransform>("label", parent).transform;
        // Anchors at the parent's corners with a zero sizeDelta make the label fill its parent,
        // whatever the parent's size.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.resizeTextForBestFit = true;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int BuildDrawList()
    {
        // Ticks only this system, not a whole frame; returning the count keeps the result in use.
        ui.Tick();
        return host.Loop.UiDrawList.Count;
    }

    [Benchmark]
    public bool RoutePointer()
    {
        events.Tick();
        return EventSystem.IsPointerOverUI;
    }
}
