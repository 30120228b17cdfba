using Glintwhistle.Server.Access;

namespace Glintwhistle.Server.Tree;

/// <summary>
/// How the tree is cut into stored documents: one per player's save, profile and contest entry,
/// one per contest definition, one per other top-level key. A write touches one document, so
/// players never contend with each other, and a save carries its own version.
/// </summary>
public static class DocumentLayout
{
    public static int DepthOf(string topKey) => topKey switch
    {
        AccessRules.EventsData => 3,
        AccessRules.Saves or AccessRules.UnreadableSaves or AccessRules.Users or AccessRules.Events => 2,
        _ => 1,
    };

    /// <summary>Saves are written whole by the game and guarded by their version.</summary>
    public static bool IsVersioned(IReadOnlyList<string> docKeys) => docKeys.Count > 0 && docKeys[0] == AccessRules.Saves;

    public static string Join(IEnumerable<string> keys) => string.Join('/', keys);
}
