using Glintwhistle.Engine;

namespace Glintwhistle.Game.Core;

/// <summary>
/// The running city's money and the player's gold and ad tokens, with their rules: none goes below
/// 0 (NaN lands on 0 too), every rise of money adds to the city's earnings, gold and ad tokens are
/// written to the save at once. The save keeps the amounts; the observable values announce each
/// change to whoever listens (the HUD, the tutorial, the contest score, the prestige dialog).
/// </summary>
public sealed class CityWallet
{
    readonly Func<GameSave> save;
    readonly Func<CitySave> record;
    readonly Saves saves;

    public CityWallet(Func<GameSave> save, Func<CitySave> record, Saves saves)
    {
        this.save = save;
        this.record = record;
        this.saves = saves;
    }

    /// <summary>The city's money as last changed through the wallet.</summary>
    public Bindable<double> MoneyValue { get; } = new();
    /// <summary>The city's earnings since its last reset; in an event city also the contest score.</summary>
    public Bindable<double> EarnedValue { get; } = new();
    public Bindable<int> GoldValue { get; } = new();
    public Bindable<int> AdTokensValue { get; } = new();

    /// <summary>Raised after every change of <see cref="EarnedOverall"/>.</summary>
    public event Action? EarningsIncreased;

    /// <summary>
    /// Raised with the amount of every rise of the city's money: what the game calls earned, from
    /// sales, repairs, the welcome-back, the bonus wheel or the shop alike.
    /// </summary>
    public event Action<double>? Earned;

    public double Money
    {
        get => record().money;
        set
        {
            var city = record();
            double gain = value - city.money;
            if (gain > 0) EarnedOverall += gain;
            city.money = value >= 0 ? value : 0; // NaN also lands on 0
            MoneyValue.Value = city.money;
            if (gain > 0) Earned?.Invoke(gain);
        }
    }

    public double EarnedOverall
    {
        get => record().earnedOverall;
        set
        {
            record().earnedOverall = value;
            EarnedValue.Value = value;
            EarningsIncreased?.Invoke();
        }
    }

    public int Gold
    {
        get => save().gold;
        set
        {
            save().gold = Math.Max(0, value);
            GoldValue.Value = save().gold;
            saves.SaveGame();
        }
    }

    public int AdTokens
    {
        get => save().adTokens;
        set
        {
            save().adTokens = Math.Max(0, value);
            AdTokensValue.Value = save().adTokens;
            saves.SaveGame();
        }
    }

    /// <summary>Takes the amounts the save holds now, telling listeners of any that differ from what they last heard.</summary>
    public void Load()
    {
        var s = save();
        var city = record();
        MoneyValue.Value = city.money;
        EarnedValue.Value = city.earnedOverall;
        GoldValue.Value = s.gold;
        AdTokensValue.Value = s.adTokens;
    }
}
