/*
 * Checks the JSON field writer, the preference store and the rule for data file names against real
 * files. Each test gets its own temporary folder through a HeadlessHost made in the constructor,
 * and Dispose stops that host before deleting the folder. PlayerPrefs is reached statically, so
 * Reopen stands in for a restart by making it read its file again.
 */
namespace Glintwhistle.Engine.Tests;

public class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for every test, so the fresh GUID keeps tests from seeing each
    /// other's files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-storage-" + Guid.NewGuid().ToString("N"));

    // The data folder belongs to a running loop: this test's own.
    readonly HeadlessHost ownLoop;

    public StorageTests() => ownLoop = new HeadlessHost(dataDir: dir);

    public void Dispose()
    {
        ownLoop.Dispose();
        // A folder that is still in use or already gone must not fail a test that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// zeta stands before alpha so that declaration order and alphabetical order give different
    /// JSON.
    /// </summary>
    class BaseRecord { public int zeta = 1; public string alpha = "a"; }
    class Record : BaseRecord
    {
        public double money = 2.5;
        public List<int> counts = new() { 3 };
        /// <summary>
        /// A property, not a field, so it must be missing from the JSON.
        /// </summary>
        public int Ignored { get; set; } = 9;
        public bool flag = false;
    }

    [Fact]
    public void Json_writes_public_fields_only_in_declaration_order_base_first()
    {
        Assert.Equal("{\"zeta\":1,\"alpha\":\"a\",\"money\":2.5,\"counts\":[3],\"flag\":false}", JsonFields.ToJson(new Record()));
        var back = JsonFields.FromJson<Record>("{\"money\":7,\"flag\":true}")!;
        Assert.Equal(7, back.money);
        Assert.True(back.flag);
        Assert.Equal("a", back.alpha); // missing members keep their defaults
    }

    [Fact]
    public void Preferences_survive_a_restart_and_a_torn_write_keeps_the_old_file()
    {
        PlayerPrefs.SetInt("settings.Music", 3);
        PlayerPrefs.SetFloat("volume", 0.25f);
        PlayerPrefs.SetString("name", "Zoë €");
        // Save has to come before Reopen, since only what is on disk is there to be read back.
        PlayerPrefs.Save();
        PlayerPrefs.Reopen();
        Assert.Equal(3, PlayerPrefs.GetInt("settings.Music"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("Zoë €", PlayerPrefs.GetString("name"));
        Assert.Equal(7, PlayerPrefs.GetInt("missing", 7));
        Assert.Equal("", PlayerPrefs.GetString("settings.Music")); // wrong kind reads as the default

        // A crash mid-write leaves only the temporary file; the store still holds the last good copy.
        var path = AppPaths.File(PlayerPrefs.FileName);
        File.WriteAllText(path + ".tmp", "{\"settings.Mus");
        PlayerPrefs.Reopen();
        Assert.Equal(3, PlayerPrefs.GetInt("settings.Music"));
    }

    [Fact]
    public void Unreadable_preferences_are_kept_aside_not_lost()
    {
        var path = AppPaths.File(PlayerPrefs.FileName);
        // The bad file is in place before this test first touches PlayerPrefs, so the GetInt below
        // meets it: it returns the default 5 and leaves the old text in a copy beside the store.
        File.WriteAllText(path, "not json");
        using var log = new MemoryLogSink();
        Assert.Equal(5, PlayerPrefs.GetInt("x", 5));
        Assert.Equal("not json", File.ReadAllText(path + ".unreadable"));
        Assert.True(log.Contains("could not be read"));
    }

    /// <summary>
    /// The names cover a step up to the parent, a subfolder and no name at all; File accepts none
    /// of them.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/file.txt")]
    [InlineData("")]
    public void Data_files_cannot_leave_the_user_folder(string name)
        => Assert.Throws<ArgumentException>(() => AppPaths.File(name));
}
