/*
 * Draws one leaderboard entry in two steps: the static Build makes the row's objects with empty
 * texts, and Init later fills them from a LeaderboardData. LeaderboardUIController hands Build to
 * its pool for ordinary rows and calls it once more for the player's own row. It places a row
 * under its list before calling Init, and the same row is filled again at later openings.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>One row of the contest leaderboard: place, crown for the leader, name and score.</summary>
public class LeaderboardPanel : GameBehaviour
{
    public static readonly Vector2 Size = new(820f, 84f);

    public Text? place, playerName, score;
    public Image? crownImage;
    /// <summary>
    /// Null until the first Init; a row back in the pool still holds its last entry.
    /// </summary>
    public LeaderboardData? Data { get; private set; }

    /// <summary>
    /// Throws on null data before anything changes, so a failed call leaves the previous entry
    /// whole.
    /// </summary>
    public void Init(LeaderboardData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        if (place != null) place.text = UIController.DoubleToString(data.place);
        if (playerName != null) playerName.text = data.playerName;
        if (score != null) score.text = UIController.DoubleToString(data.score);
        // Set both ways, because a reused row may have shown another place before.
        if (crownImage != null) crownImage.enabled = data.place == 1;
    }

    /// <summary>A row's look; the player's own row is drawn brighter, with a frame.</summary>
    public static GameObject Build(bool isUser)
    {
        var go = GameObject.WithTransform<RectTransform>(isUser ? "Leaderboard Player Row" : "Leaderboard Row");
        var root = (RectTransform)go.transform;
        // Anchor and pivot at the top let the list stack rows by their top edge: 0, -98, -196 with
        // a height of 84 and spacing of 14.
        root.anchorMin = root.anchorMax = UiKit.Top;
        root.pivot = UiKit.Top;
        root.sizeDelta = Size;
        var row = go.AddComponent<LeaderboardPanel>();
        var face = UiKit.RaisedPanel("Plate", root, UiKit.Centre, Size, Vector2.Zero,
            isUser ? UiPalette.Accent : UiPalette.PanelLight, isUser ? UiPalette.AccentShade : UiPalette.Ink, 6f, UiPalette.SmallRadius);
        face.raycastTarget = false;
        var ink = isUser ? UiPalette.Ink : UiPalette.Text;
        var disc = UiKit.Panel("Place Disc", face.transform, new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(18, 0), isUser ? UiPalette.Text : UiPalette.Ink, 32f, new Vector2(0, 0.5f));
        disc.raycastTarget = false;
        row.place = UiKit.Label("Place", disc.transform, "", 32, isUser ? UiPalette.Ink : UiPalette.Text);
        row.crownImage = UiKit.Icon("Crown", face.transform, UiIcons.Prestige, new Vector2(0, 0.5f), 52f, new Vector2(94, 0), new Vector2(0, 0.5f));
        row.crownImage.color = UiPalette.Gold;
        row.playerName = UiKit.Label("Name", face.transform, new Vector2(0, 0.5f), new Vector2(400, 64), new Vector2(156, 0), "", 34, ink, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        // The right edge sits 80 units in, which leaves 10 units before the money icon (18 + 52 =
        // 70).
        row.score = UiKit.Label("Score", face.transform, new Vector2(1, 0.5f), new Vector2(200, 64), new Vector2(-80, 0), "", 36, isUser ? UiPalette.Ink : UiPalette.Money, TextAnchor.MiddleRight, new Vector2(1, 0.5f));
        UiKit.Icon("Money", face.transform, UiIcons.Money, new Vector2(1, 0.5f), 52f, new Vector2(-18, 0), new Vector2(1, 0.5f));
        return go;
    }
}
