/*
 * Checks the raw fields of one preset and throws a DataFileException naming the field at the first
 * broken rule. EconomyCatalogue.Validate calls Check for every pedestal and repair point preset,
 * before any city scale is applied. Check tries the amount texts first through Amount, then the
 * numbers, and ends with a rule that combines two of them. Nothing is stored or corrected.
 */
using Glintwhistle.Game.Core;
using System.Globalization;

namespace Glintwhistle.Game.City;

/// <summary>
/// What a preset must hold for its formulas to make sense. The formulas themselves assume these
/// and would otherwise loop for ever (cost growth of 1), divide by zero (no levels per duration
/// step) or quietly run on -1 or 0 from an amount text that did not read.
/// </summary>
public static class EconomyPresetRules
{
    /// <summary>Closer to 1 the affordable-levels count needs millions of steps before the price overflows.</summary>
    public const float SmallestCostMultiplier = 1.001f;

    public static void Check(EconomyPreset p, string path, string preset)
    {
        Amount(path, preset, "managerCost", p.managerCost);
        Amount(path, preset, "moneyToBuyStr", p.moneyToBuyStr);
        Amount(path, preset, "baseCost", p.baseCost);
        Amount(path, preset, "baseIncome", p.baseIncome);
        if (p.goldToBuy < 0) Fail(path, preset, "goldToBuy", $"{p.goldToBuy} must not be negative");
        // The IsFinite tests matter because NaN compares false with everything and would pass the
        // range test alone.
        if (!float.IsFinite(p.incomeMultiplier) || p.incomeMultiplier <= 0) Fail(path, preset, "incomeMultiplier", $"{F(p.incomeMultiplier)} must be above 0");
        if (!float.IsFinite(p.costMultiplier) || p.costMultiplier <= 1f) Fail(path, preset, "costMultiplier", $"{F(p.costMultiplier)} must be above 1, or level-up prices never grow");
        if (p.costMultiplier < SmallestCostMultiplier) Fail(path, preset, "costMultiplier", $"{F(p.costMultiplier)} must be at least {F(SmallestCostMultiplier)} so counting affordable levels stays quick");
        if (!float.IsFinite(p.saleDuration) || p.saleDuration <= 0) Fail(path, preset, "saleDuration", $"{F(p.saleDuration)} must be above 0 seconds");
        if (!float.IsFinite(p.minSaleDuration) || p.minSaleDuration < 0) Fail(path, preset, "minSaleDuration", $"{F(p.minSaleDuration)} must be 0 seconds or more");
        if (!float.IsFinite(p.timeMultiplier) || p.timeMultiplier <= 0) Fail(path, preset, "timeMultiplier", $"{F(p.timeMultiplier)} must be above 0");
        // GetDuration divides the level by this value to find the duration step.
        if (p.timerDivision <= 0) Fail(path, preset, "timerDivision", $"{p.timerDivision} must be above 0 levels per duration step");
        if (p.maxLevel < 1) Fail(path, preset, "maxLevel", $"{p.maxLevel} must be 1 or more");
        // The last level-up starts at maxLevel - 1, so that power must still fit a float. With
        // costMultiplier 2, maxLevel 128 passes (2^127) and 129 fails, as 2^128 becomes infinity.
        if (!float.IsFinite(EconomyPreset.CostFactor(p.costMultiplier, p.maxLevel - 1)))
            Fail(path, preset, "maxLevel", $"{p.maxLevel} is out of reach: with costMultiplier {F(p.costMultiplier)} the last level-ups would cost infinitely much; lower one of them");
    }

    static void Amount(string path, string preset, string field, string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) Fail(path, preset, field, "is empty; write an amount such as 250 or 1.5K");
        double value;
        try { value = MoneyText.Parse(text!); }
        catch (FormatException e) { throw new DataFileException(path, $"{preset}.{field}", $"\"{text}\" is not an amount ({e.Message})", e); }
        // Parse signals an unknown suffix by returning -1 rather than throwing. A text that itself
        // starts with a minus, such as "-1", skips this message and is refused by the range check
        // below.
        if (value == -1 && !text!.TrimStart().StartsWith('-'))
            Fail(path, preset, field, $"\"{text}\" ends in a suffix that is not in the money suffix table");
        if (!double.IsFinite(value) || value < 0) Fail(path, preset, field, $"\"{text}\" must be an amount of 0 or more");
    }

    static void Fail(string path, string preset, string field, string reason) => throw new DataFileException(path, $"{preset}.{field}", reason);

    /// <summary>
    /// Invariant culture keeps the decimal point a dot in messages, whatever the machine's
    /// language.
    /// </summary>
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
