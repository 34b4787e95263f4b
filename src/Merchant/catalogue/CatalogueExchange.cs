using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Catalogue;

/// <summary>The form posts of the product screen, each turned into an outcome whatever happens.</summary>
public static class CatalogueExchange
{
    /// <summary>Posts the form; an exception that slips through the client is a failure like any other.</summary>
    public static async Task<ExchangeOutcome> PostAsync(IStoreHttpClient http, Uri address,
        IReadOnlyList<KeyValuePair<string, string>> form, ReplyLimit limit)
    {
        try
        {
            return await http.PostFormAsync(address, form, limit);
        }
        catch (Exception e)
        {
            return ExchangeOutcome.Failure(e.Message);
        }
    }
}
