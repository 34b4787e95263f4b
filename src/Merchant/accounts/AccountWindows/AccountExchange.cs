using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Accounts.AccountWindows;

/// <summary>The account windows' exchanges: a reply that contains "true" anywhere is success; anything else, a transport failure included, is not.</summary>
public static class AccountExchange
{
    /// <summary>Posts the fields in order and judges the reply.</summary>
    public static async Task<bool> SendAsync(IStoreHttpClient http, IAppLog log, Uri address, params (string Name, string Value)[] fields)
    {
        var form = new List<KeyValuePair<string, string>>(fields.Length);
        foreach (var (name, value) in fields) form.Add(new(name, value));
        var outcome = await http.PostFormAsync(address, form);
        if (!outcome.Succeeded)
        {
            // The window shows its own notification; the reason only goes to the log.
            log.Error("Error: " + outcome.Error);
            return false;
        }
        return outcome.Text.Contains("true", StringComparison.Ordinal);
    }
}
