/*
 * Checks the release archives built by the shared ReleaseBuild fixture by using them from outside,
 * as child processes. UnpackAsync extracts an archive with tar below a temporary root that belongs
 * to one test; the Linux tests then run the unpacked scripts and programs, while the cross-built
 * archives are only listed. Commands go through RunAsync, which gets a stripped environment from
 * Start and hands back exit code, output and errors for the test to judge. The store server is the
 * exception: it has to stay up while it is probed, so its start info goes to ServerProcess
 * instead.
 */
using System.Diagnostics;
using System.Net;
using Tallora.Merchant.Shell;
using Tallora.Merchant.Tests.Shell.Platform;
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Release;

/// <summary>
/// The release as a merchant and an operator get it: the Linux archives unpacked, the app installed into a temporary
/// prefix and run from there, its desktop files validated, removed again without a trace; the store server run from
/// its archive; the cross-built archives holding their programs and native libraries.
/// </summary>
public sealed class ReleaseArchiveTests(ReleaseBuild release) : IClassFixture<ReleaseBuild>, IDisposable
{
    /// <summary>
    /// Limits each command run through RunAsync, not a whole test; the store server is not under it
    /// and has its own limit for exiting.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(2);
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own root and names such as "home"
    /// can be reused between tests without clashing.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("tallora-install-");

    public void Dispose() => _root.Delete(true);

    /// <summary>
    /// The steps build on each other: the installed copy is inspected, then run, and only then
    /// removed, so the final check also covers anything that running the app left in the prefix.
    /// </summary>
    [ReleaseFact]
    public async Task The_app_installs_into_a_prefix_registers_and_signs_in_from_there_and_uninstalls_without_a_trace()
    {
        var unpacked = await UnpackAsync(release.Archive("tallora-merchant", "linux-x64"));
        foreach (var file in (string[])["install.sh", "README.txt", "app/tallora-merchant", "app/libraylib.so", "app/appsettings.json"])
            Assert.True(File.Exists(Path.Combine(unpacked, file)), $"the archive has no {file}");
        // Created before the install, so the prefix itself has to survive the uninstall: listing a
        // missing folder at the end would throw instead of finding it empty.
        var prefix = Folder("prefix");
        var home = Folder("home");

        var install = await RunAsync("sh", home, Path.Combine(unpacked, "install.sh"), "--prefix", prefix);
        Assert.True(install.ExitCode == 0, install.Errors);

        // Fifteen files: seven named ones and eight icons made from the sizes, where 16 gives
        // "share/icons/hicolor/16x16/apps/tallora-merchant.png".
        string[] placed =
        [
            "bin/tallora-merchant", "bin/tallora-merchant-uninstall", "lib/tallora-merchant/tallora-merchant",
            "lib/tallora-merchant/libraylib.so", "share/applications/com.tallora.Merchant.desktop",
            "share/metainfo/com.tallora.Merchant.metainfo.xml", "share/icons/hicolor/scalable/apps/tallora-merchant.svg",
            .. new[] { 16, 24, 32, 48, 64, 128, 256, 512 }.Select(size => $"share/icons/hicolor/{size}x{size}/apps/tallora-merchant.png"),
        ];
        foreach (var file in placed)
            Assert.True(File.Exists(Path.Combine(prefix, file)), $"install.sh put no {file} in the prefix");

        var launcher = Path.Combine(prefix, "bin", "tallora-merchant");
        var entry = Path.Combine(prefix, "share", "applications", "com.tallora.Merchant.desktop");
        // Cuts at the first '=' only, so a value may itself contain one: "Icon=tallora-merchant"
        // gives the key "Icon". ToDictionary throws on a repeated key, so the entry can't hold the
        // same key twice, not even in different groups.
        var keys = File.ReadLines(entry).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        // The desktop matches the running window to its entry by the window's class, which is its title.
        Assert.Equal(MerchantApp.WindowTitle, keys["StartupWMClass"]);
        Assert.Equal("tallora-merchant", keys["Icon"]);
        // The entry must name the launcher by its full path inside the prefix, in quotes, so
        // install.sh has to write it for the prefix it was given.
        Assert.Equal($"\"{launcher}\"", keys["Exec"]);
        await AssertCleanAsync(await RunAsync("desktop-file-validate", home, entry));
        var metainfo = Path.Combine(prefix, "share", "metainfo", "com.tallora.Merchant.metainfo.xml");
        var validated = await RunAsync("appstreamcli", home, "validate", "--no-net", metainfo);
        // Judged by exit code alone, unlike the desktop entry above, which must also validate
        // without printing anything.
        Assert.True(validated.ExitCode == 0, validated.Output + validated.Errors);
        // The closing quote is part of the match, so a version 1.2 is not found in "1.20".
        Assert.Contains($"<release version=\"{Repository.Version}\"", File.ReadAllText(metainfo));

        var version = await RunAsync(launcher, home, "--version");
        Assert.True(version.ExitCode == 0, version.Errors);
        Assert.Equal($"tallora-merchant {Repository.Version}", version.Output.Trim());

        // Both scripts share this folder, so the account registered by the first is there for the
        // second to sign in with. It lies outside the prefix and so does not count in the check
        // after the uninstall.
        var data = Path.Combine(_root.FullName, "data");
        foreach (var script in (string[])["accounts/1-register.txt", "accounts/2-sign-in.txt"])
        {
            var run = await RunAsync(launcher, home, "--headless", "--data-dir", data, "--script", ScriptedRun.PathOf(script));
            Assert.True(run.ExitCode == 0, $"{script}: {run.Errors}");
        }

        // Gets no prefix argument: the installed uninstaller has to know by itself where it was
        // put.
        var uninstall = await RunAsync(Path.Combine(prefix, "bin", "tallora-merchant-uninstall"), home);
        Assert.True(uninstall.ExitCode == 0, uninstall.Errors);
        Assert.Empty(Directory.GetFileSystemEntries(prefix));
    }

