/*
 * Slides the hint pane and the achievement notification in and out, flies the bonus wheel across
 * the screen and keeps a timed debug log. The static entry points act on the scene's instance and
 * do nothing without one. Hint and Achievement double as state: showing a message sets them, and
 * the end of its slide-out clears them. WheelCommenced links the wheel's two coroutines: one sets
 * it and starts a flight, and clearing it ends that flight early.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui.Kit;
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

// The HUD's passing messages: the hint pane, the achievement notification, the bonus wheel and the debug log.
public partial class GameUIController
{
    /// <summary>
    /// Still true while the pane slides out, since Hint is cleared when that slide completes.
    /// </summary>
    public static bool IsHintActive => instance?.Hint != null;
    public static bool IsAchievementNotificationActive => instance?.Achievement != null;

    /// <summary>
    /// There is no queue: a hint shown while another is up takes over its id and text in the same
    /// pane.
    /// </summary>
    public static void ShowHintPane(int hintId, string text)
    {
        var hud = instance;
        if (hud?.hintsCanvas == null || hud.hintsRect == null) return;
        hud.Hint = hintId;
        hud.hintsCanvas.enabled = true;
        UiTween.MoveAnchored(hud.hintsRect, Vector2.Zero, TransitionTime, Ease.QuadOut);
        if (hud.hintsText != null) hud.hintsText.text = text;
    }

    public static void ConfirmHint()
    {
        var hud = instance;
        if (hud?.Hint is not int id) return;
        // Handlers run before the dismissal starts, so they still find Hint set to this id.
        hud.HintConfirmed?.Invoke(id);
        hud.DismissHintPane(false);
    }

    public static void DismissHint(bool unscaledTime) => instance?.DismissHintPane(unscaledTime);

    void DismissHintPane(bool unscaledTime)
    {
        if (Hint == null || hintsRect == null) return;
        var pane = hintsRect;
        // The pane moves down by half its height, 150 for a pane 300 tall. The canvas is switched
        // off at the end of the slide, as doing it earlier would cut the movement short.
        UiTween.MoveAnchored(pane, new Vector2(0, -pane.rect.height / 2f), TransitionTime, Ease.QuadIn).SetUpdate(unscaledTime).OnComplete(() =>
        {
            if (hintsCanvas != null) hintsCanvas.enabled = false;
            Hint = null;
        });
    }

    public static void ShowAchievementNotification(string title, int reward)
    {
        var hud = instance;
        // Without the notification's canvas or rect nothing happens at all: no title is recorded
        // and no sound plays.
        if (hud?.achievementNotification == null || hud.achievementRect == null) return;
        hud.Achievement = title;
        GameAudioController.PlayAchievementSound();
        hud.achievementNotification.enabled = true;
        UiTween.MoveAnchored(hud.achievementRect, Vector2.Zero, TransitionTime, Ease.QuadOut);
        if (hud.collectButton != null) hud.collectButton.enabled = true;
        if (hud.achievementTitle != null) hud.achievementTitle.text = title;
        if (hud.rewardText != null) hud.rewardText.text = reward.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Pays nothing out itself; it opens the achievements panel, and only while a notification is
    /// up.
    /// </summary>
    public static void CollectAchievementReward()
    {
        if (instance?.Achievement == null) return;
        AchievementsUIController.ShowPanel();
    }

    public static void DismissAchievemen(bool unscaledTime) => instance?.DismissAchievementNotification(unscaledTime);

    void DismissAchievementNotification(bool unscaledTime)
    {
        if (Achievement == null || achievementRect == null) return;
        var rect = achievementRect;
        // Unlike the hint pane, this one moves by its full height.
        UiTween.MoveAnchored(rect, new Vector2(0, -rect.rect.height), TransitionTime, Ease.QuadIn).SetUpdate(unscaledTime).OnComplete(() =>
        {
            if (achievementNotification != null) achievementNotification.enabled = false;
            Achievement = null;
        });
    }

    /// <summary>
    /// Both slides run on unscaled time, so they finish even when the game's time is stopped.
    /// Either call does nothing if its message is not up.
    /// </summary>
    public static void HideHindAndAchievements()
    {
        DismissHint(true);
        DismissAchievemen(true);
    }

    // ---- the bonus wheel ---------------------------------------------------------------

    IEnumerator BonusWheel()
    {
        var shortWait = new WaitForSeconds(10f);
        var longWait = new WaitForSeconds(30f);
        while (true)
        {
            // While the HUD is out, look again every 10 seconds; the 30-second wait before a
            // possible flight begins only once it is in.
            if (!IsActive)
            {
                yield return shortWait;
                continue;
            }
            yield return longWait;
            // About an even chance after each long wait, and none while a flight is marked as
            // under way.
            if (RandomSource.value > 0.5f && !WheelCommenced)
            {
                // Must be set before the flight starts, because WheelFlight's loop runs only while
                // it is true.
                WheelCommenced = true;
                StartCoroutine(WheelFlight());
            }
        }
    }

    /// <summary>How far across its flight the bonus wheel stands while motion is reduced.</summary>
    public const float StillWheelShare = 0.2f;

    IEnumerator WheelFlight()
    {
        if (wheelRoot == null) yield break;
        var canvasRect = wheelRoot.gameObject.GetComponentInParent<Canvas>()?.rectTransform;
        // On a canvas 1920 wide the distance is 2020, taking the wheel from x -50 to x 1970. The
        // two heights are drawn separately, so the path usually slopes.
        float distance = (canvasRect?.rect.width ?? UiKit.ReferenceResolution.X) + 100f;
        var start = new Vector2(-50f, RandomSource.Range(-200, 200));
        var end = new Vector2(distance - 50f, RandomSource.Range(-200, 200));
        const float circumference = 314.159f;
        wheelRoot.gameObject.SetActive(true);
        float t = 0f;
        while (t < WheelFlightSeconds && WheelCommenced)
        {
            t += Time.deltaTime;
            // Checked each frame, so a change of the setting takes effect in mid-flight. Time
            // counts in both branches, which keeps the duration the same. Over a distance of 2020
            // the still wheel stands at -50 + 404 = 354.
            if (AccessibilitySettings.ReducedMotion)
            {
                // With less motion the wheel stands still near where it would come in, for as long as it would fly.
                wheelRoot.localScale = Vector3.One;
                wheelRoot.anchoredPosition = start + (end - start) * StillWheelShare;
                yield return null;
                continue;
            }
            float a = MathF.Sin(5f * t);
            // Squashes the wheel at the bottom of its bob: height scale is 1 when a is -0.9 and
            // falls evenly to 0.8 at -1, so there is no jump on entering the squash.
            wheelRoot.localScale = a < -0.9f ? new Vector3(1f, 0.8f - 2f * (-1f - a), 1f) : Vector3.One;
            wheelRoot.anchoredPosition = start + (end - start) * (t / WheelFlightSeconds) + new Vector2(0, 100f * a);
            if (wheelImage != null)
            {
                // Turns the wheel by the ground it covers, as if rolling without slipping: 31.4
                // units of travel is a tenth of the circumference, so -36 degrees. The bob is left
                // out of the sum.
                float turn = -(distance * Time.deltaTime / WheelFlightSeconds) / circumference * 360f;
                var e = wheelImage.transform.localEulerAngles;
                wheelImage.transform.localEulerAngles = e with { Z = e.Z + turn };
            }
            yield return null;
        }
        wheelRoot.anchoredPosition = start;
        wheelRoot.localScale = Vector3.One;
        wheelRoot.gameObject.SetActive(false);
    }

    /// <summary>The wheel was tapped: the bonus dialog takes over and the next flight may come.</summary>
    void WheelTapped()
    {
        // Clearing the flag makes a running WheelFlight leave its loop and hide the wheel.
        WheelCommenced = false;
        BonusUIController.ShowPanel();
    }

    // ---- debug log ---------------------------------------------------------------------

    public static void Log(string line)
    {
        var hud = instance;
        if (hud == null || !hud.debugEnabled || hud.debugLines == null) return;
        // A line already in the log keeps its first time, so repeating it neither lists it twice
        // nor extends its stay.
        hud.debugLines.TryAdd(line, hud.Session.Clock.Now);
    }

    IEnumerator RefreshDebug()
    {
        var wait = new WaitForSeconds(1f);
        var sb = new System.Text.StringBuilder();
        var expired = new List<string>();
        while (true)
        {
            yield return wait;
            if (debugLines == null) continue;
            var now = this.Session.Clock.Now;
            expired.Clear();
            // Expired lines are collected first and removed afterwards, so the dictionary is not
            // changed while it is being enumerated. With one pass a second, a line goes at the
            // first pass after its 100 seconds are over.
            foreach (var (line, at) in debugLines) if ((now - at).TotalSeconds > 100) expired.Add(line);
            foreach (var line in expired) debugLines.Remove(line);
            sb.Clear();
            foreach (var line in debugLines.Keys) sb.Append(line).Append('\n');
            if (debugText != null) debugText.text = sb.ToString();
        }
    }
}
