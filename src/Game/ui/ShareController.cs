using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui.Kit;
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// Sharing on the desktop, which has no share sheet: the message goes to the clipboard and, with
/// the screenshot option, a picture of the city (as the player sees it) is saved to the user's
/// pictures folder, or to the "pictures" folder inside the data folder when the run was given one
/// (`--data-dir`), so such a run writes nothing outside it. A short note says what happened and
/// where the picture is. One share at a time.
/// </summary>
public sealed class ShareController : SceneSingleton<ShareController>
{
    public const float NoteSeconds = 3f;
    public const int SortingOrder = 45;

    public ShareSettings? shareData;
    public bool isProcessing;
    /// <summary>The window has focus; the desktop keeps it while copying, so a share never waits on it.</summary>
    public bool isFocus = true;

    Canvas? noteCanvas;
    Text? noteText;
    float noteUntil;

    public static ShareSettings ShareData => instance?.shareData ?? ShareSettings.Shipped;

    /// <summary>The folder inside a given data folder that takes the pictures.</summary>
    public const string DataFolderPictures = "pictures";

    /// <summary>Where pictures go: the launch choices' folder (tests put one of their own there), else the data folder's, else the desktop's pictures folder (<see cref="UserFolders.Pictures"/>).</summary>
    public string PicturesFolder
    {
        get
        {
            var session = this.Session;
            if (!string.IsNullOrEmpty(session.Launch.PicturesFolder)) return session.Launch.PicturesFolder;
            if (session.Loop.Storage.UserDataDirSetting is { } dataDir) return Path.Combine(dataDir, DataFolderPictures);
            return UserFolders.Pictures();
        }
    }

    /// <summary>The note on screen now, or empty.</summary>
    public string NoteText => noteCanvas is { enabled: true } && noteText != null ? noteText.text : "";
    public string? LastPicturePath { get; private set; }

    /// <summary>Shares the message unless a share is under way.</summary>
    public static void ShareMessage()
    {
        var c = instance;
        if (c == null || c.isProcessing || !ShareData.isShareEnabled) return;
        c.StartCoroutine(c.Share(c.Session.Words.Get(ShareData.shareMessageAndroid)));
    }

    protected override void Awake()
    {
        shareData ??= ShareSettings.Shipped;
        var canvas = UiKit.Canvas("Share Note Canvas", SortingOrder, out _);
        canvas.transform.SetParent(transform, false);
        noteCanvas = canvas;
        var pill = UiKit.Panel("Note", canvas.transform, UiKit.Bottom, new Vector2(1300, 96), new Vector2(0, 150), UiPalette.Ink.WithAlpha(0.92f), 48f, UiKit.Centre);
        pill.raycastTarget = false;
        noteText = UiKit.Label("Text", pill.transform, "", 34, UiPalette.Text);
        MultilanguageSmartText.FitIntoBox(noteText, 34);
        noteText.rectTransform.sizeDelta = new Vector2(-48, -12);
        noteCanvas.enabled = false;
    }

    public override void Update()
    {
        if (noteCanvas is { enabled: true } && Time.unscaledTime >= noteUntil) noteCanvas.enabled = false;
    }

    IEnumerator Share(string message)
    {
        isProcessing = true;
        // The picture is taken of a whole drawn frame, before the note covers any of it.
        yield return WaitForEndOfFrame.Instance;
        bool copied = Clipboard.SetText(message);
        string? picture = null;
        bool pictureFailed = false;
        if (copied && ShareData.withScreenshot)
        {
            picture = SavePicture();
            pictureFailed = picture == null;
        }
        LastPicturePath = picture;
        ShowNote(!copied ? this.Session.Words.Get("share_copy_failed")
            : picture != null ? this.Session.Words.Format("share_copied_picture", picture)
            : pictureFailed ? this.Session.Words.Get("share_picture_failed")
            : this.Session.Words.Get("share_copied"));
        yield return new WaitForSecondsRealtime(1f);
        while (!isFocus) yield return null;
        isProcessing = false;
    }

    string? SavePicture()
    {
        try
        {
            var folder = PicturesFolder;
            Directory.CreateDirectory(folder);
            string stamp = this.Session.Clock.Now.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
            string path = Path.Combine(folder, $"Glintwhistle Motors {stamp}.png");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"Glintwhistle Motors {stamp} ({n}).png");
            if (this.Session.Loop.Platform.SaveScreenshot(path))
            {
                Log.Info("[Share] picture saved to " + path);
                return path;
            }
            Log.Warning("[Share] this window cannot take a picture; only the message was copied");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Share] the picture could not be saved: {e.Message}");
        }
        return null;
    }

    void ShowNote(string text)
    {
        if (noteText == null || noteCanvas == null) return;
        noteText.text = text;
        noteCanvas.enabled = true;
        noteUntil = Time.unscaledTime + NoteSeconds;
    }
}
