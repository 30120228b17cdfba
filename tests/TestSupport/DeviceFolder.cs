using Glintwhistle.Engine;

namespace Glintwhistle.TestSupport;

/// <summary>
/// A device of the test's own: a fresh data folder, removed when disposed. Each game started on
/// it (<see cref="NewHost"/>) keeps its preferences and files there, so a second host on the same
/// folder is the same device after a restart.
/// </summary>
public sealed class DeviceFolder : IDisposable
{
    public DeviceFolder(string prefix = "gw-device-")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
    }

    public string Path { get; }

    /// <summary>A headless game on this device.</summary>
    public HeadlessHost NewHost(int seed = 1) => new(seed, dataDir: Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
