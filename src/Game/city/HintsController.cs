using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;

using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.City;

/// <summary>
/// The city's hints: which the player has confirmed on this device ("Hint:" and the id in the
/// preference store, shared by every city), and which are available to be shown. A while after
/// the city starts, and again some time after each hint has gone, it puts the first available
/// hint of the area on screen into the HUD's hint pane, when nothing else asks for the player's
/// attention; confirming it there records it for good.
/// </summary>
public sealed class HintsController : SceneSingleton<HintsController>
{
    public const float FirstHintSeconds = 12f, HintIntervalSeconds = 30f;

    public Hint[] hints = HintsFile.Shipped.hints.ToArray();
    public List<Hint> availableHints = new();

    float nextHintAt;
    GameUIController? hud;

    protected override void Start() => nextHintAt = Time.timeSinceLevelLoad + FirstHintSeconds;

    protected override void OnDestroy()
    {
        if (hud != null) hud.HintConfirmed -= HintSeen;
        base.OnDestroy();
    }

    static Hint? Find(int id)
    {
        var c = instance;
        if (c == null) return null;
        foreach (var h in c.hints) if (h.id == id) return h;
        return null;
    }

    /// <summary>True when the hint was confirmed on this device, and for an id that names no hint.</summary>
    public static bool IsHintSeen(int id) => Find(id) == null || LocalPreferences.IsHintConfirmed(Id(id));
    public static bool IsHintSeen(Hint hint) => IsHintSeen(hint.id);

    public static void HintSeen(int id)
    {
        var hint = Find(id);
        if (hint == null) return;
        LocalPreferences.ConfirmHint(Id(id));
        instance!.availableHints.Remove(hint);
        Log.Info($"[Hints] hint {id} confirmed");
    }

    public static void HintSeen(Hint hint) => HintSeen(hint.id);

    public static void MakeHintAvailable(int id)
    {
        var hint = Find(id);
        if (hint == null || instance!.availableHints.Contains(hint)) return;
        instance.availableHints.Add(hint);
    }

    public static void MakeHintAvailable(Hint hint) => MakeHintAvailable(hint.id);

    /// <summary>Every hint not yet confirmed on this device becomes available; the city level calls it once it has started.</summary>
    public static void MakeAvailableUnseenHints()
    {
        var c = instance;
        if (c == null) return;
        for (int i = 0; i < c.hints.Length; i++)
            if (!IsHintSeen(i)) MakeHintAvailable(i);
    }

    static string Id(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void Update()
    {
        var current = GameUIController.In(Loop);
        if (!ReferenceEquals(current, hud))
        {
            if (hud != null) hud.HintConfirmed -= HintSeen;
            hud = current;
            if (hud != null) hud.HintConfirmed += HintSeen;
        }
        if (hud == null || availableHints.Count == 0) return;
        if (hud.IsHintActive)
        {
            nextHintAt = Time.timeSinceLevelLoad + HintIntervalSeconds;
            return;
        }
        if (Time.timeSinceLevelLoad < nextHintAt || !CanShowNow()) return;
        var mode = hud.Mode;
        Hint? hint = null;
        var tutorial = GameController.In(Loop)?.Context.Tutorial;
        // A plain loop: this runs every frame while no hint fits, and a lambda would allocate.
        for (int i = 0; i < availableHints.Count && hint == null; i++)
        {
            var candidate = availableHints[i];
            if (!candidate.BelongsTo(mode) || !(tutorial?.TutorialFinished(candidate.afterStep) ?? false) && candidate.afterStep >= 0) continue;
            if (Learnt(candidate.Lesson))
            {
                // Retired unseen: the player already does what it says.
                HintSeen(candidate);
                i--;
                continue;
            }
            hint = candidate;
        }
        if (hint == null) return;
        hud.Notifications?.ShowHint(hint.id, this.Session.Words.Get(hint.text));
        Log.Info($"[Hints] showing hint {hint.id}");
        nextHintAt = Time.timeSinceLevelLoad + HintIntervalSeconds;
    }

    /// <summary>Whether the running city's save (or this visit) shows the player has done <paramref name="lesson"/>.</summary>
    bool Learnt(HintLesson lesson)
    {
        if (lesson == HintLesson.None || GameController.In(Loop)?.Context is not { } c) return false;
        var steps = TutorialSteps.Shipped;
        var level = c.Level;
        switch (lesson)
        {
            case HintLesson.LevelUp:
                return Array.Exists(c.Record.pedestals, p => p.isEnabled && p.level > 1) || Array.Exists(c.Record.repair, r => r.isEnabled && r.level > 1);
            case HintLesson.Invite:
                return c.Tutorial.TutorialFinished(steps.entrance.step) || (level?.CustomersInvited ?? 0) > 0;
            case HintLesson.Hire:
                return level?.AnyManagerHired() ?? false;
            case HintLesson.Repair:
                return Array.Exists(c.Record.repair, r => r.isEnabled && r.level > 1) || (level != null && Array.Exists(level.repairPoints, r => r.RepairsPaid > 0));
            case HintLesson.Promote:
                return c.Tutorial.TutorialFinished(steps.promotion.step) || c.Promotion.IsActive();
            default:
                return false;
        }
    }

    // Only over the plain city: not over a dialog, the tutorial or an achievement's notice.
    bool CanShowNow() => hud is { IsActive: true, IsAchievementNotificationActive: false } && GameController.In(Loop)?.Context.Tutorial.IsShowing != true;
}
