using Glintwhistle.Game.Core;
namespace Glintwhistle.Game.Online;

/// <summary>
/// What the save read found: the save read field by field (null when the stored value is no save
/// at all), the stored text, why it could not be used, the fixes the reading made, and the
/// earlier copy of the database it came from when the current one held no usable save
/// (with the current, unusable text, which is kept aside before the copy replaces it).
/// </summary>
internal sealed record StoredSave(GameSave? Save, string? RawJson, string? Error, IReadOnlyList<string> Fixes, string? RestoredFrom = null, string? Unusable = null)
{
    public static readonly StoredSave None = new(null, null, null, []);
}