    [ReleaseFact]
    public async Task Without_a_prefix_the_app_installs_under_the_home_folder_and_uninstalls_from_there()
    {
        var unpacked = await UnpackAsync(release.Archive("tallora-merchant", "linux-x64"));
        var home = Folder("home");
        // Without HOME there is no default: nothing may land in "/.local".
        var homeless = await RunAsync("env", home, "-u", "HOME", "sh", Path.Combine(unpacked, "install.sh"));
        // Start always sets HOME, which is why the run goes through "env -u HOME" to take it away
        // again.
        Assert.Equal((2, "install.sh: HOME is not set; give --prefix DIR"), (homeless.ExitCode, homeless.Errors.Trim()));

        var install = await RunAsync("sh", home, Path.Combine(unpacked, "install.sh"));
        Assert.True(install.ExitCode == 0, install.Errors);
        var launcher = Path.Combine(home, ".local", "bin", "tallora-merchant");
        Assert.True(File.Exists(launcher), install.Output);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "applications", "com.tallora.Merchant.desktop")));

        var uninstall = await RunAsync(Path.Combine(home, ".local", "bin", "tallora-merchant-uninstall"), home);
        Assert.True(uninstall.ExitCode == 0, uninstall.Errors);
        // The home folder started empty, so the uninstaller must also take away ".local" and the
        // folders below it, not just the files.
        Assert.Empty(Directory.GetFileSystemEntries(home));
    }

    [ReleaseFact]
    public async Task The_store_server_runs_from_its_archive_answers_its_probes_and_stops_on_SIGTERM_without_cutting_a_request_off()
    {
        var unpacked = await UnpackAsync(release.Archive("tallora-store-server", "linux-x64"));
        foreach (var file in (string[])["tallora-store-server", "tallora-store-server.service", "tallora-store-server.env", "README.md"])
            Assert.True(File.Exists(Path.Combine(unpacked, file)), $"the archive has no {file} at its top level");
        var program = Path.Combine(unpacked, "tallora-store-server");
        var home = Folder("home");
        var version = await RunAsync(program, home, "--version");
        Assert.Equal((0, $"tallora-store-server {Repository.Version}"), (version.ExitCode, version.Output.Trim()));

        // The service's environment file as it ships, with the address on the command line moved to a free port.
        await using var registry = await GracefulStop.StartRegistryAsync();
        // Port 0 lets the system pick a free port, and the test reads the real address from
        // server.BaseAddress. The registry has to be running first because its address is one of
        // the arguments.
        var start = Start(program, home, "--urls", "http://127.0.0.1:0", "--data-dir", Path.Combine(_root.FullName, "state"),
            $"--Server:RegistryAddress={registry.At(GracefulStop.RegistryPath)}");
        // Start has removed inherited TALLORA_ variables, so those set here come from the shipped
        // file alone. Values are taken as written after the first '=', and lines with another
        // beginning, such as comments, are passed over.
        foreach (var line in File.ReadLines(Path.Combine(unpacked, "tallora-store-server.env")).Where(l => l.StartsWith("TALLORA_", StringComparison.Ordinal)))
            start.Environment[line[..line.IndexOf('=')]] = line[(line.IndexOf('=') + 1)..];
        await using var server = await ServerProcess.StartAsync(start);
        using (var client = new HttpClient { BaseAddress = server.BaseAddress })
        {
            foreach (var (probe, text) in (ValueTuple<string, string>[])[("healthz", "ok"), ("readyz", "ready")])
            {
                using var reply = await client.GetAsync(probe);
                Assert.Equal((HttpStatusCode.OK, text), (reply.StatusCode, await reply.Content.ReadAsStringAsync()));
            }
        }

        // The stop is passed as a delegate, so GracefulStop chooses the moment to send it.
        // Afterwards the process must end by itself with code 0 within 30 seconds.
        await GracefulStop.AssertAsync(server.BaseAddress, registry, server.TerminateAsync);
        Assert.Equal(0, await server.WaitForExitAsync(TimeSpan.FromSeconds(30)));
    }

    [ReleaseFact]
    public async Task The_service_unit_passes_systemd_analyze_verify()
    {
        // Without the tool the test returns early and counts as passed, not as skipped.
        if (ExternalTools.Find("systemd-analyze") is null) return; // Welcome where it exists; systemd itself is never started.
        var unpacked = await UnpackAsync(release.Archive("tallora-store-server", "linux-x64"));
        // The unit as installed, with the paths it names pointing into the unpacked archive.
        var unit = Path.Combine(_root.FullName, "tallora-store-server.service");
        File.WriteAllText(unit, File.ReadAllText(Path.Combine(unpacked, "tallora-store-server.service"))
            .Replace("/opt/tallora-store-server/", unpacked + "/", StringComparison.Ordinal)
            .Replace("/etc/tallora-store-server.env", Path.Combine(unpacked, "tallora-store-server.env"), StringComparison.Ordinal));

        await AssertCleanAsync(await RunAsync("systemd-analyze", Folder("home"), "verify", unit));
    }

    [ReleaseFact]
    public async Task The_cross_built_archives_hold_their_programs_and_native_libraries()
    {
        var expected = new Dictionary<string, string[]>
        {
            [release.Archive("tallora-merchant", "win-x64")] = ["tallora-merchant.exe", "Tallora.Merchant.dll", "raylib.dll", "libSkiaSharp.dll", "e_sqlite3.dll", "coreclr.dll", "README.txt"],
            [release.Archive("tallora-store-server", "win-x64")] = ["tallora-store-server.exe", "Tallora.StoreServer.dll", "e_sqlite3.dll", "README.md"],
            [release.Archive("tallora-merchant", "osx-arm64")] = ["tallora-merchant", "Tallora.Merchant.dll", "libraylib.dylib", "libSkiaSharp.dylib", "libe_sqlite3.dylib", "libcoreclr.dylib", "README.txt"],
            [release.Archive("tallora-store-server", "osx-arm64")] = ["tallora-store-server", "Tallora.StoreServer.dll", "libe_sqlite3.dylib", "README.md"],
        };
        foreach (var (archive, files) in expected)
        {
            var list = await RunAsync("tar", Folder("home"), "-tzf", archive);
            Assert.True(list.ExitCode == 0, list.Errors);
            // Tar may list entries as "./raylib.dll"; trimming leading dots and slashes makes that
            // "raylib.dll". A file in a subfolder keeps its folder, as in "app/raylib.dll", and so
            // does not pass for a top-level one.
            var entries = list.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(e => e.TrimStart('.', '/')).ToHashSet();
            foreach (var file in files)
                Assert.True(entries.Contains(file), $"{Path.GetFileName(archive)} has no {file} at its top level");
        }
    }

    /// <summary>
    /// Creating a folder that exists already just returns it, so a loop may ask for "home" again
    /// and again.
    /// </summary>
    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_root.FullName, name)).FullName;

    private async Task<string> UnpackAsync(string archive)
    {
        // Two extensions have to go, first ".gz" and then ".tar":
        // "tallora-merchant-1.2.0-linux-x64.tar.gz" becomes "tallora-merchant-1.2.0-linux-x64",
        // with the dots of the version kept. The folder must exist before tar runs, since -C does
        // not create it.
        var into = Folder("unpacked-" + Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(archive)));
        var run = await RunAsync("tar", _root.FullName, "-xzf", archive, "-C", into);
        Assert.True(run.ExitCode == 0, run.Errors);
        return into;
    }

    /// <summary>
    /// For validators that report warnings yet still exit with 0: any output at all fails, even a
    /// lone line break.
    /// </summary>
    private static async Task AssertCleanAsync((int ExitCode, string Output, string Errors) run) =>
        Assert.True(run is { ExitCode: 0, Output: "", Errors: "" }, $"exit {run.ExitCode}: {run.Output}{run.Errors}");

    private static Task<(int ExitCode, string Output, string Errors)> RunAsync(string program, string home, params string[] args) =>
        ChildProcess.RunAsync(Start(program, home, args), Bound);

    // A program run as a user would, in a home folder of its own: no desktop, session bus, display or app settings reach it.
    private static ProcessStartInfo Start(string program, string home, params string[] args)
    {
        var start = new ProcessStartInfo(program);
        // Each argument is passed on its own with no shell between, so paths with spaces need no
        // quoting.
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["HOME"] = home;
        // The names are copied to a list first because the loop removes entries from the
        // collection it would otherwise be reading. The environment is the child's copy, so the
        // test process keeps its own variables, TALLORA_RELEASE_CHECK among them.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("TALLORA_", StringComparison.Ordinal) || k.StartsWith("XDG_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY", "DBUS_SESSION_BUS_ADDRESS" }) start.Environment.Remove(name);
        return start;
    }
}
