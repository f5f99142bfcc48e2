/*
 * Checks the archives in dist/ against the version in Directory.Build.props, which also forms
 * their names. The Linux archive is unpacked and its launcher run through env with a bare
 * environment: first without a display, for the version, the menu entry and a headless bot run,
 * then on a virtual display for a windowed run and a picture of the menu. The Windows and macOS
 * zips are opened in place, and the first bytes of their binaries are decoded by the small PE and
 * Mach-O readers at the end of the class.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Xml.Linq;
using Dezar.Testing.Docs;

namespace Dezar.Desktop.Tests;

/// <summary>
/// The players' packages that ./package.sh puts in dist/ (./test.sh makes them before the tests run). The Linux one,
/// unpacked into a fresh folder, runs on a machine with no .NET: an environment stripped of everything, with no
/// dotnet on its path and no DOTNET_ROOT. The Windows and macOS ones cannot run here; they are read for what those
/// systems start: the program for that processor, raylib's library for that system, the runtime and the content.
/// </summary>
[Collection("Window")]
public class PackageTests
{
    private const long ArchiveBudgetBytes = 25_000_000;

    /// <summary>
    /// Applies to each launcher run separately, not to the test as a whole.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(4);

    /// <summary>
    /// Single throws unless the file has exactly one Version element, and then no test of the class
    /// can run.
    /// </summary>
    private static readonly string Version = XDocument.Load(Path.Combine(RepositoryDocs.Root, "Directory.Build.props"))
        .Descendants("Version").Single().Value;

    /// <summary>
    /// 80 × 24 is 1,920 pixels, so the share of 0.05 asked of it means more than 96 bluish ones.
    /// </summary>
    private static readonly Screenshot.Region VersionCorner = new(86, 676, 80, 24);

    /// <summary>
    /// The extension carries its own dot. Existence and size are checked on each call, so every
    /// platform a test opens is held to the budget.
    /// </summary>
    private static string Archive(string platform, string extension)
    {
        var path = Path.Combine(RepositoryDocs.Root, "dist", $"EscapeFromDezar-{Version}-{platform}{extension}");
        Assert.True(File.Exists(path), $"no package at {path}: ./package.sh makes it (./test.sh runs it first)");
        // Trimming the runtime halves the archives; a package that grows past this has lost it or gained weight.
        Assert.True(new FileInfo(path).Length < ArchiveBudgetBytes, $"{path} is {new FileInfo(path).Length / 1e6:0.0} MB");
        return path;
    }

    [Fact]
    public void TheLinuxPackageRunsWithoutDotnetTheBotFinishesLevel0HeadlessAndInAWindowAndTheMenuShowsTheVersion()
    {
        // The front door names the archives a player downloads.
        Assert.Contains($"EscapeFromDezar-{Version}-linux-x64.tar.gz", RepositoryDocs.Read("README.md"));
        var dir = GameProcess.TempFolder("package");
        var unpacked = Path.Combine(dir, "unpacked");
        Directory.CreateDirectory(unpacked);
        var tar = GameProcess.Run("tar", ["-xzf", Archive("linux-x64", ".tar.gz"), "-C", unpacked], TimeSpan.FromMinutes(1));
        Assert.True(tar.ExitCode == 0, tar.Errors);
        var top = Path.Combine(unpacked, $"EscapeFromDezar-{Version}-linux-x64");
        var launcher = Path.Combine(top, "escape-from-dezar");
        // game/Fonts is a folder, so an entry of either kind passes.
        foreach (var part in new[] { "game/EscapeFromDezar", "game/libcoreclr.so", "game/libraylib.so", "game/content/build.jsonc", "game/Fonts" })
            Assert.True(File.Exists(Path.Combine(top, part)) || Directory.Exists(Path.Combine(top, part)), $"the package has no {part}");
        // GetUnixFileMode throws on Windows; the test in front of it turns that into an ordinary
        // failed assertion.
        Assert.True(!OperatingSystem.IsWindows() && File.GetUnixFileMode(launcher).HasFlag(UnixFileMode.UserExecute), "the launcher script is not executable");
        var entry = File.ReadAllText(Path.Combine(top, "escape-from-dezar.desktop"));
        foreach (var line in new[] { "[Desktop Entry]", "Type=Application", "Name=Escape from Dezar", "Exec=escape-from-dezar", "Icon=escape-from-dezar" })
            Assert.Contains(line, entry);
        Assert.Equal((256, 256), PngSize(File.ReadAllBytes(Path.Combine(top, "escape-from-dezar.png"))));

        // The launcher script's own tools and nothing else: no dotnet to fall back on.
        var bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        // This folder becomes the whole PATH, so a launcher that calls another outside tool by its
        // bare name fails here until the tool is added to the list.
        foreach (var tool in new[] { "dirname", "readlink", "sed", "mkdir" })
            File.CreateSymbolicLink(Path.Combine(bin, tool), Path.Combine("/usr/bin", tool));
        // Only a path: the folder is not made here, so the launcher and the game must create what
        // they need below it.
        var home = Path.Combine(dir, "home");

        var version = RunStripped(launcher, bin, home, display: null, "--version");
        Assert.Equal($"EscapeFromDezar {Version}", version.Output.Trim());

        // The menu entry the launcher writes names this folder's program and icon.
        var xdg = Path.Combine(dir, "xdg");
        // Spelled out instead of going through RunStripped because it also needs XDG_DATA_HOME,
        // which decides where the menu entry is written.
        var added = GameProcess.Run("/usr/bin/env", ["-i", $"PATH={bin}", $"HOME={home}", $"XDG_DATA_HOME={xdg}", launcher, "--add-to-menu"], Timeout);
        Assert.True(added.ExitCode == 0, added.Errors);
        var menuEntry = File.ReadAllText(Path.Combine(xdg, "applications", "escape-from-dezar.desktop"));
        Assert.Contains($"Exec=\"{launcher}\"", menuEntry);
        Assert.Contains($"Icon={Path.Combine(top, "escape-from-dezar.png")}", menuEntry);

        // With no --data-dir the game keeps its data where the system expects it.
        var headless = RunStripped(launcher, bin, home, display: null, "--headless", "--autoplay", "0", "--fixed-dt", "0.02", "--seed", "7");
        // RunStripped sets no XDG_DATA_HOME, so the log lies in the default place below HOME.
        var log = File.ReadAllText(Path.Combine(home, ".local", "share", "EscapeFromDezar", "log.txt"));
        Assert.True(headless.ExitCode == 0, $"exit code {headless.ExitCode}:\n{headless.Errors}\n{log}");
        Assert.StartsWith($"Escape from Dezar {Version} starting:", log);
        Assert.Contains("autoplay: level 0 complete after", log);

        using var display = new VirtualDisplay();
        var windowData = Path.Combine(dir, "window-data");
        // Same level, step and seed as the headless run; the display is added, and a separate data
        // folder keeps the two logs apart.
        var windowed = RunStripped(launcher, bin, home, display.Name,
            "--autoplay", "0", "--fixed-dt", "0.02", "--seed", "7", "--data-dir", windowData);
        var windowLog = File.ReadAllText(Path.Combine(windowData, "log.txt"));
        Assert.True(windowed.ExitCode == 0, $"exit code {windowed.ExitCode}:\n{windowed.Errors}\n{windowLog}");
        Assert.Contains("autoplay: level 0 complete after", windowLog);
        Assert.DoesNotContain("headless", windowLog.Split('\n')[0]);

        var menuData = Path.Combine(dir, "menu-data");
        Directory.CreateDirectory(menuData);
        // Written before the start, since a fresh data folder brings up the first launch's
        // brightness step.
        File.WriteAllText(Path.Combine(menuData, "prefs.json"), """{"Brightness": 50}""");
        var shot = Path.Combine(dir, "main-menu.png");
        var menu = RunStripped(launcher, bin, home, display.Name,
            "--scene", "MainMenu", "--fixed-dt", "0.02", "--quit-after", "3", "--screenshot", shot, "--data-dir", menuData);
        Assert.True(menu.ExitCode == 0, $"exit code {menu.ExitCode}:\n{menu.Errors}");
        Assert.True(GameProcess.ImageDeviation(shot) > 0.05, $"the main menu's picture {shot} is blank");
        // The version's text in the bottom left corner, grey-blue on the dark panel.
        Assert.True(Screenshot.Share(shot, VersionCorner, "b > 0.4 && b > r") > 0.05, $"no version in the corner of {shot}");
    }

    /// <summary>
    /// Place fills the patterns: {0} is the versioned top folder, {1} the app bundle's Contents. So
    /// "{0}/raylib.dll" becomes EscapeFromDezar-&lt;version&gt;-win-x64/raylib.dll, and
    /// "{1}/MacOS/content" becomes Escape from Dezar.app/Contents/MacOS/content.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Platforms => new()
    {
        // platform, program, raylib's library, the runtime's core, where the content lies
        { "win-x64", "{0}/EscapeFromDezar.exe", "{0}/raylib.dll", "{0}/coreclr.dll", "{0}/content" },
        { "osx-arm64", "{1}/MacOS/EscapeFromDezar", "{1}/MacOS/libraylib.dylib", "{1}/MacOS/libcoreclr.dylib", "{1}/MacOS/content" },
        { "osx-x64", "{1}/MacOS/EscapeFromDezar", "{1}/MacOS/libraylib.dylib", "{1}/MacOS/libcoreclr.dylib", "{1}/MacOS/content" },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void TheWindowsAndMacArchivesHoldTheProgramForTheirProcessorRaylibTheRuntimeAndTheContent(
        string platform, string program, string raylib, string runtime, string content)
    {
        using var zip = ZipFile.OpenRead(Archive(platform, ".zip"));
        string Place(string pattern) => string.Format(pattern, $"EscapeFromDezar-{Version}-{platform}", "Escape from Dezar.app/Contents");
        var entries = zip.Entries.ToDictionary(e => e.FullName);
        ZipArchiveEntry Entry(string pattern) =>
            entries.GetValueOrDefault(Place(pattern)) ?? throw new Xunit.Sdk.XunitException($"{platform}: the archive has no {Place(pattern)}");

        // The headers lie at the front, so 4096 bytes are unpacked and not the whole binary. The
        // PE header's offset must fall inside them.
        var machine = Bytes(Entry(program), 4096);
        var library = Bytes(Entry(raylib), 4096);
        // Called for its failure alone: it throws when the archive lacks the file.
        Entry(runtime);
        foreach (var file in new[] { "build.jsonc", "scenes/GamePlay.scene.jsonc" })
            Entry($"{content}/{file}");
        // Replace is case-sensitive, so the capital in "Contents" protects the bundle's path and
        // only the last part turns into "Fonts/". A prefix is searched because a zip need not hold
        // an entry for the folder itself.
        Assert.Contains(entries.Keys, name => name.StartsWith(Place(content).Replace("content", "Fonts/"), StringComparison.Ordinal));
        if (platform == "win-x64")
        {
            // PeSubsystem also asserts the x64 machine type, so the program's processor is covered
            // here.
            Assert.Equal(PeSubsystemGui, PeSubsystem(machine));
            Assert.Equal(PeMachineX64, PeMachine(library));
            return;
        }
        var cpu = platform == "osx-arm64" ? MachOArm64 : MachOX64;
        Assert.Equal(cpu, MachOCpu(machine));
        Assert.Equal(cpu, MachOCpu(library));
        // Unpacked on a Mac, the program must keep its execute bit.
        Assert.True(((Entry(program).ExternalAttributes >> 16) & 0b001_001_001) != 0, $"{platform}: the program is not executable");
        var plist = Encoding.UTF8.GetString(Bytes(Entry("{1}/Info.plist"), 1 << 16));
        // Key and value must stand side by side; white space between the two tags would fail the
        // match.
        foreach (var pair in new[] { ("CFBundleExecutable", "EscapeFromDezar"), ("CFBundleShortVersionString", Version), ("CFBundleIconFile", "EscapeFromDezar") })
            Assert.Contains($"<key>{pair.Item1}</key><string>{pair.Item2}</string>", plist);
        Assert.Equal("icns", Encoding.ASCII.GetString(Bytes(Entry("{1}/Resources/EscapeFromDezar.icns"), 4)));
    }

    /// <summary>
    /// env -i drops the inherited environment, then takes the assignments, which must precede the
    /// launcher. A null display leaves DISPLAY unset.
    /// </summary>
    private static GameProcess.Result RunStripped(string launcher, string bin, string home, string? display, params string[] args)
    {
        var environment = new List<string> { "-i", $"PATH={bin}", $"HOME={home}" };
        if (display != null)
            environment.Add($"DISPLAY={display}");
        return GameProcess.Run("/usr/bin/env", [.. environment, launcher, .. args], Timeout);
    }

    /// <summary>
    /// Returns the first count bytes, or the whole entry if it is shorter. ReadExactly matters
    /// because a decompressing stream may hand over less than asked in one read.
    /// </summary>
    private static byte[] Bytes(ZipArchiveEntry entry, int count)
    {
        using var stream = entry.Open();
        var buffer = new byte[Math.Min(count, entry.Length)];
        stream.ReadExactly(buffer);
        return buffer;
    }

    /// <summary>
    /// After the 8-byte signature come the first chunk's length and type, 4 bytes each, which puts
    /// the width at 16 and the height at 20. Latin-1 keeps the byte 0x89 as one character for the
    /// comparison.
    /// </summary>
    private static (int, int) PngSize(byte[] png)
    {
        Assert.Equal("\x89PNG\r\n\x1a\n", Encoding.Latin1.GetString(png, 0, 8));
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    private const ushort PeMachineX64 = 0x8664;
    private const ushort PeSubsystemGui = 2;
    /// <summary>
    /// In both CPU types 0x01000000 marks the 64-bit variant, added to 12 for ARM and 7 for x86.
    /// </summary>
    private const uint MachOArm64 = 0x0100000C;
    private const uint MachOX64 = 0x01000007;

    /// <summary>
    /// The four bytes at 0x3C give the offset of the "PE" signature. The callers count their fields
    /// from that offset.
    /// </summary>
    private static int PeHeader(byte[] image)
    {
        Assert.Equal("MZ", Encoding.ASCII.GetString(image, 0, 2));
        var header = BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(0x3C));
        Assert.Equal("PE\0\0", Encoding.ASCII.GetString(image, header, 4));
        return header;
    }

    private static ushort PeMachine(byte[] image) => BinaryPrimitives.ReadUInt16LittleEndian(image.AsSpan(PeHeader(image) + 4));

    /// <summary>A Windows program's subsystem: 2 opens no console window beside the game's.</summary>
    private static ushort PeSubsystem(byte[] image)
    {
        var header = PeHeader(image);
        Assert.Equal(PeMachineX64, PeMachine(image));
        // 24 skips the 4-byte signature and the 20-byte file header; the subsystem lies 68 bytes
        // into the optional header that follows.
        return BinaryPrimitives.ReadUInt16LittleEndian(image.AsSpan(header + 24 + 68));
    }

    /// <summary>
    /// Accepts a little-endian 64-bit file for a single processor; a universal binary begins with
    /// another magic number and fails the assertion. The CPU type follows the magic.
    /// </summary>
    private static uint MachOCpu(byte[] image)
    {
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(image));
        return BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(4));
    }
}
