using System.Security.Cryptography;
using System.Text;
using Tmds.DBus.Protocol;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The few calls of the freedesktop Secret Service API (org.freedesktop.secrets) that the
/// credential store needs, over a session of the "plain" algorithm: the secret crosses the
/// user's own session bus socket, which only the user can reach.
/// </summary>
internal sealed partial class SecretServiceConnection : IDisposable
{
    public const string ServiceName = "org.freedesktop.secrets";

    private const string ServicePath = "/org/freedesktop/secrets";
    private const string ServiceInterface = "org.freedesktop.Secret.Service";
    private const string CollectionInterface = "org.freedesktop.Secret.Collection";
    private const string ItemInterface = "org.freedesktop.Secret.Item";
    private const string PromptInterface = "org.freedesktop.Secret.Prompt";
    private const string NoObject = "/";

    /// <summary>
    /// How long one method call may wait for its reply, as D-Bus itself waits by default. A store that never
    /// answers (hung, or stopped) then fails the call instead of holding a sign-in for ever. A prompt's answer,
    /// which waits for the user, has no bound.
    /// </summary>
    public static readonly TimeSpan DefaultCallBound = TimeSpan.FromSeconds(25);

    private readonly DBusConnection _bus;
    private readonly string _session;
    private long _boundTicks;

    private SecretServiceConnection(DBusConnection bus, string session, TimeSpan bound)
    {
        _bus = bus;
        _session = session;
        _boundTicks = bound.Ticks;
    }

    /// <summary>How long each later method call waits for its reply; the bound it was opened with until changed.</summary>
    public TimeSpan CallBound
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref _boundTicks));
        set => Interlocked.Exchange(ref _boundTicks, value.Ticks);
    }

    /// <summary>
    /// Connects to the session bus at <paramref name="address"/> and opens a secret session.
    /// Gives the reason instead when there is no usable secret store there.
    /// </summary>
    /// <param name="address">The session bus address.</param>
    /// <param name="callBound">How long each method call waits for its reply; <see cref="DefaultCallBound"/> when null.</param>
    public static async Task<(SecretServiceConnection? Connection, string Reason)> OpenAsync(string? address, TimeSpan? callBound = null)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return (null, "there is no session bus");
        }

        var bound = callBound ?? DefaultCallBound;
        var bus = new DBusConnection(address);
        try
        {
            await Bounded(bus.ConnectAsync().AsTask(), "the connection to the session bus", bound).ConfigureAwait(false);
            if (!await HasServiceAsync(bus, bound).ConfigureAwait(false))
            {
                bus.Dispose();
                return (null, $"no {ServiceName} service on the session bus");
            }

            var session = await OpenSessionAsync(bus, bound).ConfigureAwait(false);
            var connection = new SecretServiceConnection(bus, session, bound);
            if (await connection.ReadDefaultCollectionAsync().ConfigureAwait(false) == NoObject)
            {
                bus.Dispose();
                return (null, "the secret store has no default keyring");
            }

            return (connection, "");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            bus.Dispose();
            return (null, $"the secret store cannot be used: {e.Message}");
        }
    }

    public async Task<string?> GetAsync(IReadOnlyDictionary<string, string> attributes)
    {
        var items = await UnlockedItemsAsync(attributes, all: false).ConfigureAwait(false);
        if (items.Length == 0)
        {
            return null;
        }

        var value = await GetSecretAsync(items[0]).ConfigureAwait(false);
        try
        {
            return Encoding.UTF8.GetString(value);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(value);
        }
    }

    public async Task SetAsync(string label, IReadOnlyDictionary<string, string> attributes, string secret)
    {
        var collection = await ReadDefaultCollectionAsync().ConfigureAwait(false);
        if (collection == NoObject)
        {
            throw new InvalidOperationException("the secret store has no default keyring");
        }

        if ((await UnlockAsync([collection]).ConfigureAwait(false)).Length == 0)
        {
            throw new InvalidOperationException("the default keyring stays locked");
        }

        var value = Encoding.UTF8.GetBytes(secret);
        try
        {
            var prompt = await CreateItemAsync(collection, label, attributes, value).ConfigureAwait(false);
            if ((await PromptAsync(prompt).ConfigureAwait(false)).Dismissed)
            {
                throw new InvalidOperationException("storing was refused at the secret store's prompt");
            }
        }
        finally
        {
            CryptographicOperations.ZeroMemory(value);
        }
    }

    public async Task DeleteAsync(IReadOnlyDictionary<string, string> attributes)
    {
        foreach (var item in await UnlockedItemsAsync(attributes, all: true).ConfigureAwait(false))
        {
            var prompt = await CallAsync(item, ItemInterface, "Delete", null, (ref MessageWriter _) => { }, ReadObjectPath).ConfigureAwait(false);
            if ((await PromptAsync(prompt).ConfigureAwait(false)).Dismissed)
            {
                throw new InvalidOperationException("deleting was refused at the secret store's prompt");
            }
        }
    }

    public void Dispose() => _bus.Dispose();
}
