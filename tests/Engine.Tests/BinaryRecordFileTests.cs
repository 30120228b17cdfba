namespace Glintwhistle.Engine.Tests;

public class BinaryRecordFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-records-" + Guid.NewGuid().ToString("N"));

    // The data folder belongs to a running loop: this test's own.
    readonly HeadlessHost ownLoop;

    public BinaryRecordFileTests() => ownLoop = new HeadlessHost(dataDir: dir);

    public void Dispose()
    {
        ownLoop.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public class AchievementSave { public int id; public bool isUnlocked; public int currentState; }
    public class AchievementsContainer { public List<AchievementSave> achievements = new(); public string note = ""; }

    /// <summary>
    /// The note mixes one-, two- and three-byte UTF-8 characters, which shows up a length counted
    /// in characters instead of bytes. The second entry leaves isUnlocked unset so that both values
    /// are covered.
    /// </summary>
    static AchievementsContainer Sample() => new()
    {
        achievements = { new() { id = 0, isUnlocked = true, currentState = 1500 }, new() { id = 18, currentState = 3 } },
        note = "Zoë €",
    };

    [Fact]
    public void A_record_survives_a_round_trip_and_a_missing_file_reads_as_null()
    {
        Assert.Null(BinaryRecordFile.Load<AchievementsContainer>("Achievements.dat"));
        Assert.True(BinaryRecordFile.Save("Achievements.dat", Sample()));
        var back = BinaryRecordFile.Load<AchievementsContainer>("Achievements.dat")!;
        Assert.Equal("Zoë €", back.note);
        Assert.Equal(new[] { (0, true, 1500), (18, false, 3) }, back.achievements.Select(a => (a.id, a.isUnlocked, a.currentState)));
        Assert.False(File.Exists(AppPaths.File("Achievements.dat") + ".tmp"));
    }

    /// <summary>
    /// Cases that edit bytes work on a clone or a slice, which leaves the encoded input as it was.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage() => new()
    {
        { "not a record file", _ => "{\"achievements\":[]}"u8.ToArray() },
        { "cut short", b => b[..^3] },
        { "one bit flipped", b => { var c = (byte[])b.Clone(); c[^2] ^= 0x10; return c; } },
        { "empty", _ => Array.Empty<byte>() },
        { "newer format", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_logged_and_reads_as_null(string what, Func<byte[], byte[]> damage)
    {
        var path = AppPaths.File("StoreData.dat");
        var damaged = damage(BinaryRecordFile.Encode(Sample()));
        File.WriteAllBytes(path, damaged);
        using var log = new MemoryLogSink();

        var loaded = BinaryRecordFile.Load<AchievementsContainer>("StoreData.dat");

        Assert.True(loaded == null, what);
        // Compared with the spoiled bytes, so the kept copy must be exact and not re-encoded.
        Assert.Equal(damaged, File.ReadAllBytes(path + ".unreadable"));
        Assert.True(log.Contains("StoreData.dat could not be read"));
    }

    [Fact]
    public void Names_that_leave_the_data_folder_and_null_records_are_refused()
    {
        Assert.Throws<ArgumentException>(() => BinaryRecordFile.Save("../x.dat", Sample()));
        Assert.Throws<ArgumentNullException>(() => BinaryRecordFile.Save<AchievementsContainer>("x.dat", null!));
    }
}
