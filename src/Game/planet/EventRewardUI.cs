/*
 * Fills a fixed set of row widgets from a contest's reward list and marks which of them count.
 * Rows are made by BuildRow and put into the rewards list from outside; InitRewards then works out
 * the earned tier, spaces the rows, and paints and writes each one. A row and its tier are paired
 * only by index, so both lists must run in the same order. The rows are reused between refreshes,
 * so each pass sets colours, texts and visibility again.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Planet;

/// <summary>
/// The reward rows of the event dialog, one per tier of the contest in ascending percentage:
/// every row lit while the contest runs, afterwards only the row the player's standing earns.
/// </summary>
public class EventRewardUI
{
    public const int MaxRows = 5;

    /// <summary>One row on screen.</summary>
    public struct Reward
    {
        public Text rewardPercentage;
        public Text goldRewardAmount;
        public Text adTickensRewardAmount;
        public Image shadowImage;
        public Image backgroundImage;
        public Image goldImage;
        public Image tockenImage;
        public Image frameImage;
        public GameObject tockenParent;
        public RectTransform row;
    }

    public List<Reward> rewards = new();
    /// <summary>
    /// These colours are read only while a row is painted, so a change shows at the next
    /// InitRewards.
    /// </summary>
    public Color enabledTextColor = UiPalette.Text, disabledTextColor = UiPalette.TextMuted with { a = 0.55f };
    public Color enabledShadowColor = UiPalette.AccentShade, disabledShadowColor = UiPalette.Dim with { a = 0.5f };
    public Color enabledBackgroundColor = UiPalette.PanelLight, disabledBackgroundColor = UiPalette.Ink with { a = 0.75f };
    public Color enabledTockenColor = Color.white, disabledTockenColor = new(0.6f, 0.6f, 0.65f, 0.45f);
    public Color enabledFrameColor = UiPalette.Accent, disabledFrameColor = UiPalette.PanelEdge with { a = 0.35f };
    public Sprite? enabledGoldSprite, disabledGoldSprite;
    /// <summary>Where the rows start under the card's top edge and how much height they share.</summary>
    public float rowsTop, rowsRoom;
    /// <summary>
    /// The step includes the gap, so a row is at most 84 - 12 = 72 high.
    /// </summary>
    public const float MaxRowStep = 84f, RowGap = 12f;
    public Color disabledGoldTint = new(0.6f, 0.6f, 0.65f, 0.45f);

    /// <summary>Which rows are lit after the last refresh.</summary>
    public IReadOnlyList<bool> Lit => lit;
    /// <summary>
    /// Lit hands out this same list, so a caller that keeps it sees it cleared and refilled by the
    /// next refresh.
    /// </summary>
    readonly List<bool> lit = new();

    /// <summary>
    /// Shows the contest's tiers: all lit when <paramref name="allAwailable"/>, else only the one
    /// <paramref name="standing"/> earns (see <see cref="RewardTiers"/>). Rows beyond the tiers are
    /// hidden. Returns the tier earned, or null when every row is lit or none is earned.
    /// </summary>
    public ContestReward? InitRewards(Contest contest, bool allAwailable, float standing)
    {
        // -1 matches no row index, so it serves both for "all lit" and for "none earned"; the
        // return at the end turns any negative value into null.
        int earned = allAwailable ? -1 : RewardTiers.IndexFor(contest.rewards, standing);
        lit.Clear();
        // The smaller count keeps the index inside both lists and shares the height among visible
        // rows only.
        LayOut(Math.Min(contest.rewards.Count, rewards.Count));
        for (int i = 0; i < rewards.Count; i++)
        {
            // This copies the struct, but its fields refer to the widgets on screen, so changes
            // made through the copy show there.
            var row = rewards[i];
            bool hasTier = i < contest.rewards.Count;
            row.row.gameObject.SetActive(hasTier);
            // Hidden rows are neither painted nor added to lit. They come after the visible ones,
            // so lit[i] still belongs to rewards[i].
            if (!hasTier) continue;
            bool on = allAwailable || i == earned;
            if (on) InitEnabled(row, contest.rewards[i]);
            else InitDisabled(row, contest.rewards[i]);
            lit.Add(on);
        }
        return earned < 0 ? null : contest.rewards[earned];
    }

    /// <summary>Spreads <paramref name="count"/> rows over the room they have, no taller than <see cref="MaxRowStep"/>.</summary>
    void LayOut(int count)
    {
        // Without room set, the rows keep the position and height they already have.
        if (count == 0 || rowsRoom <= 0) return;
        // With 300 units of room, five rows get a step of 60 and a height of 48; three would get
        // 100 and are held to 84, leaving the rest empty below.
        float step = MathF.Min(MaxRowStep, rowsRoom / count);
        for (int i = 0; i < count; i++)
        {
            var rect = rewards[i].row;
            rect.anchoredPosition = rect.anchoredPosition with { Y = rowsTop - i * step };
            rect.sizeDelta = rect.sizeDelta with { Y = step - RowGap };
        }
    }

    public void InitEnabled(Reward reward, ContestReward rewardData)
    {
        Paint(reward, enabledTextColor, enabledShadowColor, enabledBackgroundColor, enabledTockenColor, enabledFrameColor);
        // With no sprite set, the icon keeps the one it has and the tint alone tells the states
        // apart.
        reward.goldImage.sprite = enabledGoldSprite ?? reward.goldImage.sprite;
        // Clears the dimming that an earlier InitDisabled may have left on this row.
        reward.goldImage.color = Color.white;
        Write(reward, rewardData);
    }

    public void InitDisabled(Reward reward, ContestReward rewardData)
    {
        Paint(reward, disabledTextColor, disabledShadowColor, disabledBackgroundColor, disabledTockenColor, disabledFrameColor);
        reward.goldImage.sprite = disabledGoldSprite ?? reward.goldImage.sprite;
        reward.goldImage.color = disabledGoldTint;
        Write(reward, rewardData);
    }

    /// <summary>
    /// The gold icon is left to the callers, which change its sprite as well as its tint.
    /// </summary>
    static void Paint(Reward r, Color text, Color shadow, Color background, Color token, Color frame)
    {
        r.rewardPercentage.color = text;
        r.goldRewardAmount.color = text;
        r.adTickensRewardAmount.color = text;
        r.shadowImage.color = shadow;
        r.backgroundImage.color = background;
        r.tockenImage.color = token;
        r.frameImage.color = frame;
    }

    static void Write(Reward r, ContestReward tier)
    {
        var c = CultureInfo.InvariantCulture;
        // The phrase comes from the label's session because this method is static. The invariant
        // culture writes numbers the same way whatever the device's region.
        r.rewardPercentage.text = string.Format(c, r.rewardPercentage.Session.Words.Get("event_top_percent"), tier.percentage);
        r.goldRewardAmount.text = tier.goldAmount.ToString(c);
        // Icon and amount both sit under this parent, so a tier without tokens hides them
        // together.
        r.tockenParent.SetActive(tier.tockenAmount != 0);
        r.adTickensRewardAmount.text = tier.tockenAmount.ToString(c);
    }

    /// <summary>A row's look: a rounded plate with a frame, the percentage on the left, gold and tokens on the right.</summary>
    public static Reward BuildRow(Transform parent, string name, Vector2 size, Vector2 position)
    {
        // Icon and label sizes are taken from size.Y here, once; LayOut later changes only the
        // row's own height.
        var row = UiKit.Rect(name, parent, UiKit.Top, size, position, UiKit.Top);
        var shadow = UiKit.Fill("Shadow", row).gameObject.AddComponent<Image>();
        shadow.cornerRadius = UiPalette.SmallRadius;
        // Five units lower than the plate, so the shadow shows along its bottom edge.
        shadow.rectTransform.anchoredPosition = new Vector2(0, -5);
        shadow.raycastTarget = false;
        var background = UiKit.Fill("Background", row).gameObject.AddComponent<Image>();
        background.cornerRadius = UiPalette.SmallRadius;
        background.raycastTarget = false;
        var frame = UiKit.Fill("Frame", row).gameObject.AddComponent<Image>();
        frame.cornerRadius = UiPalette.SmallRadius;
        frame.outlineWidth = 3f;
        frame.raycastTarget = false;
        var percentage = UiKit.Label("Percentage", row, new Vector2(0, 0.5f), new Vector2(220, size.Y), new Vector2(26, 0), "", 34, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        var gold = UiKit.Icon("Gold", row, UiIcons.Gold, new Vector2(0, 0.5f), size.Y * 0.62f, new Vector2(250, 0), new Vector2(0, 0.5f));
        // Starts 10 units after the icon: at height 72 that is 250 + 44.64 + 10 = 304.64, ending
        // at 434.64. The token group takes 170 from the right edge, so such a row needs about 605
        // of width to keep them apart.
        var goldAmount = UiKit.Label("Gold Amount", row, new Vector2(0, 0.5f), new Vector2(130, size.Y), new Vector2(250 + size.Y * 0.62f + 10, 0), "", 34, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        var tokens = UiKit.Rect("Tokens", row, new Vector2(1, 0.5f), new Vector2(150, size.Y), new Vector2(-20, 0), new Vector2(1, 0.5f));
        var token = UiKit.Icon("Token", tokens, UiIcons.AdToken, new Vector2(0, 0.5f), size.Y * 0.58f, Vector2.Zero, new Vector2(0, 0.5f));
        // At height 72 this runs from 51.76 to 141.76, inside the group's 150; changing the icon
        // factor or the widths shifts that margin.
        var tokenAmount = UiKit.Label("Token Amount", tokens, new Vector2(0, 0.5f), new Vector2(90, size.Y), new Vector2(size.Y * 0.58f + 10, 0), "", 34, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        return new Reward
        {
            row = row,
            shadowImage = shadow,
            backgroundImage = background,
            frameImage = frame,
            rewardPercentage = percentage,
            goldImage = gold,
            goldRewardAmount = goldAmount,
            tockenParent = tokens.gameObject,
            tockenImage = token,
            adTickensRewardAmount = tokenAmount,
        };
    }
}
