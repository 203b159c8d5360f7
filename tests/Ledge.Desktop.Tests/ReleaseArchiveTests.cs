/*
 * Checks the finished release archives for each platform, and that the icons match the script that
 * draws them. Each archive test finds its file through Archive, which skips when no folder is set,
 * and takes the expected version from the file name through VersionOf. The Linux archive is
 * unpacked and run as a separate process; the Windows and macOS ones are read in memory, with
 * PeFile and MachOCommands picking out the few header fields needed. Run and TryRun start the
 * outside tools.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using System.Xml.Linq;

namespace Ledge.Desktop.Tests;

/// <summary>
/// The archives `tools/release.sh` makes, as a player gets them. They are built once per CI run (.ci/run sets
/// LEDGE_DIST to the folder); without it these tests skip. The Linux one is unpacked and played; the Windows and
/// macOS ones cannot run here, so their files and executable headers are checked.
/// </summary>
public sealed class ReleaseArchiveTests(ITestOutputHelper output)
{
    private static readonly string? Dist = Environment.GetEnvironmentVariable("LEDGE_DIST");

    /// <summary>
    /// Exactly one match is demanded, so archives of two versions in the folder fail the test
    /// instead of one being picked by chance. Skip.If throws when the folder is unset, so the code
    /// after it can rely on Dist.
    /// </summary>
    private string Archive(string rid, string extension)
    {
        if (Dist is null) output.WriteLine("SKIPPED: LEDGE_DIST is not set (bash tools/release.sh, then LEDGE_DIST=$PWD/dist dotnet test)");
        Skip.If(Dist is null, "LEDGE_DIST is not set");
        var found = Directory.GetFiles(Dist!, $"ledge-*-{rid}{extension}");
        Assert.True(found.Length == 1, $"expected one ledge-*-{rid}{extension} in {Dist}, found {found.Length}");
        return found[0];
    }

    /// <summary>
    /// Cuts the name from both ends: for ledge-1.0.0-linux-x64.tar.gz it drops "ledge-" in front
    /// and 9 + 1 + 7 characters behind (the rid, its dash and ".tar.gz"), leaving 1.0.0. A .zip
    /// ending takes 4 instead of 7.
    /// </summary>
    private static string VersionOf(string archive, string rid) =>
        Path.GetFileName(archive)["ledge-".Length..^(rid.Length + 1 + (archive.EndsWith(".zip") ? 4 : 7))];

    [SkippableFact]
    public void The_linux_archive_unpacked_into_an_awkward_folder_plays_level_one_and_keeps_its_files_in_the_data_folder()
    {
        var archive = Archive("linux-x64", ".tar.gz");
        using var display = XDisplay.Require(output);

        // Unpacked as a player would, far from the repository, in a folder with a space and a non-Latin letter.
        using var install = new TempFolder();
        // The home folder is kept apart from the install folder, so a stray file in either can be
        // told from the other.
        using var player = new TempFolder();
        var folder = Directory.CreateDirectory(Path.Combine(install.Path, "Мои игры", "Ledge game")).FullName;
        Run("tar", "-xzf", archive, "-C", folder);
        var top = Assert.Single(Directory.GetDirectories(folder));
        Assert.Equal(Path.GetFileName(archive)[..^".tar.gz".Length], Path.GetFileName(top));
        var ledge = Path.Combine(top, "ledge");
        foreach (var file in new[] { "ledge", "ledge.png", "ledge.desktop", "content/scenes/build.json" })
            Assert.True(File.Exists(Path.Combine(top, file)), $"the archive lacks {file}");
        Assert.Empty(Directory.GetFiles(top, "*.dll")); // one executable, raylib inside it
        Assert.Contains("Exec=ledge", File.ReadAllText(Path.Combine(top, "ledge.desktop")));

        // Asked of the unpacked executable itself; the same text must later open the log's first
        // line.
        var version = LedgeProcess.Run(["--version"], home: player.Path, executable: ledge);
        Assert.StartsWith($"Ledge {VersionOf(archive, "linux-x64")}", version.Stdout.Trim());

        var data = Path.Combine(player.Path, "профиль игрока");
        var shot = Path.Combine(player.Path, "level 1.png");
        var run = LedgeProcess.Run(["--level", "1", "--frames", "300", "--screenshot", shot, "--data-dir", data],
            display: display.Name, home: player.Path, executable: ledge,
            environment: new Dictionary<string, string> { ["HOME"] = player.Path });
        output.WriteLine($"exit {run.ExitCode}\n{run.Stderr}");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");

        var image = PngImage.Read(shot);
        var (all, commonest) = WindowSmokeTests.Colours(image, 0, 0, image.Width, image.Height);
        // A blank window or a plain notice screen has few colours or one that covers nearly
        // everything; a drawn level has neither.
        Assert.True(all.Count >= 16 && commonest < 0.8, $"{all.Count} colours, the commonest covers {commonest:P0}: the window shows no level");

        Assert.True(File.Exists(Path.Combine(data, "preferences.json")), "the preferences are not in the data folder");
        // Looked up before the reset command below, so the single log belongs to the run that was
        // just played.
        var log = Assert.Single(Directory.GetFiles(Path.Combine(data, "logs"), "ledge-*.log"));
        Assert.StartsWith(version.Stdout.Trim() + " on ", File.ReadLines(log).First());
        var reset = LedgeProcess.Run(["save", "reset", "--data-dir", data], home: player.Path, executable: ledge);
        Assert.True(reset.ExitCode == 0, reset.Stderr);
        Assert.True(File.Exists(Path.Combine(data, "SaveData.dat")), "the save file is not in the data folder");
        // Nothing was left in the player's own folders nor beside the game.
        Assert.False(Directory.Exists(Path.Combine(player.Path, "config", "ledge")), "the user's own preferences were touched");
        Assert.False(Directory.Exists(Path.Combine(player.Path, "data", "ledge")), "the user's own data folder was touched");
        Assert.Empty(Directory.GetFiles(top, "*.json"));
    }

    [SkippableFact]
    public void The_windows_archive_holds_a_gui_executable_with_raylib_the_icon_the_dpi_manifest_and_the_content()
    {
        var archive = Archive("win-x64", ".zip");
        // The slash at the end makes the prefix check mean "inside this folder", not merely a name
        // that starts alike.
        var top = Path.GetFileName(archive)[..^".zip".Length] + "/";
        using var zip = ZipFile.OpenRead(archive);
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        Assert.All(names, n => Assert.StartsWith(top, n));
        Assert.Contains(top + "ledge.exe", names);
        Assert.Contains(top + "content/scenes/build.json", names);
        Assert.DoesNotContain(names, n => n.EndsWith(".dll") || n.EndsWith(".pdb"));

        var exe = Read(zip.GetEntry(top + "ledge.exe")!.Open());
        var pe = new PeFile(exe);
        // 0x8664 is the PE machine number for x64, and subsystem 2 below is a Windows GUI program;
        // 3 would be a console one.
        Assert.Equal(0x8664, pe.Machine);
        Assert.True(pe.Subsystem == 2, $"subsystem {pe.Subsystem}: a console window would open beside the game");
        Assert.Contains(3, pe.ResourceTypes);  // icons
        Assert.Contains(14, pe.ResourceTypes); // their group, which Explorer shows
        Assert.Contains(24, pe.ResourceTypes); // the manifest
        Assert.True(Contains(exe, "PerMonitorV2"), "the manifest does not ask for per-monitor DPI");
        Assert.True(Contains(exe, "raylib.dll"), "raylib is not bundled in the executable");
    }

    /// <summary>
    /// The numbers are Mach-O CPU types: 7 for x86 and 12 for ARM, each with the 0x01000000 flag
    /// that marks 64-bit.
    /// </summary>
    [SkippableTheory]
    [InlineData("osx-x64", 0x01000007)]
    [InlineData("osx-arm64", 0x0100000C)]
    public void The_macos_archive_holds_an_app_bundle_with_its_plist_icon_content_and_a_signed_executable(string rid, int cpu)
    {
        var archive = Archive(rid, ".tar.gz");
        // TarReader goes forward through the compressed stream, so the regular files are copied
        // into memory once and looked up by name afterwards.
        var files = new Dictionary<string, (byte[] Data, UnixFileMode Mode)>();
        using (var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
        using (var tar = new TarReader(gz))
        {
            // Leading dots and slashes are trimmed, so "./Ledge.app/Contents/Info.plist" becomes
            // "Ledge.app/Contents/Info.plist". An entry without a data stream is an empty file.
            while (tar.GetNextEntry() is { } entry)
                if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
                    files[entry.Name.TrimStart('.', '/')] = (entry.DataStream is null ? [] : Read(entry.DataStream), entry.Mode);
        }
        Assert.All(files.Keys, n => Assert.StartsWith("Ledge.app/Contents/", n));
        Assert.Contains("Ledge.app/Contents/MacOS/content/scenes/build.json", files.Keys);
        Assert.DoesNotContain(files.Keys, n => n.EndsWith(".dylib") || n.EndsWith(".dll"));

        var plist = XDocument.Parse(Encoding.UTF8.GetString(files["Ledge.app/Contents/Info.plist"].Data));
        // A plist dict is a flat run of key and value elements, so Value finds the key and takes
        // the element after it. A boolean is an empty <true/> element, which is why its name is
        // returned instead of its text; a missing key gives null.
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        string? Value(string key) => keys.SkipWhile(e => e.Value != key || e.Name != "key").Skip(1).FirstOrDefault() is { } v
            ? (v.Name == "true" ? "true" : v.Value) : null;
        Assert.Equal("Ledge", Value("CFBundleName"));
        Assert.Equal(VersionOf(archive, rid), Value("CFBundleShortVersionString"));
        Assert.Equal("ledge", Value("CFBundleExecutable"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Equal("true", Value("NSHighResolutionCapable"));
        var icon = files[$"Ledge.app/Contents/Resources/{Value("CFBundleIconFile")}"].Data;
        Assert.Equal("icns"u8.ToArray(), icon[..4]);

        var (exe, mode) = files["Ledge.app/Contents/MacOS/ledge"];
        Assert.True(mode.HasFlag(UnixFileMode.UserExecute), "the executable lost its execute bit");
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(exe)); // 64-bit Mach-O
        Assert.Equal(cpu, BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(4)));
        // 0x1D is the load command that points to a code signature; this shows that one is
        // present, not that it verifies.
        Assert.True(MachOCommands(exe).Contains(0x1D), "no code signature: macOS on Apple silicon refuses to start it");
        Assert.True(Contains(exe, "libraylib.dylib"), "raylib is not bundled in the executable");
    }

    [SkippableFact]
    public void The_icons_are_made_again_byte_for_byte_from_their_pixel_art()
    {
        var repo = RepositoryRoot();
        Skip.If(repo is null, "not run from a checkout");
        // Takes the first name that starts, as some systems have only one of the two.
        var python = new[] { "python3", "python" }.FirstOrDefault(p => TryRun(p, "--version"));
        if (python is null) output.WriteLine("SKIPPED: no python3");
        Skip.If(python is null, "no python3");
        using var temp = new TempFolder();
        // The script is given the temporary folder as its output, so the icons in the checkout are
        // only read.
        Run(python!, Path.Combine(repo!, "tools", "icon", "make_icon.py"), temp.Path);
        foreach (var name in new[] { "ledge.png", "ledge.ico", "ledge.icns" })
            Assert.True(File.ReadAllBytes(temp.File(name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(repo!, "src", "Ledge.Desktop", "Icon", name))),
                $"{name} differs from what tools/icon/make_icon.py makes: run it and commit the result");
    }

    /// <summary>
    /// Climbs from the test's output folder until a parent holds the icon script; null, when the
    /// root is passed without finding it, makes the caller skip.
    /// </summary>
    private static string? RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "tools", "icon", "make_icon.py"))) return d.FullName;
        return null;
    }

    /// <summary>
    /// Takes ownership of the stream: it is disposed here, so callers can pass a freshly opened
    /// entry without keeping hold of it.
    /// </summary>
    private static byte[] Read(Stream stream)
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        stream.Dispose();
        return copy.ToArray();
    }

    /// <summary>
    /// A raw search for the UTF-8 bytes anywhere in the file; text stored as UTF-16 would not be
    /// found.
    /// </summary>
    private static bool Contains(byte[] data, string text) => data.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text)) >= 0;

    /// <summary>
    /// Walks the load commands of a 64-bit Mach-O file: their count is at offset 16 and the first
    /// follows the 32-byte header. Each begins with its type and then its own size, and adding that
    /// size leads to the next. The caller checks the magic number first, since these offsets hold
    /// only for that format.
    /// </summary>
    private static HashSet<uint> MachOCommands(byte[] exe)
    {
        var commands = new HashSet<uint>();
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(exe.AsSpan(16));
        int at = 32;
        for (int i = 0; i < count; i++)
        {
            commands.Add(BinaryPrimitives.ReadUInt32LittleEndian(exe.AsSpan(at)));
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(exe.AsSpan(at + 4));
        }
        return commands;
    }

    /// <summary>
    /// Both outputs are drained while the program runs, because a full pipe would block it and the
    /// wait would time out. Passing arguments through ArgumentList keeps paths with spaces whole
    /// without quoting.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), $"{program} ran past two minutes");
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: exit {p.ExitCode}\n{stderr.Result}");
    }

    /// <summary>
    /// False means only that the program could not be started; one that starts and exits with an
    /// error still fails the test through Run's assertions.
    /// </summary>
    private static bool TryRun(string program, params string[] args)
    {
        try { Run(program, args); return true; }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>The few fields of a PE executable's headers these checks need.</summary>
    private sealed class PeFile
    {
        public PeFile(byte[] file)
        {
            // The DOS header holds the offset of the PE signature at 0x3C. The 4-byte signature
            // and 20-byte COFF header come next, which puts the optional header at pe + 24.
            int pe = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(0x3C));
            Assert.Equal("PE\0\0"u8.ToArray(), file[pe..(pe + 4)]);
            Machine = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 4));
            int sections = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 6));
            int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 20));
            int optional = pe + 24;
            Subsystem = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(optional + 68));
            // PE32+: the data directories start at 112; the resource table is the third.
            uint resourceRva = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(optional + 112 + 2 * 8));
            // The resource table is given as an address in memory, so the section that holds it
            // must be found to turn it into a file offset. Section headers are 40 bytes each and
            // follow the optional header, whose size varies.
            for (int s = 0; s < sections; s++)
            {
                int header = optional + optionalSize + s * 40;
                uint virtualAddress = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(header + 12));
                uint rawSize = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(header + 16));
                uint rawPointer = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(header + 20));
                // The range uses the size stored in the file, as only bytes present there can be
                // read.
                if (resourceRva < virtualAddress || resourceRva >= virtualAddress + rawSize) continue;
                // For example, an address of 0x5010 in a section loaded at 0x5000 and stored at
                // 0x3000 gives offset 0x3010.
                int root = (int)(rawPointer + resourceRva - virtualAddress);
                int named = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(root + 12));
                int ids = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(root + 14));
                // Entries are 8 bytes each after a 16-byte header, those with names before those
                // with numbers; starting at named skips the first group, whose first field is not
                // a type number.
                for (int e = named; e < named + ids; e++)
                    ResourceTypes.Add((int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(root + 16 + e * 8)));
            }
        }

        public int Machine { get; }
        public int Subsystem { get; }
        /// <summary>
        /// Stays empty when no section holds the resource table, so the icon and manifest checks
        /// then fail.
        /// </summary>
        public HashSet<int> ResourceTypes { get; } = [];
    }
}
