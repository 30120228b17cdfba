using Glintwhistle.Game.Online;

namespace Glintwhistle.Game.Core;

// Which account the loaded save belongs to. Between a change of account and the reload that
// follows, the tree in memory is the previous account's: writing it then would put one player's
// progress over another's save, so such writes are dropped until the reload brings the new save.
public sealed partial class SaveBook
{

    /// <summary>The user id the loaded save was read for; null before the first load.</summary>
    public static string? SaveOwner => ThisGameAccounts.saveOwner;

    static string? SignedInUserId => GameSession.Current.Accounts.User?.UserId;

    /// <summary>False while the loaded save is another account's than the one signed in.</summary>
    public static bool SaveBelongsToSignedInUser => ThisGameAccounts.saveOwner == null || ThisGameAccounts.saveOwner == SignedInUserId;

    static SaveBookAccountsState ThisGameAccounts => GameSession.Current.Part<SaveBookAccountsState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class SaveBookAccountsState
    {
        public string? saveOwner;
    }
}
