using Glintwhistle.Engine;

namespace Glintwhistle.Engine.Tests;

public sealed class UserFoldersTests : IDisposable
{
    readonly string home = Path.Combine(Path.GetTempPath(), "gw-home-" + Guid.NewGuid().ToString("N"));
    public UserFoldersTests() => Directory.CreateDirectory(Path.Combine(home, ".config"));
    public void Dispose() { try { Directory.Delete(home, true); } catch (IOException) { } }

    [Theory]
    // xdg-user-dir's answer wins; its answer of the home folder itself means "not set"
    [InlineData("/media/shots", null, "/media/shots")]
    [InlineData("HOME", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "HOME/Bilder")]
    // without the command: the file it reads
    [InlineData(null, "# written by xdg-user-dirs-update\nXDG_DOCUMENTS_DIR=\"$HOME/Dokumente\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"", "HOME/Bilder")]
    [InlineData(null, "XDG_PICTURES_DIR=\"/srv/pictures\"", "/srv/pictures")]
    // a folder set to the home folder, or nothing at all: ~/Pictures
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/\"", "HOME/Pictures")]
    [InlineData(null, null, "HOME/Pictures")]
    public void Pictures_go_where_the_desktop_says_with_the_usual_fallbacks(string? command, string? userDirs, string expected)
    {
        if (userDirs != null) File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), userDirs);
        var env = new Dictionary<string, string?> { ["HOME"] = home };
        string? said = command == "HOME" ? home : command;
        var found = UserFolders.ForLinux("PICTURES", "Pictures", n => env.GetValueOrDefault(n), kind => kind == "PICTURES" ? said : null);
        Assert.Equal(expected.Replace("HOME", home), found);
    }

    [Fact]
    public async Task The_file_chooser_is_asked_for_one_save_file_and_its_answer_read()
    {
        if (OperatingSystem.IsWindows()) return;
        // A stand-in for zenity: it prints its arguments' starting folder with a file name, as zenity prints the choice.
        var fake = Path.Combine(home, "zenity");
        File.WriteAllText(fake, "#!/bin/sh\nwhile [ \"$1\" != \"--filename\" ]; do shift; done\necho \"$2chosen.gwsave\"\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var chooser = new FileChooser(fake);
        Assert.Contains("--file-selection", chooser.Arguments("Import", "/x", ".gwsave"));
        Assert.Equal(Path.Combine(home, "docs", "chosen.gwsave"), await chooser.PickAsync("Import", Path.Combine(home, "docs"), ".gwsave"));

        var closed = Path.Combine(home, "kdialog");
        File.WriteAllText(closed, "#!/bin/sh\nexit 1\n");
        File.SetUnixFileMode(closed, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var kde = new FileChooser(closed);
        Assert.Equal(["--title", "Import", "--getopenfilename", "/x/", "*.gwsave"], kde.Arguments("Import", "/x", ".gwsave"));
        Assert.Null(await kde.PickAsync("Import", "/x", ".gwsave")); // closed without a choice
    }
}
