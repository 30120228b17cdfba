using Glintwhistle.Engine;
using Glintwhistle.Game.Online;

namespace Glintwhistle.Game.Core;

/// <summary>
/// The city's promotion: while it runs every sale and repair pays double. Each rewarded break
/// adds <see cref="HoursPerBreak"/> hours, never more than <see cref="MaxHours"/> ahead of now,
/// and earns one ad token. The end time lives in the city's save on the server-corrected clock,
/// so it survives leaving the city and restarts; <see cref="Active"/> is checked against that
/// clock whenever it is asked, and tells its listeners (the HUD's badge, the sign) when it flips.
/// </summary>
public sealed class CityPromotion
{
    public const double HoursPerBreak = 4;
    public const double MaxHours = 20;

    readonly Func<CitySave> record;
    readonly CityWallet wallet;
    readonly Func<DateTime> now;

    public CityPromotion(Func<CitySave> record, CityWallet wallet, Bindable<bool> active, Func<DateTime> clock)
    {
        this.record = record;
        this.wallet = wallet;
        Active = active;
        now = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>Whether payments are doubled, as of the last check against the clock.</summary>
    public Bindable<bool> Active { get; }
    /// <summary>When the promotion ends (server-corrected time).</summary>
    public DateTime Until { get; private set; }

    /// <summary>Takes the end time the save holds; a promotion that ended while the player was away is off.</summary>
    public void Load()
    {
        Until = record().PromotionEndTime;
        Active.Value = now() < Until;
    }

    /// <summary>Whether payments are doubled now; the first check at or after the end switches it off.</summary>
    public bool IsActive()
    {
        if (!Active.Value) return false;
        if (now() < Until) return true;
        Active.Value = false;
        return false;
    }

    /// <summary>Hours left, 0 when none runs.</summary>
    public double RemainingHours => IsActive() ? Math.Max(0, (Until - now()).TotalHours) : 0;

    /// <summary>The dialog's bar: remaining hours of the 20-hour most.</summary>
    public float Fill => (float)Math.Clamp(RemainingHours / MaxHours, 0, 1);

    /// <summary>One rewarded break watched: four more hours (from now when none runs), capped at 20 ahead, and one ad token.</summary>
    public void GiveReward()
    {
        var t = now();
        if (IsActive())
        {
            Until = Until.AddHours(HoursPerBreak);
            if ((Until - t).TotalHours > MaxHours) Until = t.AddHours(MaxHours);
        }
        else Until = t.AddHours(HoursPerBreak);
        record().PromotionEndTime = Until;
        Active.Value = true;
        wallet.AdTokens += 1;
    }
}
