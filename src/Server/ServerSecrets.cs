/*
 * Resolves the two server keys at startup and checks their lengths. Values from the settings win;
 * if either is missing, the secrets file is read, completed with random keys where entries are
 * absent, and written back through a temporary file. The log callback gets the file's location,
 * not the keys.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server;

/// <summary>
/// The token signing key and the operator key. Taken from the settings when given there;
/// otherwise read from the secrets file, which is made on first run with fresh random keys and
/// readable by the server's user only. Neither key is ever written to the log.
/// </summary>
public sealed class ServerSecrets
{
    public required byte[] SigningKey { get; init; }
    public required string OperatorKey { get; init; }

    public static ServerSecrets Load(ServerSettings settings, Action<string> log)
    {
        string? signing = settings.SigningKey, op = settings.OperatorKey;
        // When both keys are configured the file is neither read nor created.
        if (signing == null || op == null)
        {
            var file = Path.GetFullPath(settings.ResolvedSecretsFile);
            JsonObject stored;
            if (File.Exists(file)) stored = JsonNode.Parse(File.ReadAllText(file))?.AsObject() ?? throw new InvalidDataException($"{file} is not a JSON object");
            else stored = new JsonObject();
            bool changed = false;
            // Missing entries are filled one by one, so an existing key is kept. Both are filled
            // even if the settings supply one of them.
            if (stored["signingKey"] == null) { stored["signingKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)); changed = true; }
            // 24 random bytes give 32 base64 characters, above the minimum of 16 checked below.
            if (stored["operatorKey"] == null) { stored["operatorKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)); changed = true; }
            if (changed)
            {
                Write(file, stored.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
                log($"made new server secrets in {file} (readable by this user only); the operator key is the \"operatorKey\" in that file");
            }
            // Only a key the settings left null is taken from the file.
            signing ??= (string)stored["signingKey"]!;
            op ??= (string)stored["operatorKey"]!;
        }
        // The length checks cover configured and stored keys alike. The signing key is measured in
        // decoded bytes, the operator key in characters; text that is not base64 throws a
        // FormatException here.
        var key = Convert.FromBase64String(signing);
        if (key.Length < 32) throw new InvalidDataException("the signing key must be at least 32 bytes (base64)");
        if (op.Length < 16) throw new InvalidDataException("the operator key must be at least 16 characters");
        return new ServerSecrets { SigningKey = key, OperatorKey = op };
    }

    /// <summary>
    /// Writes beside the target and then renames, so a failure midway leaves the old file intact.
    /// </summary>
    static void Write(string file, string text)
    {
        var dir = Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = file + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        // The mode is read and write for the owner only. Setting this property on Windows throws,
        // hence the condition.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(tmp, options))
        using (var w = new StreamWriter(fs))
        {
            w.Write(text);
            w.Flush();
            // The writer's buffer is emptied first, then the file is forced to disk, so the rename
            // does not publish contents that are not yet stored.
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, file, overwrite: true);
    }
}
