using Glintwhistle.Game.Language;
namespace Glintwhistle.Game.Ui;

/// <summary>
/// What sharing does (data/share.json): whether the game offers it, the word key of the message
/// shared from the desktop (<see cref="shareMessageAndroid"/>; <see cref="shareMessageIOS"/> is
/// not used on this platform) and whether a picture of the city is saved with it.
/// </summary>
public sealed class ShareSettings : IDataFile
{
    public const string FileName = "share.json";

    public bool isShareEnabled = true;
    [MultilanguageWord] public string shareMessageAndroid = "share_message";
    [MultilanguageWord] public string shareMessageIOS = "share_message";
    public bool withScreenshot = true;

    // Read once from the shipped data and never changed after, so games side by side share it.
    static ShareSettings? shipped;
    public static ShareSettings Shipped => shipped ??= DataFile.Shipped<ShareSettings>(FileName);

    public void Validate(string path)
    {
        if (isShareEnabled && string.IsNullOrWhiteSpace(shareMessageAndroid))
            throw new DataFileException(path, "shareMessageAndroid", "must name the word of the message when sharing is enabled");
    }
}
