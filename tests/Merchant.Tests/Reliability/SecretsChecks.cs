using System.Text;
using Tallora.Merchant.Tests.Scripts;

namespace Tallora.Merchant.Tests.Reliability;

/// <summary>
/// After the app, as its own process, went through every exchange that carries a password and every screen: no
/// password, as typed or in base64, is anywhere in the data directory (the embedded store server's database and outbox
/// included), the log, standard output or standard error, except in the credential store, which here (no session bus)
/// is the 0600 file.
/// </summary>
public static class SecretsChecks
{
    private static readonly string[] Passwords = ["gizli-Şifre1", "yeni-Şifre2", "kale-Şifre3"];

    /// <summary>The check of reliability/secrets.txt.</summary>
    public static async Task NoPasswordIsLeftAnywhereButInTheCredentialStore(ScriptRun run)
    {
        var data = run.DataDirectory;
        var credentials = Path.Combine(data, "credentials.json");
        var places = Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories)
            .Where(f => f != credentials)
            .Select(f => (Name: Path.GetRelativePath(data, f), Bytes: File.ReadAllBytes(f)))
            .Append((Name: "standard output", Bytes: Encoding.UTF8.GetBytes(run.Output)))
            .Append((Name: "standard error", Bytes: Encoding.UTF8.GetBytes(run.Errors)))
            .ToList();
        Assert.Contains(places, p => p.Name == "tallora.log");
        Assert.Contains(places, p => p.Name.EndsWith(".eml", StringComparison.Ordinal));

        foreach (var password in Passwords)
            foreach (var form in Forms(password))
                foreach (var (name, bytes) in places)
                    Assert.False(bytes.AsSpan().IndexOf(form) >= 0, $"\"{password}\" ({Encoding.UTF8.GetString(form)}) is in {name}");

        // The remembered password is where it belongs, readable by its owner alone.
        var stored = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(await File.ReadAllTextAsync(credentials))!;
        Assert.Equal("yeni-Şifre2", stored["password"]);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(credentials));
    }

    // As typed (UTF-8), escaped as JSON writes it, percent-encoded as a form sends it, and base64 of the UTF-8 bytes.
    private static IEnumerable<byte[]> Forms(string password)
    {
        var utf8 = Encoding.UTF8.GetBytes(password);
        yield return utf8;
        yield return Encoding.ASCII.GetBytes(System.Text.Json.JsonSerializer.Serialize(password).Trim('"'));
        yield return Encoding.ASCII.GetBytes(Uri.EscapeDataString(password));
        yield return Encoding.ASCII.GetBytes(Convert.ToBase64String(utf8));
    }
}
