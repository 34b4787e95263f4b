using System.Xml.Linq;

namespace Tallora.TestSupport;

/// <summary>The checkout the tests were built from: its root folder and the release version it sets.</summary>
public static class Repository
{
    /// <summary>The folder holding TalloraMerchant.slnx, found upwards from the test's own folder.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The version in Directory.Build.props, the one place it is set.</summary>
    public static string Version { get; } =
        XDocument.Load(Path.Combine(Root, "Directory.Build.props")).Descendants("Version").Single().Value.Trim();

    private static string FindRoot()
    {
        for (var folder = AppContext.BaseDirectory; folder is not null; folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(Path.Combine(folder, "TalloraMerchant.slnx"))) return folder;
        }
        throw new InvalidOperationException($"No TalloraMerchant.slnx above {AppContext.BaseDirectory}.");
    }
}
