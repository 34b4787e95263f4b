namespace Tallora.Merchant.Tests.Shell.Platform;

/// <summary>Finds programs on PATH for tests that run real daemons.</summary>
public static class ExternalTools
{
    public static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    /// <summary>Why the programs cannot be used, or null when all are there.</summary>
    public static string? MissingReason(params string[] programs)
    {
        var missing = programs.Where(p => Find(p) is null).ToArray();
        return missing.Length == 0
            ? null
            : $"not installed: {string.Join(", ", missing)} (Debian packages dbus, gnome-keyring, libsecret-tools)";
    }
}
