using System.Reflection;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>The app's release version, set once for the whole build (Directory.Build.props).</summary>
public static class AppVersion
{
    /// <summary>The program's name, as installed.</summary>
    public const string ProgramName = "tallora-merchant";

    /// <summary>The version, such as "1.0.0".</summary>
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
