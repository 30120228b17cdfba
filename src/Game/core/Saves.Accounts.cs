using Glintwhistle.Game.Online;

namespace Glintwhistle.Game.Core;

// Which account the loaded save belongs to. Between a change of account and the reload that
// follows, the tree in memory is the previous account's: writing it then would put one player's
// progress over another's save, so such writes are dropped until the reload brings the new save.
public sealed partial class Saves
{
    string? saveOwner;

    /// <summary>The user id the loaded save was read for; null before the first load.</summary>
    public string? SaveOwner => saveOwner;

    string? SignedInUserId => session.Accounts.User?.UserId;

    /// <summary>False while the loaded save is another account's than the one signed in.</summary>
    public bool SaveBelongsToSignedInUser => saveOwner == null || saveOwner == SignedInUserId;

}
