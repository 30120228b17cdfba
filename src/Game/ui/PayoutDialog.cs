using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Ui.Kit;
using System.Collections;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// A dialog that offers the player an amount of money in a few ways and pays out one of them: the
/// bonus of the rolling wheel and the welcome back. One choice per showing (the first press
/// disables the others and the close control, which takes the plain amount); a sponsor break pays
/// its multiple and an ad token, a cut break the plain amount. Paying is one sequence: the amount
/// grows, coins fly from it to the money at the top right while it counts down, and only then is
/// the money added.
/// </summary>
public abstract class PayoutDialog : PanelUI
{
    public const float GrowSeconds = 0.3f;
    public const int Coins = 12;

    public ImageFlow? cashFlow;

    /// <summary>This showing's choice was made.</summary>
    public bool ChoiceMade { get; private set; }
    /// <summary>What the last collection paid, 0 before one.</summary>
    public double Paid { get; protected set; }

    /// <summary>The name the sponsor break of this dialog is asked for under.</summary>
    protected abstract string BreakCall { get; }
    /// <summary>How many times the plain amount a watched break pays.</summary>
    protected abstract double BreakMultiplier { get; }
    /// <summary>The buttons of the choices, all disabled by the first press.</summary>
    protected abstract IEnumerable<Button?> Choices { get; }
    /// <summary>The wallet the money goes to.</summary>
    protected abstract CityWallet? Wallet { get; }
    /// <summary>Whether a choice may be taken now (the dialog open and none taken).</summary>
    protected virtual bool MayChoose => IsOpen && !ChoiceMade;

    /// <summary>Pays <paramref name="multiplier"/> times the plain amount, through the grow, the coins and the count-down.</summary>
    protected abstract IEnumerator Collect(double multiplier);

    /// <summary>The coins that fly to the money, hidden on the dialog's canvas until they fly.</summary>
    protected void BuildCoinFlow()
    {
        var flowRect = UiKit.Fill("Coin Flow", mainCanvas!.transform);
        cashFlow = flowRect.gameObject.AddComponent<ImageFlow>();
        cashFlow.timeStep = 0.06f;
        cashFlow.duration = 0.7f;
        for (int i = 0; i < Coins; i++)
        {
            var coin = UiKit.Icon($"Coin {i}", flowRect, UiIcons.Money, UiKit.BottomLeft, 84f, Vector2.Zero, UiKit.Centre);
            coin.raycastTarget = false;
            coin.gameObject.SetActive(false);
            cashFlow.entities.Add(coin);
        }
    }

    /// <summary>A new showing may be chosen in again.</summary>
    protected void OfferChoice() => ChoiceMade = false;

    /// <summary>The close control takes the plain amount.</summary>
    public override void Hide() => Close();

    /// <summary>The dialog goes, once paid.</summary>
    protected void HidePaid() => base.Hide();

    /// <summary>Takes the plain amount.</summary>
    public void Close()
    {
        if (!TakeChoice()) return;
        StartCoroutine(Collect(1));
    }

    /// <summary>Asks for a sponsor break; its end pays the multiple (and an ad token) or, cut short, the plain amount.</summary>
    public void WatchAd(bool isContinue)
    {
        if (ChoiceMade || !Session.Advertising.IsRewardBasedVideoLoaded()) return;
        if (!TakeChoice()) return;
        Session.Advertising.CurrentCall = BreakCall;
        Session.Advertising.ShowRewardBasedVideo(rewarded =>
        {
            if (IsDestroyed) return;
            BreakEnded(rewarded);
            StartCoroutine(NextFrame(rewarded ? BreakWatched : BreakCut));
        }, isContinue);
    }

    /// <summary>Hears how the break ended, before the payment starts.</summary>
    protected virtual void BreakEnded(bool rewarded) { }

    /// <summary>The break was watched through: its multiple of the amount and one ad token.</summary>
    protected void BreakWatched()
    {
        if (Wallet is { } wallet) wallet.AdTokens += 1;
        StartCoroutine(Collect(BreakMultiplier));
    }

    protected void BreakCut() => StartCoroutine(Collect(1));

    static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    /// <summary>Takes this showing's one choice: false when it may not be taken; otherwise every choice and the close control go dead.</summary>
    protected bool TakeChoice()
    {
        if (!MayChoose) return false;
        ChoiceMade = true;
        foreach (var b in Choices)
            if (b != null) b.interactable = false;
        if (closeButton?.gameObject.GetComponent<Button>() is { } close) close.interactable = false;
        return true;
    }

    /// <summary>
    /// The grow: over <see cref="GrowSeconds"/> the amount shown goes from <paramref name="from"/>
    /// to <paramref name="to"/> through <paramref name="write"/> while <paramref name="scale"/>
    /// swells the figure to 1.2 times its size.
    /// </summary>
    protected IEnumerator Grow(double from, double to, Action<double> write, Action<float> scale)
    {
        for (float t = 0f; t < GrowSeconds; t += Time.deltaTime)
        {
            write(from + (to - from) * t / GrowSeconds);
            scale(1f + 0.2f * t / GrowSeconds);
            yield return null;
        }
        write(to);
        scale(1.2f);
    }

    /// <summary>
    /// The coin flight and count-down: coins fly from <paramref name="origin"/> (canvas units from
    /// the dialog's centre) to the money, and the amount shown counts down to 0 while they fly.
    /// </summary>
    protected IEnumerator FlyAndCountDown(double amount, Vector2 origin, Action<double> write)
    {
        float length = cashFlow == null ? 0.5f : cashFlow.AmountOfEntities * cashFlow.TimeStep;
        FlyCoins(origin);
        for (float u = 0f; u < length; u += Time.deltaTime)
        {
            write(amount * (1 - u / length));
            yield return null;
        }
        write(0);
    }

    void FlyCoins(Vector2 origin)
    {
        if (cashFlow == null || mainCanvas == null) return;
        var size = ((RectTransform)mainCanvas.transform).rect.size;
        cashFlow.Origin = size / 2f + origin;
        cashFlow.Target = new Vector2(size.X + HudSlide.CashShown.X - 44f, size.Y + HudSlide.CashShown.Y - 44f);
        cashFlow.Play();
    }
}
