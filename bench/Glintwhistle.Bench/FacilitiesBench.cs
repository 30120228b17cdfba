/*
 * Times one step each of the tweener, the physics ray cast and the audio mixer by calling them
 * directly, without the rest of a frame around them. Setup builds one scene and one mixer that the
 * three benchmarks share, arranged so that the work does not run out between calls.
 */
using BenchmarkDotNet.Attributes;
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using System.Numerics;

namespace Glintwhistle.Bench;

/// <summary>
/// Per-frame cost of the engine facilities at city scale: a thousand running tweens, a tap's
/// ray cast among five hundred colliders, and one device block of audio with a dozen voices.
/// Run: dotnet run -c Release --project bench/Glintwhistle.Bench -- --filter '*FacilitiesBench*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FacilitiesBench
{
    HeadlessHost host = null!;
    Tweener tweener = null!;
    readonly float[] block = new float[2048 * 2];
    AudioMixer mixer = null!;
    Ray tap;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < 1000; i++)
        {
            var t = new GameObject("mover " + i).transform;
            // A duration of 1e6 keeps the tweens from finishing during the run, so a tick still
            // has a thousand to advance.
            t.TweenMove(new Vector3(i, 1, 2), 1e6f).SetEase(Ease.SineInOut);
        }
        for (int i = 0; i < 500; i++)
        {
            // The layers alternate over a grid of 25 by 20, which puts 250 boxes on the clickable
            // layer.
            var go = new GameObject("box " + i) { layer = i % 2 == 0 ? CityShape.ClickableLayer : CityShape.GroundLayer };
            go.transform.position = new Vector3(i % 25 * 3f, 0, i / 25 * 3f);
            go.transform.eulerAngles = new Vector3(0, i * 7 % 360, 0);
            go.AddComponent<BoxCollider>().size = new Vector3(2, 1, 2);
        }
        // Slants down along x = 30 and reaches y = 0 at z = 10, inside the grid.
        tap = new Ray(new Vector3(30, 20, -10), new Vector3(0, -1, 1));
        host.RunFrames(2);
        tweener = Tweener.Current;

        mixer = new AudioMixer();
        mixer.Play(ClipSynth.MusicLoop(), AudioType.Music, loop: true);
        mixer.Play(ClipSynth.AmbientLoop("cars", 4f, 300f), AudioType.Ambient, loop: true);
        mixer.Play(ClipSynth.AmbientLoop("people", 4f, 900f, seed: 2), AudioType.Ambient, loop: true);
        // Looping keeps these ten voices from ending, so with the three loops above 13 stay in the
        // mix.
        for (int i = 0; i < 10; i++) mixer.Play(ClipSynth.CoinJingle(), AudioType.Sound, pitch: 1f + i * 0.05f).loop = true;
        mixer.SetLowpass(true, 0f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Tick_1000_tweens() => tweener.Tick();

    [Benchmark]
    public bool Raycast_500_colliders() => Physics.Raycast(tap, out _, float.PositiveInfinity, CityShape.ClickableMask);

    [Benchmark]
    public void Mix_2048_frames_13_voices_muffled() => mixer.Mix(block, 2, 44100);
}
