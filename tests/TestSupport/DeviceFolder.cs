using Glintwhistle.Engine;

namespace Glintwhistle.TestSupport;

/// <summary>
/// A device of the test's own: the user data folder and the preference store point at a fresh
/// folder until disposed, then go back to the defaults and the folder is removed.
/// </summary>
public sealed class DeviceFolder : IDisposable
{
    public DeviceFolder(string prefix = "gw-device-")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        AppPaths.SetUserDataDir(Path);
        PlayerPrefs.Reopen();
    }

    public string Path { get; }

    public void Dispose()
    {
        PlayerPrefs.Reopen();
        AppPaths.SetUserDataDir(null);
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
