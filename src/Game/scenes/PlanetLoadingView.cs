/*
 * Builds the loading screen's object tree in code and hands back the behaviour that drives it.
 * Build makes a canvas, fills it with a screen image that parents the title, wheels, labels,
 * dimmer and prompt, then puts the behaviour on the canvas and stores in its fields the parts it
 * has to reach later. Nothing here animates or reacts: the returned behaviour receives the button
 * presses and holds the references. The screen comes back hidden, so the caller gets a finished
 * but invisible view.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Scenes;

/// <summary>The loading screen's look: the game's name, two wheels, "LOADING", the player's id, and the retry prompt over a dimmer.</summary>
public static class PlanetLoadingView
{
    public const int SortingOrder = 100;

    public static PlanetLoadingScreenBehavior Build(GameSession session)
    {
        var words = session.Words;
        var canvas = UiKit.Canvas("Loading Canvas", SortingOrder, out _);
        var screen = UiKit.Fill("Loading Screen", canvas.transform).gameObject.AddComponent<Image>();
        screen.color = new Color(0.05f, 0.07f, 0.15f);
        screen.gameObject.AddComponent<CanvasGroup>();
        var glow = UiKit.Icon("Glow", screen.transform, UiIcons.Disc, UiKit.Centre, 760f, new Vector2(0, 60));
        glow.color = new Color(0.25f, 0.45f, 0.95f, 0.10f);
        UiKit.Label("Title", screen.transform, UiKit.Top, new Vector2(1600, 140), new Vector2(0, -150), words.Get("game_title").ToUpperInvariant(), 96, UiPalette.Accent);
        UiKit.Label("Subtitle", screen.transform, UiKit.Top, new Vector2(1600, 60), new Vector2(0, -262), "", 38, UiPalette.TextMuted).Word("loading_subtitle");
        // Both wheels share the centre (0, 20), so they stay concentric only if moved together;
        // sizes 250 and 160 leave (250 - 160) / 2 = 45 units between their edges on each side.
        var outer = UiKit.Icon("Outer Wheel", screen.transform, UiIcons.LoadingRing, UiKit.Centre, 250f, new Vector2(0, 20));
        outer.color = UiPalette.Accent;
        var inner = UiKit.Icon("Inner Wheel", screen.transform, UiIcons.LoadingRing, UiKit.Centre, 160f, new Vector2(0, 20));
        inner.color = UiPalette.Blue;
        var loadingText = UiKit.Label("Loading Text", screen.transform, UiKit.Centre, new Vector2(600, 80), new Vector2(0, -170), words.Get("quit_loading"), 52, UiPalette.Text).Fitted();
        var userId = UiKit.Label("User Id", screen.transform, UiKit.Bottom, new Vector2(1600, 50), new Vector2(0, 50), "", 28, UiPalette.TextMuted);

        // Created after the wheels and labels but before the prompt, so it darkens the former and
        // stays beneath the latter.
        var black = UiKit.Dimmer(screen.transform);
        black.gameObject.SetActive(false);
        var prompt = UiKit.Rect("Internet Prompt", screen.transform, UiKit.Centre, new Vector2(900, 520), PlanetLoadingScreenBehavior.PromptHiddenPosition);
        var card = UiKit.RaisedPanel("Card", prompt, UiKit.Centre, new Vector2(900, 520), Vector2.Zero, UiPalette.Sheet, UiPalette.SheetShade, 10f);
        UiKit.Label("Title", card.transform, UiKit.Top, new Vector2(800, 90), new Vector2(0, -60), "", 56, UiPalette.TextDark).Word("loading_no_connection");
        var body = UiKit.Label("Text", card.transform, UiKit.Centre, new Vector2(760, 150), new Vector2(0, 20), "", 36, UiPalette.TextDark).Word("loading_no_connection_text");
        body.wrap = true;
        // Added before the buttons because their click handlers are methods of this instance.
        var screenBehaviour = canvas.gameObject.AddComponent<PlanetLoadingScreenBehavior>();
        var retry = UiKit.Button("Retry", card.transform, UiKit.Bottom, new Vector2(380, 110), new Vector2(0, 70), UiPalette.Go, UiPalette.GoShade, screenBehaviour.RetryButton, UiKit.Bottom);
        UiKit.Label("Label", UiKit.Face(retry).transform, "", 44, UiPalette.Text).Word("loading_retry");
        // Has the same anchor, size and offset as Retry, so the two overlap exactly and only one
        // should be active at a time; this one starts hidden.
        var offline = UiKit.Button("Play Offline", card.transform, UiKit.Bottom, new Vector2(380, 110), new Vector2(0, 70), UiPalette.Blue, UiPalette.BlueShade, screenBehaviour.PlayOfflineButton, UiKit.Bottom);
        UiKit.Label("Label", UiKit.Face(offline).transform, "", 40, UiPalette.Text).Fitted().Word("loading_play_offline");
        offline.gameObject.SetActive(false);
        screenBehaviour.retryButton = retry;
        screenBehaviour.playOfflineButton = offline;
        prompt.gameObject.SetActive(false);

        screenBehaviour.loadingScreen = screen;
        screenBehaviour.outerWheelImage = outer;
        screenBehaviour.innerWheelImage = inner;
        screenBehaviour.loadingText = loadingText;
        screenBehaviour.userIdText = userId;
        screenBehaviour.blackScreen = black;
        screenBehaviour.internetPrompt = prompt;
        // Hides the whole look through its common parent, while the canvas that carries the
        // behaviour stays active. The dimmer, prompt and offline button were switched off
        // separately, so showing the screen again does not bring them up.
        screen.gameObject.SetActive(false);
        return screenBehaviour;
    }
}
