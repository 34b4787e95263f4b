/*
 * Lets a test search file contents for a secret that may have been written in an encoded form.
 * AssertAbsent tries each form from Of on each file and fails on the first match.
 */
using System.Text;
using System.Text.Json;

namespace Tallora.Merchant.Tests.Shell.Platform;

/// <summary>The ways a secret could show up in a file: raw, JSON-escaped, base64 and base64url.</summary>
public static class SecretForms
{
    public static string[] Of(string secret)
    {
        var bytes = Encoding.UTF8.GetBytes(secret);
        var base64 = Convert.ToBase64String(bytes);
        return [secret, JsonSerializer.Serialize(secret).Trim('"'), base64, base64.TrimEnd('=').Replace('+', '-').Replace('/', '_')];
    }

    public static void AssertAbsent(string secret, IEnumerable<(string File, string Content)> files)
    {
        foreach (var (file, content) in files)
        {
            foreach (var form in Of(secret))
            {
                Assert.False(content.Contains(form, StringComparison.Ordinal), $"{file} holds the secret as \"{form}\"");
            }
        }
    }
}
