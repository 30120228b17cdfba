using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Ui.Kit;

/// <summary>
/// A small round badge on a button's corner that tells its state by shape as well as colour: a
/// tick on the positive colour when it will act (affordable), a padlock on grey when it will not.
/// </summary>
public sealed class StateBadge
{
    public const float Size = 46f;

    readonly Image disc, icon;

    /// <summary>True while the badge shows the tick (the button acts).</summary>
    public bool ShowsPositive { get; private set; }

    /// <summary>The picture the badge shows now: <see cref="UiIcons.Check"/> or <see cref="UiIcons.Lock"/>.</summary>
    public Sprite? Icon => icon.sprite;

    StateBadge(Image disc, Image icon)
    {
        this.disc = disc;
        this.icon = icon;
    }

    /// <summary>A badge over the top-left corner of <paramref name="host"/>.</summary>
    public static StateBadge On(Transform host, float size = Size)
    {
        var disc = UiKit.Panel("State Badge", host, UiKit.TopLeft, new Vector2(size, size), new Vector2(size * 0.15f, -size * 0.15f), UiPalette.Disabled, size / 2f, UiKit.Centre);
        disc.raycastTarget = false;
        var edge = UiKit.FillPanel("Edge", disc.transform, UiPalette.Text, size / 2f);
        edge.outlineWidth = MathF.Max(2f, size * 0.08f);
        edge.raycastTarget = false;
        var icon = UiKit.Icon("Icon", disc.transform, UiIcons.Lock, UiKit.Centre, size * 0.62f, Vector2.Zero);
        var badge = new StateBadge(disc, icon);
        badge.Show(false);
        return badge;
    }

    public void Show(bool positive)
    {
        ShowsPositive = positive;
        disc.color = positive ? StateColours.Positive : UiPalette.DisabledShade;
        icon.sprite = positive ? UiIcons.Check : UiIcons.Lock;
    }

    public void SetActive(bool shown) => disc.gameObject.SetActive(shown);

    /// <summary>
    /// Shows or hides a padlock badge on <paramref name="host"/> (made the first time it is shown):
    /// for buttons whose only other state is the usual one, where a tick would say nothing.
    /// </summary>
    public static void Padlock(Transform host, bool shown)
    {
        GameObject? existing = null;
        for (int i = 0; i < host.childCount; i++)
            if (host.GetChild(i).gameObject.name == "State Badge") existing = host.GetChild(i).gameObject;
        if (existing == null)
        {
            if (!shown) return;
            existing = On(host).disc.gameObject;
        }
        existing.SetActive(shown);
    }
}
