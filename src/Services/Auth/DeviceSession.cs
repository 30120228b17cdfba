using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Glintwhistle.Services.Auth;

/// <summary>
/// The account this device stays signed in to, in the device's data folder: the user id and the
/// refresh token the account service issued, never the password. The token is sealed with AES-GCM
/// under a random key kept in a second file, both readable by this user only, so the session file
/// on its own (a backup, a shared screenshot of it, a search of the folder) gives nothing away.
/// </summary>
public sealed class DeviceSession
{
    public const string FileName = "account_session.json";
    public const string KeyFileName = "account_session.key";

    readonly string file, keyFile;

    public DeviceSession(string deviceDir)
    {
        var dir = Path.GetFullPath(deviceDir);
        file = Path.Combine(dir, FileName);
        keyFile = Path.Combine(dir, KeyFileName);
    }

    public sealed record Stored(string UserId, string RefreshToken)
    {
        public override string ToString() => $"Stored {{ UserId = {UserId} }}";
    }

    /// <summary>The stored session, or null when there is none or it cannot be opened (then it is dropped, with <paramref name="log"/> told why).</summary>
    public Stored? Read(Action<string> log)
    {
        if (!File.Exists(file)) return null;
        try
        {
            var s = JsonSerializer.Deserialize<SessionFile>(File.ReadAllText(file), Json) ?? throw new InvalidDataException("it is empty");
            var key = File.ReadAllBytes(keyFile);
            if (key.Length != 32) throw new InvalidDataException("its key is not 32 bytes");
            var nonce = Convert.FromBase64String(s.nonce);
            var sealedToken = Convert.FromBase64String(s.token);
            var tag = Convert.FromBase64String(s.tag);
            var plain = new byte[sealedToken.Length];
            using (var aes = new AesGcm(key, tag.Length)) aes.Decrypt(nonce, sealedToken, tag, plain, Encoding.UTF8.GetBytes(s.uid));
            return new Stored(s.uid, Encoding.UTF8.GetString(plain));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidDataException or CryptographicException or ArgumentException)
        {
            log($"the saved sign-in in {file} cannot be opened ({e.GetType().Name}); this device signs in anew");
            return null;
        }
    }

    public void Write(string uid, string refreshToken)
    {
        var key = File.Exists(keyFile) ? File.ReadAllBytes(keyFile) : null;
        if (key is not { Length: 32 })
        {
            key = RandomNumberGenerator.GetBytes(32);
            PrivateFile.Write(keyFile, key);
        }
        var nonce = RandomNumberGenerator.GetBytes(AesGcm.NonceByteSizes.MaxSize);
        var plain = Encoding.UTF8.GetBytes(refreshToken);
        var sealedToken = new byte[plain.Length];
        var tag = new byte[AesGcm.TagByteSizes.MaxSize];
        using (var aes = new AesGcm(key, tag.Length)) aes.Encrypt(nonce, plain, sealedToken, tag, Encoding.UTF8.GetBytes(uid));
        var s = new SessionFile { uid = uid, nonce = Convert.ToBase64String(nonce), token = Convert.ToBase64String(sealedToken), tag = Convert.ToBase64String(tag) };
        PrivateFile.Write(file, JsonSerializer.Serialize(s, Json));
    }

    public void Clear()
    {
        if (File.Exists(file)) File.Delete(file);
    }

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    sealed class SessionFile
    {
        public string uid = "", nonce = "", token = "", tag = "";
    }
}
