// The build's credits: every NuGet package the program ships, read from the packages themselves
// (name, version, authors, copyright, licence), with the licence's text from data/licences, the
// libraries inside them and the fonts. A shipped package whose licence has no text there stops the
// build, so the credits cannot fall behind what ships.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using System.Xml.Linq;
using Microsoft.Build.Framework;
using Microsoft.Build.Utilities;

/// <summary>
/// Builds the whole credits text in memory and touches Output only as the last step, so a missing
/// licence or package file leaves the earlier credits as they were. Execute appends blocks through
/// its local function Entry in a fixed order: the game, the packages sorted by name, the .NET
/// runtime, then the fonts. Licence supplies the text for packages and runtime and throws when
/// there is none. Execute turns that exception, like file and XML errors, into a logged build error
/// and a false result.
/// </summary>
public class WriteCredits : Task
{
    /// <summary>
    /// Each item spec has the form id|version, for example Some.Package|1.2.0.
    /// </summary>
    [Required] public ITaskItem[] Packages { get; set; } = [];
    [Required] public string PackageRoot { get; set; } = "";
    [Required] public string DataFolder { get; set; } = "";
    [Required] public string Version { get; set; } = "";
    [Required] public string RuntimeVersion { get; set; } = "";
    [Required] public string Output { get; set; } = "";

    public override bool Execute()
    {
        var text = new StringBuilder();
        void Entry(string title, string licence, string notice, string body)
        {
            text.Append("== ").Append(title).Append('\n');
            text.Append("licence: ").Append(licence).Append('\n');
            if (notice.Length > 0) text.Append(notice).Append('\n');
            // Line endings in the body become LF and outer blank space goes, so the same licence
            // saved with CRLF gives the same credits.
            text.Append('\n').Append(body.Replace("\r\n", "\n").Trim()).Append("\n\n");
        }
        string Licence(string spdx)
        {
            // The licence expression is used whole as the file name: MIT needs MIT.txt, and a
            // compound expression needs a file named after all of it.
            var file = Path.Combine(DataFolder, "licences", spdx + ".txt");
            if (!File.Exists(file)) throw new InvalidOperationException($"no text for the licence '{spdx}': add {file}");
            return File.ReadAllText(file);
        }

        try
        {
            Entry($"Glintwhistle Motors {Version}", "all rights reserved", "Copyright (c) the Glintwhistle Motors developers", "The game, its code, its pictures drawn in code and its designer data.");
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            // Sorting keeps the text independent of the order in which the build lists the
            // packages.
            foreach (var item in Packages.OrderBy(p => p.ItemSpec, StringComparer.OrdinalIgnoreCase))
            {
                var parts = item.ItemSpec.Split('|');
                // Skips specs without exactly two parts, with an empty id, or with an id already
                // seen in any casing; the first in sorted order is kept.
                if (parts.Length != 2 || parts[0].Length == 0 || !seen.Add(parts[0])) continue;
                string id = parts[0], version = parts[1];
                // NuGet's package folder uses lower-case names, which matters on case-sensitive
                // file systems: Raylib-cs is looked up under raylib-cs.
                var nuspec = Path.Combine(PackageRoot, id.ToLowerInvariant(), version.ToLowerInvariant(), id.ToLowerInvariant() + ".nuspec");
                if (!File.Exists(nuspec)) throw new InvalidOperationException($"the package {id} {version} has no {nuspec}");
                // Elements are matched by local name because the nuspec's XML namespace differs
                // between schema versions.
                var meta = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
                string Field(string name) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() ?? "";
                var spdx = Field("license");
                if (spdx.Length == 0) throw new InvalidOperationException($"the package {id} {version} names no licence expression");
                var copyright = Field("copyright");
                var notice = "Copyright " + (copyright.Length > 0 ? copyright : "(c) " + Field("authors")) + (Field("projectUrl") is { Length: > 0 } url ? "\n" + url : "");
                Entry($"{id} {version} (NuGet package)", spdx, notice, Licence(spdx));
                // raylib itself ships inside Raylib-cs, under the same licence.
                if (id.Equals("Raylib-cs", StringComparison.OrdinalIgnoreCase))
                    Entry("raylib 5.5 (the native library inside Raylib-cs)", "Zlib", "Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)\nhttps://www.raylib.com/", Licence("Zlib"));
            }
            Entry($".NET runtime {RuntimeVersion} (in the self-contained packages)", "MIT", "Copyright (c) .NET Foundation and Contributors\nhttps://dotnet.microsoft.com/", Licence("MIT"));
            Entry("DejaVu Sans (data/fonts/DejaVuSans.ttf)", "Bitstream Vera and Arev fonts licence, public domain changes", "", File.ReadAllText(Path.Combine(DataFolder, "fonts", "LICENSE")));
            Entry("WenQuanYi Micro Hei, cut to the game's characters (data/fonts/WenQuanYiMicroHei-Subset.ttf)", "Apache-2.0 or GPL-3.0 with the font embedding exception", "", File.ReadAllText(Path.Combine(DataFolder, "fonts", "WenQuanYiMicroHei-LICENSE.txt")));
            Directory.CreateDirectory(Path.GetDirectoryName(Output)!);
            var written = text.ToString();
            // An unchanged file is not rewritten, so its timestamp stays and steps that compare
            // times see no change.
            if (!File.Exists(Output) || File.ReadAllText(Output) != written) File.WriteAllText(Output, written);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.Xml.XmlException)
        {
            Log.LogError("credits: " + e.Message);
            return false;
        }
    }
}
