using Tallora.StoreServer.Http;
using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Accounts;

/// <summary>Sign-in sessions: an HTTP-only cookie whose random value is stored only as its hash; and the ownership checks built on them.</summary>
internal sealed class SessionService(ISessionStore sessions, StoreServerOptions options)
{
    /// <summary>Name of the session cookie.</summary>
    public const string CookieName = "tallora_session";

    /// <summary>Suffix that makes a merchant's table name from the user name.</summary>
    public const string TableSuffix = "_Items";

    private static readonly TimeSpan Lifetime = TimeSpan.FromDays(30);
    private static readonly object AccountKey = new();

    /// <summary>Starts a session for the account and sets its cookie, replacing the session the request came with.</summary>
    public async Task StartAsync(HttpContext http, AccountRecord account)
    {
        if (TokenHash(http) is { } previous)
        {
            await sessions.EndSessionAsync(previous, CancellationToken.None);
        }

        var (token, hash) = SecretToken.Create();
        var expires = options.Clock.GetUtcNow() + Lifetime;
        await sessions.CreateSessionAsync(hash, account.Id, expires, CancellationToken.None);
        http.Response.Cookies.Append(CookieName, token, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = http.Request.IsHttps,
            Path = "/",
            Expires = expires,
            IsEssential = true,
        });
        http.Items[AccountKey] = account;
    }

    /// <summary>Ends the session the request came with, if any, and tells the client to drop its cookie.</summary>
    public async Task EndAsync(HttpContext http)
    {
        if (TokenHash(http) is { } hash)
        {
            await sessions.EndSessionAsync(hash, CancellationToken.None);
        }

        http.Response.Cookies.Delete(CookieName, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = http.Request.IsHttps,
            Path = "/",
        });
        http.Items[AccountKey] = null;
    }

    /// <summary>Hash of the session cookie the request carries, if any.</summary>
    public static byte[]? TokenHash(HttpContext http) =>
        http.Request.Cookies.TryGetValue(CookieName, out var token) && !string.IsNullOrEmpty(token) ? SecretToken.Hash(token) : null;

    /// <summary>Any signed-in account.</summary>
    public async Task<Access> SignedInAsync(HttpContext http) =>
        await CurrentAsync(http) is { } account ? new Access(account, null) : new Access(null, AccessRefusal.NotSignedIn);

    /// <summary>The signed-in account, only when it is the one named.</summary>
    public async Task<Access> OwnerAsync(HttpContext http, string userName)
    {
        var access = await SignedInAsync(http);
        return access.Account is { } account && !UserNames.Same(account.Name, userName) ? new Access(null, AccessRefusal.NotOwner) : access;
    }

    /// <summary>The signed-in account, only when the table name is its user name followed by "_Items".</summary>
    public async Task<Access> TableOwnerAsync(HttpContext http, string tableName)
    {
        var access = await SignedInAsync(http);
        return access.Account is { } account && !UserNames.Same(account.Name + TableSuffix, tableName) ? new Access(null, AccessRefusal.NotOwner) : access;
    }

    /// <summary>
    /// The signed-in account, only when the table name is its user name followed by "_Items", with what
    /// <paramref name="read"/> found for the session alongside its account (in the same statement): one read for the
    /// check and the data.
    /// </summary>
    public async Task<(Access Access, T? Value)> TableOwnerAsync<T>(
        HttpContext http, string tableName, Func<byte[], DateTimeOffset, CancellationToken, Task<(AccountRecord Account, T Value)?>> read)
        where T : class
    {
        var found = TokenHash(http) is { } hash ? await read(hash, options.Clock.GetUtcNow(), http.RequestAborted) : null;
        http.Items[AccountKey] = found?.Account;
        return found is not { } session ? (new Access(null, AccessRefusal.NotSignedIn), null)
            : !UserNames.Same(session.Account.Name + TableSuffix, tableName) ? (new Access(null, AccessRefusal.NotOwner), null)
            : (new Access(session.Account, null), session.Value);
    }

    private async Task<AccountRecord?> CurrentAsync(HttpContext http)
    {
        if (http.Items.TryGetValue(AccountKey, out var cached))
        {
            return cached as AccountRecord;
        }

        var hash = TokenHash(http);
        var account = hash is null ? null : await sessions.FindSessionAccountAsync(hash, options.Clock.GetUtcNow(), http.RequestAborted);
        http.Items[AccountKey] = account;
        return account;
    }
}
