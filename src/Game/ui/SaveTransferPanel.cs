/*
 * Builds and runs the settings page that exports, imports and restores the save and picks the
 * money notation. Both import routes end in Offer, which checks the text, and both Offer and a
 * tapped backup row go through Ask, which parks the work in pendingReplace while the question is
 * open. ConfirmReplace then runs it, and Replace swaps the save before loading the world map.
 * Build must run once before the other calls are of use, since it creates the controls they share.
 * Problems the page handles itself are reported in the status line, mostly with a log entry beside
 * it.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The settings' page for saves and numbers: the money notation, export of the save to the
/// clipboard or a file, import from either (shown and asked about before anything changes), and
/// the kept backups to go back to. It covers the settings card like the language list does.
/// Replacing the save reloads the world map, so every scene starts again from the new save.
/// </summary>
public sealed class SaveTransferPanel : GameBehaviour
{
    /// <summary>The amount the notation buttons write, large enough that the styles differ.</summary>
    public const double SampleAmount = 1.2345e44;

    /// <summary>
    /// The backup list and the question are children of the page, so neither can be seen while the
    /// page is off.
    /// </summary>
    GameObject? page, question, backupList;
    RectTransform? backupCard;
    Text? status, questionText;
    InputField? pathField;
    readonly List<(MoneyNotation notation, Button button, Text sample)> notationButtons = new();
    readonly List<Button> backupButtons = new();
    /// <summary>
    /// The replacement that the open question would run, or null when none is waiting. Show, Hide,
    /// CancelReplace and ConfirmReplace all clear it, so an answer cannot run work left over from
    /// an earlier question.
    /// </summary>
    Func<Task>? pendingReplace;
    Button? replaceButton, cancelButton;

    /// <summary>Called by the settings once its card exists.</summary>
    public static SaveTransferPanel Build(RectTransform card, GameObject owner)
    {
        // The component goes on the owner, not on the page it builds, so switching the page off in
        // Hide does not switch off the object that carries this component and its coroutines.
        var panel = owner.AddComponent<SaveTransferPanel>();
        panel.BuildPage(card);
        return panel;
    }

    public bool IsShown => page != null && page.activeSelf;
    public bool IsAsking => question != null && question.activeSelf;
    public string StatusText => status?.text ?? "";
    public string QuestionText => questionText?.text ?? "";
    public InputField? PathField => pathField;
    public IReadOnlyList<Button> BackupButtons => backupButtons;
    public Button? ReplaceButton => replaceButton;
    public Button? CancelButton => cancelButton;
    /// <summary>
    /// First throws when no button was built for the notation, so a new notation needs an entry in
    /// the styles array of BuildPage before it can be asked for here.
    /// </summary>
    public Button NotationButton(MoneyNotation notation) => notationButtons.First(b => b.notation == notation).button;
    public string NotationSample(MoneyNotation notation) => notationButtons.First(b => b.notation == notation).sample.text;

    void BuildPage(RectTransform card)
    {
        var shade = UiKit.FillPanel("Saves And Numbers", card, UiPalette.Sheet);
        page = shade.gameObject;
        var root = shade.transform;
        Caption(root, "Title", "export_more", new Vector2(0, -60), 46, TextAnchor.MiddleCenter, UiKit.Top, new Vector2(900, 80));
        var close = UiKit.IconButton("Close", root, UiIcons.Close, UiKit.TopRight, 84f, new Vector2(-60, -60), UiPalette.Danger, UiPalette.DangerShade, Hide, UiKit.Centre);
        close.gameObject.AddComponent<Tooltip>().text = DesktopShortcuts.KeysOnly("Esc");

        Caption(root, "Notation Caption", "export_notation", new Vector2(70, -150), 38, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(400, 60));
        var styles = new[] { (MoneyNotation.Suffixes, "export_notation_suffixes"), (MoneyNotation.Scientific, "export_notation_scientific"), (MoneyNotation.Engineering, "export_notation_engineering") };
        for (int i = 0; i < styles.Length; i++)
        {
            // The pair is unpacked inside the loop, so each button's callback captures its own
            // notation. The callback could not use i, which all passes share and which is 3 once
            // the loop ends.
            var (notation, key) = styles[i];
            // Three columns around the middle: i of 0, 1 and 2 gives x of -305, 0 and 305, which
            // leaves 15 between buttons 290 wide.
            var button = UiKit.Button(notation.ToString(), root, UiKit.Top, new Vector2(290, 110), new Vector2((i - 1) * 305, -200), UiPalette.PanelLight, UiPalette.Ink, () => Choose(notation), UiKit.Top);
            var face = UiKit.Face(button).transform;
            var name = UiKit.Label("Name", face, UiKit.Top, new Vector2(270, 44), new Vector2(0, -10), "", 30, UiPalette.Text, TextAnchor.MiddleCenter, UiKit.Top);
            MultilanguageSmartText.Attach(name, key);
            MultilanguageSmartText.FitIntoBox(name, 30);
            var sample = UiKit.Label("Sample", face, UiKit.Bottom, new Vector2(270, 44), new Vector2(0, 10), MoneyText.Format(SampleAmount, notation), 32, UiPalette.Accent, TextAnchor.MiddleCenter, UiKit.Bottom);
            notationButtons.Add((notation, button, sample));
        }

        Caption(root, "Save Caption", "export_save_caption", new Vector2(70, -360), 38, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(400, 60));
        // Paired by index with the words below, and the loop takes the first two as exports for
        // their colours. Keep both arrays in the same order, exports first.
        Action[] actions = [CopyToClipboard, WriteToFile, PasteFromClipboard, ReadFromFile];
        string[] words = ["export_to_clipboard", "export_to_file", "import_from_clipboard", "import_from_file"];
        for (int i = 0; i < 4; i++)
        {
            bool export = i < 2;
            // Four columns around the middle: x runs -345, -115, 115, 345, which leaves 20 between
            // buttons 210 wide.
            var button = UiKit.Button(words[i], root, UiKit.Top, new Vector2(210, 84), new Vector2(-345 + i * 230, -410), export ? UiPalette.Blue : UiPalette.Go, export ? UiPalette.BlueShade : UiPalette.GoShade, actions[i], UiKit.Top);
            var label = UiKit.Label("Label", UiKit.Face(button).transform, "", 26, UiPalette.Text);
            label.rectTransform.sizeDelta = new Vector2(-16, 0);
            MultilanguageSmartText.Attach(label, words[i]);
            MultilanguageSmartText.FitIntoBox(label, 26);
        }
        Caption(root, "File Caption", "export_file_caption", new Vector2(70, -540), 32, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(160, 70), new Vector2(0, 0.5f));
        pathField = Field(root, new Vector2(-70, -540));
        // The field and shownDefault get the same string, because ReadFromFile compares them to
        // tell an untouched field from a path the player typed.
        pathField.text = shownDefault = DefaultFilePath();

        status = UiKit.Label("Status", root, UiKit.Top, new Vector2(880, 110), new Vector2(0, -600), "", 28, UiPalette.TextDark, TextAnchor.MiddleCenter, UiKit.Top);
        status.wrap = true;

        var restore = UiKit.Button("Restore", root, UiKit.Top, new Vector2(520, 80), new Vector2(0, -730), UiPalette.Accent, UiPalette.AccentShade, ShowBackups, UiKit.Top);
        var restoreLabel = UiKit.Label("Label", UiKit.Face(restore).transform, "", 30, UiPalette.Ink);
        MultilanguageSmartText.Attach(restoreLabel, "export_backups");
        MultilanguageSmartText.FitIntoBox(restoreLabel, 30);

        // What to send us when something went wrong, and who made what the game ships.
        var logs = UiKit.Button("Open Log Folder", root, UiKit.Top, new Vector2(420, 76), new Vector2(-225, -835), UiPalette.PanelLight, UiPalette.Ink, () => GameLogs.OpenFolder(Session.Launch.LogFolder), UiKit.Top);
        MultilanguageSmartText.FitIntoBox(UiKit.Label("Label", UiKit.Face(logs).transform, "", 28, UiPalette.Text).Word("open_log_folder"), 28);
        // Without a log folder there is nothing to open, so the button is hidden rather than left
        // out.
        logs.gameObject.SetActive(Session.Launch.LogFolder != null);
        var credits = UiKit.Button("Credits", root, UiKit.Top, new Vector2(420, 76), new Vector2(225, -835), UiPalette.PanelLight, UiPalette.Ink, OpenCredits, UiKit.Top);
        MultilanguageSmartText.FitIntoBox(UiKit.Label("Label", UiKit.Face(credits).transform, "", 28, UiPalette.Text).Word("credits_and_licences"), 28);

        BuildBackupList(root);
        BuildQuestion(root);
        // Switched off last, when all the controls exist; Show brings the page up.
        page.SetActive(false);
    }

    /// <summary>
    /// With no pivot given the anchor doubles as the pivot, so a caption anchored top left also
    /// hangs from its own top left corner.
    /// </summary>
    static void Caption(Transform parent, string name, string key, Vector2 at, int size, TextAnchor alignment, Vector2 anchor, Vector2 box, Vector2? pivot = null)
        => MultilanguageSmartText.Attach(UiKit.Label(name, parent, anchor, box, at, "", size, UiPalette.TextDark, alignment, pivot ?? anchor), key);

    static InputField Field(Transform parent, Vector2 at)
        => UiKit.TextField("Path Field", parent, UiKit.TopRight, new Vector2(740, 70), at, new Vector2(1, 0.5f), 24, 14f);

    // The kept copies as buttons over the page; a tap asks before going back to one.
    void BuildBackupList(Transform root)
    {
        var shade = UiKit.FillPanel("Backups", root, UiPalette.Dim.WithAlpha(0.9f));
        backupList = shade.gameObject;
        var box = UiKit.RaisedPanel("List Card", shade.transform, UiKit.Centre, new Vector2(900, 640), Vector2.Zero, UiPalette.Sheet, UiPalette.SheetShade, 12f);
        backupCard = box.rectTransform;
        Caption(box.transform, "Title", "export_backups", new Vector2(0, -30), 40, TextAnchor.MiddleCenter, UiKit.Top, new Vector2(800, 70));
        UiKit.IconButton("Close", box.transform, UiIcons.Close, UiKit.TopRight, 72f, new Vector2(-40, -40), UiPalette.Danger, UiPalette.DangerShade, () => backupList!.SetActive(false), UiKit.Centre);
        backupList.SetActive(false);
    }

    void BuildQuestion(Transform root)
    {
        var shade = UiKit.FillPanel("Question", root, UiPalette.Dim.WithAlpha(0.9f));
        question = shade.gameObject;
        var box = UiKit.RaisedPanel("Question Card", shade.transform, UiKit.Centre, new Vector2(880, 520), Vector2.Zero, UiPalette.Sheet, UiPalette.DangerShade, 12f);
        questionText = UiKit.Label("Text", box.transform, UiKit.Top, new Vector2(780, 300), new Vector2(0, -40), "", 36, UiPalette.TextDark, TextAnchor.MiddleCenter, UiKit.Top);
        questionText.wrap = true;
        cancelButton = UiKit.Button("Cancel", box.transform, UiKit.Bottom, new Vector2(340, 100), new Vector2(-190, 50), UiPalette.PanelLight, UiPalette.Ink, CancelReplace, UiKit.Bottom);
        MultilanguageSmartText.Attach(UiKit.Label("Label", UiKit.Face(cancelButton).transform, "", 34, UiPalette.Text), "settings_cancel");
        replaceButton = UiKit.Button("Replace", box.transform, UiKit.Bottom, new Vector2(340, 100), new Vector2(190, 50), UiPalette.Danger, UiPalette.DangerShade, ConfirmReplace, UiKit.Bottom);
        MultilanguageSmartText.Attach(UiKit.Label("Label", UiKit.Face(replaceButton).transform, "", 34, UiPalette.Text), "import_replace");
        question.SetActive(false);
    }

    /// <summary>A new file name in the desktop's documents folder, stamped with the time.</summary>
    public string DefaultFilePath()
        => Path.Combine(UserFolders.Documents(), "glintwhistle-motors-" + Session.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + SaveTransfer.FileExtension);

    public void Show()
    {
        if (page == null) return;
        // Each opening starts from the bare page: no question, no list, no waiting replacement and
        // an empty status line.
        page.SetActive(true);
        question?.SetActive(false);
        backupList?.SetActive(false);
        pendingReplace = null;
        // Only a blank field gets a fresh name. A path that is already there stays, including an
        // earlier default with its older time stamp. Set shownDefault together with the field, or
        // ReadFromFile would take the default for a typed path.
        if (pathField != null && string.IsNullOrWhiteSpace(pathField.text)) pathField.text = shownDefault = DefaultFilePath();
        SetStatus("");
        ShowNotation();
    }

    /// <summary>Told when the page closes, so the dialog under it can show its own controls again.</summary>
    public event Action? Hidden;

    public void Hide()
    {
        question?.SetActive(false);
        backupList?.SetActive(false);
        // Read before the page is switched off, since IsShown looks at the page itself and would
        // be false afterwards. Calling Hide on a closed page therefore raises no Hidden event.
        bool wasShown = IsShown;
        page?.SetActive(false);
        pendingReplace = null;
        if (wasShown) Hidden?.Invoke();
    }

    void SetStatus(string text) { if (status != null) status.text = text; }

    /// <summary>The credits and licences the build wrote beside the program, shown by the desktop's text viewer.</summary>
    public static string CreditsPath => Path.Combine(AppContext.BaseDirectory, "credits.txt");

    void OpenCredits()
    {
        // When the file is missing or the desktop cannot open it, the status line shows the path
        // instead, so the player can find it by hand.
        if (!File.Exists(CreditsPath) || !DesktopFolders.Open(CreditsPath)) SetStatus(CreditsPath);
    }

    // ---- notation -----------------------------------------------------------------------

    public void Choose(MoneyNotation notation)
    {
        // The notation has to be set before the repaint, because ShowNotation reads the chosen one
        // back from the session's money style.
        LocalPreferences.SetMoneyNotation(this.Session.MoneyStyle, notation);
        ShowNotation();
    }

    void ShowNotation()
    {
        foreach (var (notation, button, sample) in notationButtons)
        {
            UiKit.Face(button).color = notation == this.Session.MoneyStyle.Notation ? UiPalette.Go : UiPalette.PanelLight;
            // The sample's gold reads on the dark face; on the green of the chosen one it turns white.
            sample.color = notation == this.Session.MoneyStyle.Notation ? UiPalette.Text : UiPalette.Accent;
            // Each sample is written in its own button's notation, not the chosen one, so the
            // player can compare them side by side.
            sample.text = MoneyText.Format(SampleAmount, notation);
        }
    }

    // ---- export -------------------------------------------------------------------------

    string? ExportText()
    {
        // Null while no save is loaded; both export methods then return without touching the
        // status line.
        var save = Session.Saves.GameSave;
        if (save == null) return null;
        return SaveTransfer.Write(save, SaveTransfer.DeviceProgress(), DateTime.UtcNow, AchievementManager.Book(Session).Entries());
    }

    public void CopyToClipboard()
    {
        var text = ExportText();
        if (text == null) return;
        // The clipboard reports failure by returning false, not by throwing, so the failure text
        // comes from the word list here and not from an exception as in WriteToFile.
        SetStatus(Clipboard.SetText(text) ? Session.Words.Get("export_copied") : Session.Words.Format("export_failed", Session.Words.Get("share_copy_failed")));
    }

    public void WriteToFile()
    {
        var text = ExportText();
        var path = pathField?.text.Trim() ?? "";
        if (text == null || path.Length == 0) return;
        try
        {
            // A relative path is resolved against the program's working directory. The status and
            // the log name the full path, so the player sees where the file went.
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            // Missing folders are created first, so a path typed into a new folder works. The
            // directory is null for a root such as "/", hence the check.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllText(full, text);
            SetStatus(Session.Words.Format("export_done", full));
            Log.Info($"[Save Transfer] exported the save to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            SetStatus(Session.Words.Format("export_failed", e.Message));
            Log.Warning($"[Save Transfer] the save could not be exported to {path}: {e.Message}");
        }
    }

    // ---- import -------------------------------------------------------------------------

    public void PasteFromClipboard() => Offer(Clipboard.GetText());

    /// <summary>
    /// Imports the file the player typed in the field; when they typed none (the field is empty or
    /// still holds the export name it was given), asks with the desktop's file chooser (zenity or
    /// kdialog) when it has one, starting in the documents folder.
    /// </summary>
    public void ReadFromFile()
    {
        var typed = pathField?.text.Trim() ?? "";
        // Both sides of the comparison matter: a cleared field and an untouched default each mean
        // that no file was named. Changing one character of the default makes it a typed path,
        // which is read without asking.
        bool typedNone = typed.Length == 0 || typed == shownDefault;
        // The choosing flag keeps a second press from opening another chooser. When the desktop
        // has no chooser the text goes to ReadFile as it is, where an empty path makes GetFullPath
        // throw and ends in a refusal.
        if (typedNone && !choosing && FileChooser.FromPath() is { } chooser)
        {
            choosing = true;
            // Starts in the folder of the default name if that exists, otherwise in the documents
            // folder. An empty field has no directory part and so takes the second route.
            var folder = Path.GetDirectoryName(typed) is { Length: > 0 } d && Directory.Exists(d) ? d : UserFolders.Documents();
            var pick = chooser.PickAsync(Session.Words.Get("import_from_file"), folder, SaveTransfer.FileExtension);
            StartCoroutine(WhenChosen(pick));
            return;
        }
        ReadFile(typed);
    }

    bool choosing;
    string? shownDefault;

    System.Collections.IEnumerator WhenChosen(Task<string?> pick)
    {
        while (!pick.IsCompleted) yield return null;
        // Cleared before Result is read, because Result throws if the pick failed; the next press
        // can then still open a chooser.
        choosing = false;
        if (pick.Result is not { } chosen) yield break; // closed without a choice
        // The chosen path now counts as typed, so the next press of the import button reads it
        // directly, until the field is cleared. WriteToFile uses the same field.
        if (pathField != null) pathField.text = chosen;
        ReadFile(chosen);
    }

    void ReadFile(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(Path.GetFullPath(path));
            // The size is checked before the read, so an oversized file is never pulled into
            // memory. Length throws FileNotFoundException for a missing file, which is an
            // IOException and lands in the catch below.
            if (info.Length > SaveTransfer.MaxLength) { Refuse(SaveTransfer.NotASave, $"{path} holds {info.Length} bytes"); return; }
            text = File.ReadAllText(info.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Refuse(SaveTransfer.Unreadable, $"{path}: {e.Message}");
            return;
        }
        // Outside the try, so an exception raised while checking the text is not reported as an
        // unreadable file.
        Offer(text);
    }

    /// <summary>Checks <paramref name="text"/> and, when it is a save, shows what it holds and asks before replacing.</summary>
    public void Offer(string text)
    {
        var catalogue = Session.Saves.Catalogue;
        var reading = SaveTransfer.Read(text, catalogue, Session.Records.Now);
        if (!reading.Accepted)
        {
            // Refusal is a word key for the player, while Detail goes only to the log.
            Refuse(reading.Refusal!, reading.Detail);
            return;
        }
        var summary = SaveTransfer.Summarise(reading.Save!);
        // Nothing has changed yet. The callback keeps the parsed save, device progress and
        // achievements until the player confirms, so the text is not read a second time.
        Ask(Session.Words.Format("import_question", summary.Cities.ToString(CultureInfo.InvariantCulture), MoneyText.Format(summary.Money), summary.Gold.ToString(CultureInfo.InvariantCulture)),
            () => Replace(reading.Save!, reading.Device, reading.Achievements, "import_done"));
    }

    void Refuse(string reason, string detail)
    {
        SetStatus(Session.Words.Format("import_refused", Session.Words.Get(reason)));
        Log.Warning($"[Save Transfer] refused a save: {detail}");
    }

    void Ask(string text, Func<Task> replace)
    {
        // Only one replacement can wait; a newer question overwrites the older one. The backup
        // list closes so that the question stands alone.
        pendingReplace = replace;
        if (questionText != null) questionText.text = text;
        backupList?.SetActive(false);
        question?.SetActive(true);
    }

    public void CancelReplace()
    {
        pendingReplace = null;
        question?.SetActive(false);
    }

    public void ConfirmReplace()
    {
        // Taken out and cleared before it runs, so a second press finds null and does nothing. The
        // task is not awaited, which is why Replace handles the failures of ReplaceSave itself.
        var replace = pendingReplace;
        pendingReplace = null;
        question?.SetActive(false);
        if (replace != null) _ = replace();
    }

    async Task Replace(GameSave save, IReadOnlyDictionary<string, int> device, IReadOnlyList<AchievementSave>? achievements, string doneKey)
    {
        try
        {
            // The world map is loaded only after this completes, so it starts from the new save.
            // On failure the method returns early, and the player stays on the page with the
            // message.
            await Session.Saves.ReplaceSave(save, device, achievements);
        }
        catch (Exception e)
        {
            SetStatus(Session.Words.Format("export_failed", e.Message));
            Log.Error($"[Save Transfer] the save could not be replaced: {e}");
            return;
        }
        SetStatus(Session.Words.Get(doneKey));
        SceneLoader.Load(GameScenes.WorldMap);
    }

    // ---- backups ------------------------------------------------------------------------

    public void ShowBackups() => _ = ListBackups();

    /// <summary>Fills the list with the kept copies; completes once it is on screen.</summary>
    public async Task ListBackups()
    {
        if (backupList == null) return;
        // Old rows go before any of the early returns below, so a failed or empty read leaves no
        // stale copies behind.
        foreach (var b in backupButtons) Destroy(b.gameObject);
        backupButtons.Clear();
        if (!Session.Saves.KeepsBackups)
        {
            SetStatus(Session.Words.Get("export_backups_elsewhere"));
            return;
        }
        IReadOnlyList<Saves.SaveBackup> backups;
        // The kept copies, then the saves of the other players on this device, if it lost track of which one it is.
        try { backups = [.. await Session.Saves.ReadBackups(), .. await Session.Saves.ReadOtherPlayersSaves()]; }
        catch (Exception e)
        {
            SetStatus(Session.Words.Format("import_refused", Session.Words.Get(SaveTransfer.Unreadable)));
            Log.Warning($"[Save Transfer] the backups could not be read: {e.Message}");
            return;
        }
        // With nothing to list, the status line says so and this call does not open the list.
        if (backups.Count == 0)
        {
            SetStatus(Session.Words.Get("export_no_backups"));
            return;
        }
        var box = backupCard!.transform;
        for (int i = 0; i < backups.Count; i++)
        {
            // Locals of the loop body, so each row's callback keeps its own copy and time.
            var backup = backups[i];
            var summary = SaveTransfer.Summarise(backup.Save);
            string when = backup.WrittenUtc.ToLocalTime().ToString("g", CultureInfo.CurrentCulture);
            // Rows are 96 apart and 84 high: the first sits at -120, the second at -216.
            // DeviceProgress is called inside the inner callback, so a restore uses the progress
            // at the moment of confirming, and it passes null for the achievements.
            var row = UiKit.Button("Backup " + i, box, UiKit.Top, new Vector2(780, 84), new Vector2(0, -120 - i * 96), UiPalette.PanelLight, UiPalette.Ink,
                () => Ask(Session.Words.Format("restore_question", when), () => Replace(backup.Save, SaveTransfer.DeviceProgress(), null, "restore_done")), UiKit.Top);
            var text = Session.Words.Format("export_backup_row", when, MoneyText.Format(summary.Money), summary.Gold.ToString(CultureInfo.InvariantCulture), summary.Cities.ToString(CultureInfo.InvariantCulture));
            // A set Player marks another player's save; the finished row text is wrapped in a
            // second phrase that says so.
            if (backup.Player != null) text = Session.Words.Format("export_other_player_row", text);
            var label = UiKit.Label("Label", UiKit.Face(row).transform, text, 28, UiPalette.Text);
            label.rectTransform.sizeDelta = new Vector2(-20, 0);
            backupButtons.Add(row);
        }
        // Opened only once every row exists. This does not open the page, so a caller from
        // elsewhere must show that first.
        backupList.SetActive(true);
    }
}
