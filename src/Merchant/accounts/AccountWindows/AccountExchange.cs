using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Accounts.AccountWindows;

/// <summary>The account windows' exchanges: a reply that contains "true" anywhere is success; anything else, a transport failure included, is not.</summary>
public static class AccountExchange
{
    /// <summary>Posts the fields in order and judges the reply; never throws.</summary>
    /// <param name="http">The client of the merchant's session.</param>
    /// <param name="log">Receives the reason of a failure.</param>
    /// <param name="address">The exchange's address; asked for here, so that a missing address setting is a failed exchange too.</param>
    /// <param name="fields">The form fields, in order.</param>
    public static async Task<bool> SendAsync(IStoreHttpClient http, IAppLog log, Func<Uri> address, params (string Name, string Value)[] fields)
    {
        var form = new List<KeyValuePair<string, string>>(fields.Length);
        foreach (var (name, value) in fields) form.Add(new(name, value));
        ExchangeOutcome outcome;
        try
        {
            outcome = await http.PostFormAsync(address(), form, ReplyLimit.Message);
        }
        catch (Exception e)
        {
            // The client promises outcomes, not exceptions; should one slip through, it is still a failure.
            outcome = ExchangeOutcome.Failure(e.Message);
        }
        if (!outcome.Succeeded)
        {
            // The window shows its own notification; the reason only goes to the log.
            log.Error("Error: " + outcome.Error);
            return false;
        }
        return outcome.Text.Contains("true", StringComparison.Ordinal);
    }
}
