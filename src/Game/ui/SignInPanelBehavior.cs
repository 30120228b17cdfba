/*
 * Lets a player see and change how the account is secured, through a sliding panel with an e-mail
 * popup and an account-switch question over it. Build creates the controls once, and Show and Hide
 * move the panel in and out, using either the host map or the panel's own dimmer to cover what
 * lies behind. A button press asks Session.Accounts to link, unlink or sign out, and the answer
 * comes back to one of the On... handlers. Handlers call Init, which rereads the link state
 * instead of keeping a copy, while a sign-out or a login to another account goes through
 * ReloadForNewAccount. Init empties the password warning, so an error text has to be written after
 * it.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui.Kit;
using Glintwhistle.Services.Auth;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The account panel: the player's id and display name, and the two ways of securing the account,
/// an e-mail and password (in a popup) and Google. Linking keeps the id and the progress; when the
/// e-mail or Google account already belongs to another player, the panel asks before switching to
/// it. Every change of account reloads the save and rebuilds the map; every answer refreshes the
/// panel, so captions and fields follow the link state. It opens only while the database is
/// connected.
/// </summary>
public class SignInPanelBehavior : GameBehaviour, ISceneSingleton<SignInPanelBehavior>
{
    public const float SlideSeconds = 0.5f;
    public const int SortingOrder = 40;
    /// <summary>
    /// Both are offsets of the card's centre from the bottom edge. The card is 720 high, so shown
    /// at 460 it spans 100 to 820, and hidden at -600 its top edge is at -240, below the screen.
    /// </summary>
    public static readonly Vector2 ShownPosition = new(0f, 460f), HiddenPosition = new(0f, -600f);
    /// <summary>
    /// Offsets from the centre of the screen for the 800-high e-mail popup; at -1000 its top edge
    /// lies 600 below the centre.
    /// </summary>
    public static readonly Vector2 PromptShown = Vector2.Zero, PromptHidden = new(0f, -1000f);
    public const float DimAlpha = 0.9f;

    /// <summary>
    /// The captions and warnings look their word up on every read, so a text written by Init or a
    /// handler is in the language in force at that moment.
    /// </summary>
    public string SignOutCaption => Session.Words.Get("signin_sign_out");
    public string SignInEmailCaption => Session.Words.Get("signin_with_email");
    public string UnlinkGoogleCaption => Session.Words.Get("signin_unlink_google");
    public string LinkGoogleCaption => Session.Words.Get("signin_link_google");
    public string SignInGoogleCaption => Session.Words.Get("signin_with_google");
    /// <summary>
    /// Stands in the password field while a password is linked. It also serves as a marker: Init
    /// clears the field after a sign-out only if it still holds exactly this text, so a password
    /// being typed survives a refresh.
    /// </summary>
    public const string MaskedPassword = "********";
    public string WrongPasswordText => Session.Words.Get("signin_wrong_password");
    public string TryLaterText => Session.Words.Get("signin_try_later");
    public string GoogleFailedText => Session.Words.Get("signin_google_failed");
    public string EmailTakenText => Session.Words.Get("signin_email_taken");
    public string CredentialTakenText => Session.Words.Get("signin_credential_taken");
    // Refusals the player can fix get their own line rather than "try again later".
    public string WeakPasswordText => Session.Words.Get("signin_weak_password");
    public string InvalidEmailText => Session.Words.Get("signin_invalid_email");
    public string UnknownEmailText => Session.Words.Get("signin_unknown_email");
    public string TooManyTriesText => Session.Words.Get("signin_too_many_tries");
    public string GoogleNotSetUpText => Session.Words.Get("signin_google_not_set_up");

    /// <summary>The live one of the loop this code runs under; the loop's own code reads <see cref="In"/>.</summary>
    public static SignInPanelBehavior? instance => ISceneSingleton<SignInPanelBehavior>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static SignInPanelBehavior? In(GameLoop? loop) => ISceneSingleton<SignInPanelBehavior>.In(loop);

    public RectTransform? panel;
    public Text? playername;
    public InputField? usernameField;
    public InputField? emailField, passwordField;
    public Text? emailButtonText, googleButtonText, appleButtonText;
    public Button? signInEmailButton;
    public GameObject? singInWithAppleObject;
    public GameObject? deleteAccountObject;
    public Text? warningPasswordText, warningSignInText;
    public Text? overrideDescriptionText, overrideYesText, overrideNoText;
    public Image? closeButton;
    public GameObject? overrideAuthPanel;
    public Image? blackImage;
    public RectTransform? savesPrompt;
    public Text? descrption, localSaveText, cloudSaveText;
    /// <summary>
    /// The two answers waiting for the open question. ShowOverridePanel sets them together, and
    /// either button clears both before running its own.
    /// </summary>
    public Action? overridePanelPositiveAction, overridePanelNegativeAction;

    /// <summary>The screen the panel opens over; null in a city, where the panel dims for itself and a change of account opens the map.</summary>
    public ISignInPanelHost? host;

    Text? accountStateText, nameWarningText;
    Image? ownDimmer;
    Button? googleButton, confirmEmailButton, cancelEmailButton, overrideYesButton, overrideNoButton, closeButtonControl;
    Canvas? canvas;
    CanvasScaler? scaler;

    /// <summary>
    /// Stays true during the slide out, because Hide deactivates the panel only when the tween
    /// completes.
    /// </summary>
    public bool IsOpen => panel != null && panel.gameObject.activeSelf;
    /// <summary>
    /// The dimmer is the popup's parent, so its active state stands for the whole popup, including
    /// the half second in which it slides away.
    /// </summary>
    public bool IsEmailPopupOpen => blackImage != null && blackImage.gameObject.activeSelf;
    public bool IsOverridePanelOpen => overrideAuthPanel != null && overrideAuthPanel.activeSelf;
    public Text? AccountStateText => accountStateText;
    public Text? NameWarningText => nameWarningText;
    public Button? GoogleButton => googleButton;
    public Button? ConfirmEmailButton => confirmEmailButton;
    public Button? CancelEmailButton => cancelEmailButton;
    public Button? OverrideYesButton => overrideYesButton;
    public Button? OverrideNoButton => overrideNoButton;
    public Button? CloseButtonControl => closeButtonControl;

    /// <summary>The panel of this scene, built on first use.</summary>
    public static SignInPanelBehavior Ensure()
    {
        // A destroyed panel is not reused: it falls through to a new object, so a caller gets a
        // panel whose controls still exist.
        if (instance is { IsDestroyed: false } existing) return existing;
        return new GameObject("Sign-in Panel").AddComponent<SignInPanelBehavior>();
    }

    /// <summary>The sign-in button of the settings (over a city).</summary>
    public static void ShowPanel() => Ensure().Show();

    /// <summary>The map's sign-in button: the panel opens over <paramref name="map"/>, which hides its city list and rebuilds after a change of account.</summary>
    public static void ShowPanel(ISignInPanelHost map)
    {
        // The host has to be set before Show runs, because Show decides by it whether the map or
        // the panel's own dimmer covers the background.
        var panel = Ensure();
        panel.host = map;
        panel.Show();
    }

    protected override void Awake()
    {
        // Building is skipped when a panel is already assigned, so the controls are not created
        // twice.
        if (panel == null) Build();
        singInWithAppleObject?.SetActive(false);
    }

    protected override void OnEnable()
    {
        // These three subscriptions are undone one by one in OnDisable; an event added here needs
        // its counterpart there, or a disabled panel would go on answering it.
        Session.Accounts.OnLocalLinkStateChangedEvent += OnLocalLinkChanged;
        Session.Accounts.OnAuthStateChangedEvent += OnAuthStateChanged;
        Session.Accounts.OnSignOutEvent += OnSignOut;
    }

    protected override void OnDisable()
    {
        Session.Accounts.OnLocalLinkStateChangedEvent -= OnLocalLinkChanged;
        Session.Accounts.OnAuthStateChangedEvent -= OnAuthStateChanged;
        Session.Accounts.OnSignOutEvent -= OnSignOut;
    }

    // ---- refresh ----

    public void Init()
    {
        // Does nothing until the account services are ready. The display name is written before
        // the user check, since it comes from the save and can be shown with nobody signed in;
        // everything below needs a user.
        if (!Session.Accounts.AreServicesReady) return;
        usernameField?.SetTextWithoutNotify(Session.Saves.Username ?? "");
        var user = Session.Accounts.User;
        if (user == null) return;
        if (playername != null) playername.text = "#" + user.UserId;
        // Cleared on each refresh, so a handler that wants to show an error writes it after
        // calling Init.
        if (warningPasswordText != null) warningPasswordText.text = "";

        bool password = Session.Accounts.IsAccountLinked(AuthProvider.Password);
        bool google = Session.Accounts.IsAccountLinked(AuthProvider.Google);
        bool apple = Session.Accounts.IsAccountLinked(AuthProvider.Apple);
        // The fields are set without notifying, so a refresh does not count as the player's edit.
        // With a password linked they show the address and the mask; otherwise only a leftover
        // mask is removed and typed text is kept.
        if (password)
        {
            emailField?.SetTextWithoutNotify(user.Email ?? "");
            passwordField?.SetTextWithoutNotify(MaskedPassword);
        }
        else if (passwordField?.text == MaskedPassword) passwordField.SetTextWithoutNotify("");
        // Locked while a password is linked, because the fields then display the linked account
        // and are not input for a new link.
        if (emailField != null) emailField.interactable = !password;
        if (passwordField != null) passwordField.interactable = !password;
        if (emailButtonText != null) emailButtonText.text = password ? SignOutCaption : SignInEmailCaption;
        if (googleButtonText != null) googleButtonText.text = GoogleCaption(google, password, apple);
        if (accountStateText != null) accountStateText.text = StateLine(Session.Words, user, password, google);
    }

    /// <summary>The Google button's caption for each link state.</summary>
    public string GoogleCaption(bool google, bool password, bool apple)
    {
        // With a password also linked, Google is one of two ways in and can be taken off; without
        // one the caption offers to sign out.
        if (google) return password ? UnlinkGoogleCaption : SignOutCaption;
        // If another way is linked, Google is added to the same account, hence "link"; a guest
        // sees "sign in". For example google false, password true gives LinkGoogleCaption.
        return password || apple ? LinkGoogleCaption : SignInGoogleCaption;
    }

    /// <summary>
    /// Picks the sentence by the pair of links. A missing address is formatted as an empty string,
    /// and with neither password nor Google the line says guest.
    /// </summary>
    static string StateLine(Words words, AuthUser user, bool password, bool google) => (password, google) switch
    {
        (true, true) => words.Format("signin_secured_email_google", user.Email ?? ""),
        (true, false) => words.Format("signin_secured_email", user.Email ?? ""),
        (false, true) => words.Get("signin_secured_google"),
        _ => words.Get("signin_guest"),
    };

    // ---- showing ----

    public void Show()
    {
        // Without a database connection the call ends here and nothing on the screen changes, so
        // neither the blocker nor the tap lock is left on.
        if (!Session.Saves.HasConnection() || panel == null) return;
        if (scaler != null) UiKit.Match(scaler);
        if (canvas != null) canvas.enabled = true;
        // Activated before the tween starts, so that the slide up can be seen.
        panel.gameObject.SetActive(true);
        UiTween.MoveAnchored(panel, ShownPosition, SlideSeconds, Ease.SineOut);
        // Over the map the host hides its city list and blocks input. Over a city there is no
        // host, so the panel shows its own dimmer and stops the city from taking taps. Hide has to
        // undo the same branch.
        if (host != null)
        {
            host.HideCitiesUI();
            host.EnableBlocker();
        }
        else
        {
            ownDimmer?.gameObject.SetActive(true);
            InputController.In(Loop)?.TakesTaps = false;
        }
        // Runs on each opening, because the account may have changed while the panel was closed.
        Init();
    }

    /// <summary>
    /// The reverse of Show: the background is given back at once, while the card is still sliding
    /// down.
    /// </summary>
    public void Hide()
    {
        if (panel == null) return;
        // Deactivating waits for the end of the tween; done at once, it would cut the slide off.
        UiTween.MoveAnchored(panel, HiddenPosition, SlideSeconds, Ease.SineIn).OnComplete(() => panel.gameObject.SetActive(false));
        if (host != null)
        {
            host.ShowCitiesUI();
            host.DisableBlocker();
        }
        else
        {
            ownDimmer?.gameObject.SetActive(false);
            InputController.In(Loop)?.TakesTaps = true;
        }
    }

    /// <summary>
    /// Runs when the player finishes editing. Check returns null for a refused name and otherwise
    /// the name to keep, which is written back because it may differ from what was typed. The
    /// problem text is written in both cases, so an old warning does not outlive a new answer.
    /// </summary>
    public void OnUsernameEdited()
    {
        if (usernameField == null) return;
        var name = DisplayNameRules.Check(Session.Words, usernameField.text, out var problem);
        if (nameWarningText != null) nameWarningText.text = problem;
        if (name == null)
        {
            // A refused name is replaced by the stored one, so the field does not show a name that
            // was not saved.
            usernameField.SetTextWithoutNotify(Session.Saves.Username ?? "");
            return;
        }
        usernameField.SetTextWithoutNotify(name);
        // The save is only touched when the name really differs; leaving the field unchanged
        // writes nothing.
        if (name != Session.Saves.Username) Session.Saves.Username = name;
    }

    /// <summary>Account deletion is not offered: its button stays hidden and does nothing.</summary>
    public void DeleteAccount() { }

    // ---- e-mail ----

    public void ShowEmailPopup()
    {
        // The same button has two jobs: Init captions it "sign out" while a password is linked,
        // and then it signs out instead of opening the popup. The panel reloads later, when
        // OnSignOut arrives.
        if (Session.Accounts.IsAccountLinked(AuthProvider.Password))
        {
            Session.Accounts.SignOut(true);
            return;
        }
        if (closeButton != null)
        {
            // Any running tween of the close button is stopped first, since HideSavesPrompt may
            // still be growing it and its scale would be pulled both ways.
            Tween.Kill(closeButton.transform);
            UiTween.Scale(closeButton.transform, 0f, SlideSeconds, Ease.SineIn).OnComplete(() => closeButton.enabled = false);
            // Switched off at once and not at the end of the shrink, so the panel cannot be closed
            // beneath the popup in that half second.
            if (closeButtonControl != null) closeButtonControl.interactable = false;
        }
        if (blackImage != null)
        {
            // Both switches are needed: HideSavesPrompt turns off the image after its fade and the
            // object after the slide, and the popup is a child of that object.
            blackImage.enabled = true;
            blackImage.gameObject.SetActive(true);
            UiTween.Fade(blackImage, DimAlpha, SlideSeconds);
        }
        if (savesPrompt != null) UiTween.MoveAnchored(savesPrompt, PromptShown, SlideSeconds, Ease.SineOut);
    }

    /// <summary>
    /// Closes the popup and brings the close button back. It serves the cancel button as well as
    /// both successful e-mail answers.
    /// </summary>
    public void HideSavesPrompt()
    {
        if (closeButton != null)
        {
            // Stops the shrink before showing the button again; if it ran on, its completion would
            // disable the image that is enabled on the next line.
            Tween.Kill(closeButton.transform);
            closeButton.enabled = true;
            if (closeButtonControl != null) closeButtonControl.interactable = true;
            UiTween.Scale(closeButton.transform, 1f, SlideSeconds, Ease.SineOut);
        }
        if (blackImage != null)
        {
            // A local copy gives the completion callback a reference already checked for null.
            var dim = blackImage;
            UiTween.Fade(dim, 0f, SlideSeconds).OnComplete(() => dim.enabled = false);
        }
        // The object is deactivated only after the slide, because the popup hangs beneath the
        // dimmer and would vanish with it.
        if (savesPrompt != null)
            UiTween.MoveAnchored(savesPrompt, PromptHidden, SlideSeconds, Ease.SineIn).OnComplete(() => blackImage?.gameObject.SetActive(false));
    }

    /// <summary>
    /// Reached from the confirm button and from submitting the password field. As in
    /// ShowEmailPopup, a linked password turns the press into a sign-out.
    /// </summary>
    public void SignInEmail()
    {
        if (Session.Accounts.IsAccountLinked(AuthProvider.Password))
        {
            Session.Accounts.SignOut(true);
            return;
        }
        var args = new PasswordAuthArgs(emailField?.text ?? "", passwordField?.text ?? "");
        // Linking is tried first, as it keeps the current player's id and progress. A login, which
        // changes the player, happens only after OnPasswordErrorLink has asked. The args travel
        // with the request, so that login can use the same address and password.
        Session.Accounts.LinkAccount(AuthProvider.Password, OnPasswordSuccessLink, OnPasswordErrorLink, args);
    }

    public void OnPasswordSuccessLink(AuthUser user, AuthArgs? args)
    {
        // The typed password is wiped before Init, which then puts the mask in its place now that
        // the password is linked. In the other order the mask itself would be wiped.
        passwordField?.SetTextWithoutNotify("");
        HideSavesPrompt();
        Init();
    }

    // The refresh clears the warning line, so it runs first and the error is written after it.
    public void OnPasswordErrorLink(AuthError error, AuthArgs? args)
    {
        Init();
        // Either error means the address already belongs to an account, so the player is asked
        // about switching. Agreeing logs in with the args of the failed link; declining only
        // refreshes. Other errors become a warning line in the popup, which stays open for another
        // try.
        if (error is AuthError.EmailAlreadyInUse or AuthError.CredentialAlreadyInUse)
            ShowOverridePanel(() => Session.Accounts.LoginAccount(AuthProvider.Password, OnPasswordSuccessLogin, OnPasswordErrorLogin, args), Init, EmailTakenText);
        else if (warningPasswordText != null) warningPasswordText.text = PasswordErrorText(error);
    }

    /// <summary>
    /// The login has changed the player, so the refresh is left to ReloadForNewAccount, which calls
    /// Init once the save has been reloaded.
    /// </summary>
    public void OnPasswordSuccessLogin(AuthUser user, AuthArgs? args)
    {
        if (warningPasswordText != null) warningPasswordText.text = "";
        passwordField?.SetTextWithoutNotify("");
        HideSavesPrompt();
        ReloadForNewAccount();
    }

    /// <summary>
    /// Refreshes first and writes the error second, as Init empties this line. The popup remains
    /// open with the typed text, so the player can correct it.
    /// </summary>
    public void OnPasswordErrorLogin(AuthError error, AuthArgs? args)
    {
        Init();
        if (warningPasswordText != null) warningPasswordText.text = PasswordErrorText(error);
    }

    /// <summary>The line an e-mail refusal shows.</summary>
    public string PasswordErrorText(AuthError error) => error switch
    {
        AuthError.WrongPassword => WrongPasswordText,
        AuthError.WeakPassword => WeakPasswordText,
        AuthError.InvalidEmail => InvalidEmailText,
        AuthError.UserNotFound => UnknownEmailText,
        AuthError.TooManyRequests => TooManyTriesText,
        _ => TryLaterText,
    };

    // ---- Google ----

    public void SignInGoogle()
    {
        // Init does not clear this line, so an old Google failure has to be removed here before a
        // new attempt.
        if (warningSignInText != null) warningSignInText.text = "";
        bool password = Session.Accounts.IsAccountLinked(AuthProvider.Password);
        bool apple = Session.Accounts.IsAccountLinked(AuthProvider.Apple);
        if (Session.Accounts.IsAccountLinked(AuthProvider.Google))
        {
            // If Google is the only linked way, the button signs out, since unlinking would leave
            // the account with no way back in. With a password or Apple also linked, only the
            // Google link is removed and the account stays signed in.
            if (!password && !apple) Session.Accounts.SignOut(true);
            else Session.Accounts.UnlinkAccount(AuthProvider.Google, Init);
            return;
        }
        // No args are passed here, unlike the e-mail link, which hands over the typed address and
        // password.
        Session.Accounts.LinkAccount(AuthProvider.Google, OnGoogleSuccessLink, OnGoogleErrorLink);
    }

    public void OnGoogleSuccessLink(AuthUser user, AuthArgs? args) => Init();

    public void OnGoogleErrorLink(AuthError error, AuthArgs? args)
    {
        // This error alone leads to the switch question. Agreeing starts a Google login that
        // replaces the current player, and declining runs Init.
        if (error == AuthError.CredentialAlreadyInUse)
        {
            ShowOverridePanel(() => Session.Accounts.LoginAccount(AuthProvider.Google, OnGoogleLogin, OnGoogleLoginError), Init, CredentialTakenText);
            Init();
            return;
        }
        Init();
        // Written after Init along with the popup's line below, because Init clears that second
        // one.
        if (warningSignInText != null) warningSignInText.text = error == AuthError.OperationNotAllowed ? GoogleNotSetUpText : GoogleFailedText;
        // The popup's line gets the error's name split at its capitals: a space goes before a
        // capital that follows a small letter, so OperationNotAllowed reads "Operation Not
        // Allowed".
        if (warningPasswordText != null) warningPasswordText.text = DisplayError(error.ToString());
    }

    public void OnGoogleLogin(AuthUser user, AuthArgs? args) => ReloadForNewAccount();

    /// <summary>
    /// The login failed, so no save is reloaded: the panel is refreshed and the general Google
    /// failure is shown whatever the error was.
    /// </summary>
    public void OnGoogleLoginError(AuthError error, AuthArgs? args)
    {
        Init();
        if (warningSignInText != null) warningSignInText.text = GoogleFailedText;
    }

    /// <summary>An error's name split into words: "WrongPassword" becomes "Wrong Password".</summary>
    public static string DisplayError(string error)
        => Regex.Replace(error, @"((?<=\p{Ll})\p{Lu})|((?!\A)\p{Lu}(?>\p{Ll}))", " $0");

    // ---- switching account ----

    public void ShowOverridePanel(Action positiveAction, Action negativeAction, string description)
    {
        // One question is held at a time; a second call replaces the text and both answers of the
        // first.
        overridePanelPositiveAction = positiveAction;
        overridePanelNegativeAction = negativeAction;
        if (overrideDescriptionText != null) overrideDescriptionText.text = description;
        overrideAuthPanel?.SetActive(true);
    }

    public void OveridePanelLoadButton()
    {
        overrideAuthPanel?.SetActive(false);
        Log.Info("Sign out current user");
        // The answer is copied and both fields are cleared before it runs. An answer that opens
        // another question can then store new actions without having them wiped, and a second
        // press finds nothing to run. The switch itself is done by the stored action.
        var action = overridePanelPositiveAction;
        overridePanelPositiveAction = overridePanelNegativeAction = null;
        action?.Invoke();
    }

    public void OverridePanelCancelButton()
    {
        overrideAuthPanel?.SetActive(false);
        Log.Info("Cancel login");
        // Same order as the other button: close, copy, clear, then run.
        var action = overridePanelNegativeAction;
        overridePanelPositiveAction = overridePanelNegativeAction = null;
        action?.Invoke();
    }

    // ---- listeners ----

    public void OnAuthStateChanged() => Init();

    /// <summary>
    /// The arguments are not needed, because Init reads every link state afresh.
    /// </summary>
    public void OnLocalLinkChanged(AuthProvider authProvider, bool state) => Init();

    /// <summary>
    /// A sign-out also changes whose save is in use, so it takes the full reload and not just a
    /// refresh, whatever the argument says.
    /// </summary>
    public void OnSignOut(bool anonymousUserCreated) => ReloadForNewAccount();

    /// <summary>The save and name of the account now signed in, then the panel and the map rebuilt for it.</summary>
    void ReloadForNewAccount() => Session.Saves.ReloadGameSave(() =>
    {
        // The reload answers later, and the scene may have been left by then; a destroyed panel
        // must not touch its controls or load a scene.
        if (IsDestroyed) return;
        Init();
        RebuildMap();
    });

    /// <summary>
    /// The map that opened the panel rebuilds itself in place. In a city the world map is loaded
    /// instead, and taps are switched on again here because Hide does not run on this path.
    /// </summary>
    void RebuildMap()
    {
        if (host != null) { host.RebuildMap(); return; }
        // A city shows the previous account's progress: leave it for the map of the new one.
        InputController.In(Loop)?.TakesTaps = true;
        SceneLoader.Load(GameScenes.WorldMap);
    }

    // ---- building ----

    void Build()
    {
        // The scaler is kept because Show matches it again on each opening.
        canvas = UiKit.Canvas("Sign-in Canvas", SortingOrder, out scaler);
        canvas.transform.SetParent(transform, false);
        var root = canvas.transform;

        // Added to the canvas before the card so that it lies beneath it; the e-mail popup and the
        // question are added last so that they cover the card.
        ownDimmer = UiKit.Fill("Dimmer", root).gameObject.AddComponent<Image>();
        ownDimmer.color = UiPalette.Dim.WithAlpha(0.7f);
        ownDimmer.gameObject.SetActive(false);

        // Created at the hidden position, so the first Show has a place to slide in from.
        var card = UiKit.RaisedPanel("Panel", root, UiKit.Bottom, new Vector2(1100, 720), HiddenPosition, UiPalette.Sheet, UiPalette.SheetShade, 14f, pivot: UiKit.Centre);
        panel = (RectTransform)card.transform.parent!; // the holder moves; the face and lip ride on it
        var band = UiKit.Panel("Title Band", panel, UiKit.Top, new Vector2(1040, 96), new Vector2(0, -28), UiPalette.PanelLight, UiPalette.SmallRadius);
        UiKit.Label("Title", band.transform, "", 50, UiPalette.Text).Word("signin_title");
        closeButton = UiKit.Panel("Close Button", panel, UiKit.TopRight, new Vector2(96, 96), new Vector2(30, 30), UiPalette.Danger, 48f, UiKit.Centre);
        closeButtonControl = closeButton.gameObject.AddComponent<Button>();
        closeButtonControl.onClick.AddListener(Hide);
        UiKit.Icon("Cross", closeButton.transform, UiIcons.Close, UiKit.Centre, 56f, Vector2.Zero);

        playername = UiKit.Label("Player Id", panel, UiKit.Top, new Vector2(1000, 50), new Vector2(0, -160), "#", 34, UiPalette.TextDark).Fitted();
        accountStateText = UiKit.Label("Account State", panel, UiKit.Top, new Vector2(1000, 44), new Vector2(0, -210), "", 28, UiPalette.BlueShade).Fitted();

        UiKit.Label("Name Caption", panel, UiKit.TopLeft, new Vector2(200, 84), new Vector2(70, -290), "", 38, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Word("signin_name");
        usernameField = Field("Name Field", panel, UiKit.TopRight, new Vector2(720, 84), new Vector2(-70, -290), "signin_name_hint", InputField.ContentType.Standard, new Vector2(1, 0.5f));
        // Accepts four characters more than a name may have, so a slightly long entry still
        // reaches OnUsernameEdited and is judged there.
        usernameField.characterLimit = DisplayNameRules.MaxLength + 4;
        usernameField.onEndEdit.AddListener(_ => OnUsernameEdited());
        nameWarningText = UiKit.Label("Name Warning", panel, UiKit.Top, new Vector2(1000, 36), new Vector2(0, -355), "", 26, UiPalette.DangerShade).Fitted();

        // The captions of this button and the Google one are only starting values; Init replaces
        // them according to the link state.
        signInEmailButton = UiKit.Button("Email Button", panel, UiKit.Top, new Vector2(760, 104), new Vector2(0, -440), UiPalette.Blue, UiPalette.BlueShade, ShowEmailPopup, UiKit.Centre);
        emailButtonText = UiKit.Label("Label", UiKit.Face(signInEmailButton).transform, SignInEmailCaption, 38, UiPalette.Text).Fitted();
        googleButton = UiKit.Button("Google Button", panel, UiKit.Top, new Vector2(760, 104), new Vector2(0, -570), UiPalette.PanelLight, UiPalette.Ink, SignInGoogle, UiKit.Centre);
        var mark = UiKit.Panel("Google Mark", UiKit.Face(googleButton).transform, new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(52, 0), UiPalette.Sheet, 36f, UiKit.Centre);
        mark.raycastTarget = false;
        UiKit.Label("G", mark.transform, "G", 44, UiPalette.Blue);
        googleButtonText = UiKit.Label("Label", UiKit.Face(googleButton).transform, SignInGoogleCaption, 38, UiPalette.Text).Fitted();
        // Makes the label 200 narrower than the button, 760 - 200 = 560, which leaves 100 on each
        // side. The round mark ends at 52 + 36 = 88, so the text does not run into it.
        googleButtonText.rectTransform.sizeDelta = new Vector2(-200, 0);
        // Has an empty action, and Awake hides it through singInWithAppleObject.
        var apple = UiKit.Button("Apple Button", panel, UiKit.Top, new Vector2(760, 104), new Vector2(0, -700), UiPalette.Ink, UiPalette.Dim, () => { }, UiKit.Centre);
        appleButtonText = UiKit.Label("Label", UiKit.Face(apple).transform, "", 38, UiPalette.Text).Word("signin_with_apple");
        singInWithAppleObject = apple.gameObject;
        var delete = UiKit.Button("Delete Account", panel, UiKit.Bottom, new Vector2(360, 70), new Vector2(0, 40), UiPalette.Disabled, UiPalette.DisabledShade, DeleteAccount, UiKit.Centre);
        UiKit.Label("Label", UiKit.Face(delete).transform, "", 28, UiPalette.Text).Word("signin_delete_account");
        deleteAccountObject = delete.gameObject;
        deleteAccountObject.SetActive(false);
        // Takes the room below the Google button, whose lower edge is at -570 - 52 = -622; the
        // hidden Apple button occupies the same place.
        warningSignInText = UiKit.Label("Sign-in Warning", panel, UiKit.Top, new Vector2(1000, 44), new Vector2(0, -655), "", 30, UiPalette.DangerShade).Fitted();

        BuildEmailPopup(root);
        BuildOverridePanel(root);
        // Hidden until Show activates it; the references gathered above stay valid meanwhile.
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// The popup card is made a child of the dimmer, so one SetActive on the dimmer's object shows
    /// or hides both.
    /// </summary>
    void BuildEmailPopup(Transform root)
    {
        blackImage = UiKit.Fill("Email Dimmer", root).gameObject.AddComponent<Image>();
        // Starts fully clear so that the first fade to DimAlpha begins from nothing.
        blackImage.color = UiPalette.Dim.WithAlpha(0f);
        var card = UiKit.RaisedPanel("Email Popup", blackImage.transform, UiKit.Centre, new Vector2(1040, 800), PromptHidden, UiPalette.Sheet, UiPalette.SheetShade, 14f);
        savesPrompt = (RectTransform)card.transform.parent!;
        var band = UiKit.Panel("Title Band", savesPrompt, UiKit.Top, new Vector2(980, 96), new Vector2(0, -28), UiPalette.PanelLight, UiPalette.SmallRadius);
        UiKit.Label("Title", band.transform, "", 46, UiPalette.Text).Word("signin_email_title");
        descrption = UiKit.Label("Description", savesPrompt, UiKit.Top, new Vector2(920, 60), new Vector2(0, -160), "", 30, UiPalette.TextDark).Word("signin_email_description");
        localSaveText = UiKit.Label("Local Save", savesPrompt, UiKit.Top, new Vector2(920, 44), new Vector2(0, -210), "", 26, UiPalette.GoShade).Word("signin_email_new");
        cloudSaveText = UiKit.Label("Cloud Save", savesPrompt, UiKit.Top, new Vector2(920, 44), new Vector2(0, -250), "", 26, UiPalette.BlueShade).Word("signin_email_known");
        UiKit.Label("Email Caption", savesPrompt, UiKit.TopLeft, new Vector2(240, 84), new Vector2(60, -340), "", 36, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Word("signin_email");
        emailField = Field("Email Field", savesPrompt, UiKit.TopRight, new Vector2(660, 84), new Vector2(-60, -340), "signin_email_hint", InputField.ContentType.EmailAddress, new Vector2(1, 0.5f));
        emailField.characterLimit = 254;
        UiKit.Label("Password Caption", savesPrompt, UiKit.TopLeft, new Vector2(240, 84), new Vector2(60, -450), "", 36, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Word("signin_password");
        passwordField = Field("Password Field", savesPrompt, UiKit.TopRight, new Vector2(660, 84), new Vector2(-60, -450), "signin_password_hint", InputField.ContentType.Password, new Vector2(1, 0.5f));
        passwordField.characterLimit = PasswordRules.MaxLength;
        // Submitting from the keyboard does the same as the confirm button.
        passwordField.onSubmit.AddListener(_ => SignInEmail());
        warningPasswordText = UiKit.Label("Password Warning", savesPrompt, UiKit.Top, new Vector2(920, 50), new Vector2(0, -540), "", 32, UiPalette.DangerShade).Fitted();
        cancelEmailButton = UiKit.Button("Cancel", savesPrompt, UiKit.Bottom, new Vector2(380, 100), new Vector2(-210, 60), UiPalette.PanelLight, UiPalette.Ink, HideSavesPrompt, UiKit.Bottom);
        UiKit.Label("Label", UiKit.Face(cancelEmailButton).transform, "", 36, UiPalette.Text).Word("settings_cancel");
        confirmEmailButton = UiKit.Button("Confirm", savesPrompt, UiKit.Bottom, new Vector2(380, 100), new Vector2(210, 60), UiPalette.Go, UiPalette.GoShade, SignInEmail, UiKit.Bottom);
        UiKit.Label("Label", UiKit.Face(confirmEmailButton).transform, "", 36, UiPalette.Text).Word("signin_continue");
        // Image and object are both turned off, the same state HideSavesPrompt leaves behind, and
        // ShowEmailPopup turns both on again.
        blackImage.enabled = false;
        blackImage.gameObject.SetActive(false);
    }

    /// <summary>
    /// The question card sits inside a full-screen shade, and overrideAuthPanel is that shade, so
    /// toggling it shows or hides everything at once without a tween.
    /// </summary>
    void BuildOverridePanel(Transform root)
    {
        var shade = UiKit.Fill("Switch Account", root).gameObject.AddComponent<Image>();
        shade.color = UiPalette.Dim.WithAlpha(0.86f);
        overrideAuthPanel = shade.gameObject;
        var box = UiKit.RaisedPanel("Question Card", shade.transform, UiKit.Centre, new Vector2(960, 560), Vector2.Zero, UiPalette.Sheet, UiPalette.AccentShade, 12f);
        var warning = UiKit.Panel("Warning", box.transform, UiKit.Top, new Vector2(104, 104), new Vector2(0, -40), UiPalette.Accent, 52f, UiKit.Top);
        warning.raycastTarget = false;
        UiKit.Label("Mark", warning.transform, "!", 70, UiPalette.Text);
        overrideDescriptionText = UiKit.Label("Question", box.transform, UiKit.Top, new Vector2(840, 220), new Vector2(0, -170), "", 36, UiPalette.TextDark, TextAnchor.UpperCenter, UiKit.Top).Fitted();
        // The question text comes from the caller and may need several lines in its 840 by 220
        // box.
        overrideDescriptionText.wrap = true;
        overrideNoButton = UiKit.Button("Cancel", box.transform, UiKit.Bottom, new Vector2(380, 100), new Vector2(-210, 56), UiPalette.PanelLight, UiPalette.Ink, OverridePanelCancelButton, UiKit.Bottom);
        overrideNoText = UiKit.Label("Label", UiKit.Face(overrideNoButton).transform, "", 36, UiPalette.Text).Word("signin_stay_here");
        overrideYesButton = UiKit.Button("Switch", box.transform, UiKit.Bottom, new Vector2(380, 100), new Vector2(210, 56), UiPalette.Accent, UiPalette.AccentShade, OveridePanelLoadButton, UiKit.Bottom);
        overrideYesText = UiKit.Label("Label", UiKit.Face(overrideYesButton).transform, "", 34, UiPalette.TextDark).Word("signin_switch_account");
        overrideAuthPanel.SetActive(false);
    }

    /// <summary>
    /// Shared by the name, e-mail and password fields. The hint is tied to a word key and does not
    /// take the pointer, so a tap on it reaches the field beneath.
    /// </summary>
    static InputField Field(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string hintKey, InputField.ContentType content, Vector2 pivot)
    {
        var field = UiKit.TextField(name, parent, anchor, size, position, pivot, 34, 18f);
        var placeholder = UiKit.Label("Placeholder", UiKit.Fill("Hint Area", field.transform, 18f), "", 32, UiPalette.Disabled, TextAnchor.MiddleLeft).Word(hintKey);
        placeholder.raycastTarget = false;
        field.placeholder = placeholder;
        field.contentType = content;
        return field;
    }
}
