namespace Glintwhistle.Game;

/// <summary>
/// The type of one designer file in data/. <see cref="DataFile"/> fills it from the file with
/// every field's type checked, then asks it to check what the game relies on beyond that.
/// </summary>
public interface IDataFile
{
    /// <summary>
    /// Checks ranges, counts and agreements between fields; throws <see cref="DataFileException"/>
    /// naming <paramref name="path"/>, the field and the reason.
    /// </summary>
    void Validate(string path);
}
