using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Bench;

/// <summary>
/// Listens to a city where there is no sound card: plays an open city headless with its music,
/// street ambience and sales, mixes what a player would hear into memory and writes it to WAV
/// files (the whole mix, music alone, ambience alone) with their levels.
/// Run: dotnet run -c Release --project bench/Glintwhistle.Bench -- audio [seconds] [folder]
/// </summary>
public static class AudioRender
{
    public static void Run(string[] args)
    {
        double seconds = args.Length > 1 && double.TryParse(args[1], out var s) ? s : 6;
        string folder = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "glintwhistle-audio");
        Directory.CreateDirectory(folder);
        using var city = new CityFixture(pedestals: 4, repairs: 2, managers: true, seed: 3);
        city.Run(1);
        Render(city, folder, "city", seconds, music: 1, ambient: 1, sound: 1);
        Render(city, folder, "music", seconds, music: 1, ambient: 0, sound: 0);
        Render(city, folder, "ambience", seconds, music: 0, ambient: 1, sound: 0);
    }

    static void Render(CityFixture city, string folder, string name, double seconds, float music, float ambient, float sound)
    {
        var settings = GameSession.Of(city.Host.Loop).Sound;
        settings.SetMusicVolume(music);
        settings.SetAmbientVolume(ambient);
        settings.SetSoundVolume(sound);
        var output = new MemoryAudioOutput();
        AudioManager.Current.UseOutput(output).Dispose();
        city.Run(seconds);
        string path = Path.Combine(folder, name + ".wav");
        WavFile.Write(path, output.Samples, output.SampleRate, output.Channels);
        double rms = output.Rms();
        Console.WriteLine($"{path}: {output.Seconds:F2} s, rms {rms:F4} ({Db(rms):F1} dBFS), peak {output.Peak():F3} ({Db(output.Peak()):F1} dBFS)");
    }

    static double Db(double level) => level > 0 ? 20 * Math.Log10(level) : double.NegativeInfinity;
}
