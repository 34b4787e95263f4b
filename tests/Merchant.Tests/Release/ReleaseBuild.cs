using System.Diagnostics;

namespace Tallora.Merchant.Tests.Release;

/// <summary>
/// The release archives, made once for the tests that share this fixture by scripts/release.sh into a temp folder;
/// only when the release check is asked for (<see cref="ReleaseFactAttribute"/>), since publishing takes minutes.
/// </summary>
public sealed class ReleaseBuild : IAsyncLifetime
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tallora-release-");

    /// <summary>Where the archives are.</summary>
    public string Folder => _folder.FullName;

    /// <summary>The archive of a program ("tallora-merchant", "tallora-store-server") for a runtime identifier.</summary>
    public string Archive(string program, string rid) => Path.Combine(Folder, $"{program}-{Repository.Version}-{rid}.tar.gz");

    public async Task InitializeAsync()
    {
        if (ReleaseFactAttribute.SkipReason is not null) return;
        var start = new ProcessStartInfo("bash") { ArgumentList = { Path.Combine(Repository.Root, "scripts", "release.sh"), Folder } };
        var (code, output, errors) = await ChildProcess.RunAsync(start, TimeSpan.FromMinutes(20));
        if (code != 0) throw new InvalidOperationException($"scripts/release.sh failed with {code}: {output} {errors}");
    }

    public Task DisposeAsync()
    {
        _folder.Delete(true);
        return Task.CompletedTask;
    }
}
