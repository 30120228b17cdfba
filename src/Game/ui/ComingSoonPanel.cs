using System.Numerics;
using Glintwhistle.Engine;
using Glintwhistle.Game.Ui.Kit;

namespace Glintwhistle.Game.Ui;

/// <summary>A dialog that shows only its frame, title, picture and a line saying its content is not in the game yet.</summary>
public abstract class ComingSoonPanel : PanelUI
{
    protected abstract Sprite Picture { get; }
    /// <summary>The word key of the line under the picture.</summary>
    protected virtual string MessageKey => "coming_soon";

    protected override Vector2 CardSize => new(900f, 600f);

    protected override void BuildContent(RectTransform card)
    {
        UiKit.Panel("Picture Plate", card, UiKit.Centre, new Vector2(200, 200), new Vector2(0, 30), UiPalette.PanelLight, 100f);
        UiKit.Icon("Picture", card, Picture, UiKit.Centre, 140f, new Vector2(0, 30));
        MultilanguageSmartText.Attach(UiKit.Label("Message", card, UiKit.Bottom, new Vector2(800, 70), new Vector2(0, 110), "", 38, UiPalette.TextDark, TextAnchor.MiddleCenter, UiKit.Centre), MessageKey);
    }
}

/// <summary>A coming-soon dialog of which one exists per scene; the engine keeps it in <c>instance</c>.</summary>
public abstract class ComingSoonPanel<T> : ComingSoonPanel, ISceneSingleton<T> where T : ComingSoonPanel<T>
{
    public static T? instance => ISceneSingleton<T>.Instance;

    public static void ShowPanel() => instance?.Show();
}
