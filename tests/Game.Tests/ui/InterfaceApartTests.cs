using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Collections.Concurrent;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>Two cities running side by side in one process: what one player does to the interface stays in their own game.</summary>
public sealed class InterfaceApartTests
{
    [Fact]
    public async Task Two_games_side_by_side_keep_their_own_hud_tutorial_input_language_and_volumes()
    {
        using var a = new GameOnItsOwnThread();
        using var b = new GameOnItsOwnThread();
        await a.Do(() => a.City.Run(1));
        await b.Do(() => b.City.Run(1));
        Assert.True(await a.Do(() => Hud().IsActive) && await b.Do(() => Hud().IsActive), "both HUDs came in");

        // The first player goes to the service area, opens the upgrade sheet over a point, stops
        // taps, chooses another language and turns the music down.
        var languageB = await b.Do(() => GameSession.Current.Words.CurrentLanguage);
        var other = languageB == ProjectLanguages.German ? ProjectLanguages.French : ProjectLanguages.German;
        await b.Do(() => GameSession.Current.Words.LanguageChanged += () => b.Heard++);
        await a.Do(() =>
        {
            Hud().SwapShops();
            UpdateUIController.instance!.ShowPedestalPanel(a.City.Pedestal(0));
            a.City.Run(1);
            InputController.instance!.TakesTaps = false;
            GameSession.Current.Words.ChangeLanguage(other);
            GameSession.Current.Sound.SetMusicVolume(0.2f);
            a.City.Run(0.5);
        });
        await b.Do(() => b.City.Run(1.5));

        Assert.Equal((GameMode.REPAIR, false, false, false, other, 0.2f), await a.Do(() => Seen(a)));
        Assert.Equal((GameMode.SAILS, true, true, true, languageB, 1f), await b.Do(() => Seen(b)));
        Assert.Equal(0, b.Heard);
    }

    [Fact]
    public async Task A_dialog_opened_and_a_key_chosen_in_one_game_stay_in_it_even_when_done_from_the_other_games_thread()
    {
        using var a = new GameOnItsOwnThread();
        using var b = new GameOnItsOwnThread();
        await a.Do(() => a.City.Run(1));
        await b.Do(() => b.City.Run(1));

        // The first game's settings dialog opens and its map key moves, asked from the second game's thread.
        var settings = await a.Do(() => SettingsUIController.In(a.City.Host.Loop)!);
        var outcome = await b.Do(() =>
        {
            settings.Show();
            return KeyBindings.Bind(a.City.Session, KeyBindings.Bindable.Map, KeyCode.K, out _);
        });
        Assert.Equal(KeyBindings.Outcome.Bound, outcome);
        await a.Do(() => a.City.Run(1));
        await b.Do(() => b.City.Run(1));

        Assert.Same(settings, await a.Do(() => PanelUI.TopmostIn(a.City.Host.Loop)));
        Assert.Null(await b.Do(() => PanelUI.TopmostIn(b.City.Host.Loop)));
        Assert.Equal(KeyCode.K, await a.Do(() => KeyBindings.KeyOf(a.City.Session, KeyBindings.Bindable.Map)));
        Assert.Equal(KeyBindings.DefaultOf(KeyBindings.Bindable.Map), await b.Do(() => KeyBindings.KeyOf(b.City.Session, KeyBindings.Bindable.Map)));
    }

    static GameUIController Hud() => GameUIController.instance!;

    // The area, whether the HUD is in play, whether the tutorial may speak, whether taps act, the language and the music's volume.
    static (GameMode, bool, bool, bool, ProjectLanguages, float) Seen(GameOnItsOwnThread game)
        => (Hud().Mode, Hud().IsActive, game.City.City.Tutorial.Enabled, InputController.instance!.TakesTaps, GameSession.Current.Words.CurrentLanguage, GameSession.Current.Sound.MusicVolume);

    /// <summary>A city fixture made and driven on a thread of its own, so its loop is that thread's running game.</summary>
    sealed class GameOnItsOwnThread : IDisposable
    {
        readonly BlockingCollection<Action> work = new();
        readonly Thread thread;
        CityFixture? city;

        public int Heard;
        public CityFixture City => city!;

        public GameOnItsOwnThread()
        {
            using (ExecutionContext.SuppressFlow())
            {
                thread = new Thread(() => { foreach (var step in work.GetConsumingEnumerable()) step(); }) { IsBackground = true, Name = "side-by-side game" };
                thread.Start();
            }
            work.Add(() => city = new CityFixture());
        }

        public Task Do(Action step) => Do(() => { step(); return 0; });

        public async Task<T> Do<T>(Func<T> step)
        {
            var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
            work.Add(() =>
            {
                try { done.SetResult(step()); }
                catch (Exception e) { done.SetException(e); }
            });
            return await done.Task.WaitAsync(TimeSpan.FromSeconds(60));
        }

        public void Dispose()
        {
            work.Add(() => city?.Dispose());
            work.CompleteAdding();
            if (!thread.Join(TimeSpan.FromSeconds(60))) throw new TimeoutException("the side-by-side game did not end within 60 s");
        }
    }
}
