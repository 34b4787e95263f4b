using System.Security.Cryptography;
using System.Text;
using Tmds.DBus.Protocol;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The few calls of the freedesktop Secret Service API (org.freedesktop.secrets) that the
/// credential store needs, over a session of the "plain" algorithm: the secret crosses the
/// user's own session bus socket, which only the user can reach.
/// </summary>
internal sealed class SecretServiceConnection : IDisposable
{
    public const string ServiceName = "org.freedesktop.secrets";

    private const string ServicePath = "/org/freedesktop/secrets";
    private const string ServiceInterface = "org.freedesktop.Secret.Service";
    private const string CollectionInterface = "org.freedesktop.Secret.Collection";
    private const string ItemInterface = "org.freedesktop.Secret.Item";
    private const string PromptInterface = "org.freedesktop.Secret.Prompt";
    private const string NoObject = "/";

    private readonly DBusConnection _bus;
    private readonly string _session;

    private SecretServiceConnection(DBusConnection bus, string session)
    {
        _bus = bus;
        _session = session;
    }

    /// <summary>
    /// Connects to the session bus at <paramref name="address"/> and opens a secret session.
    /// Gives the reason instead when there is no usable secret store there.
    /// </summary>
    public static async Task<(SecretServiceConnection? Connection, string Reason)> OpenAsync(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return (null, "there is no session bus");
        }

        var bus = new DBusConnection(address);
        try
        {
            await bus.ConnectAsync().ConfigureAwait(false);
            if (!await HasServiceAsync(bus).ConfigureAwait(false))
            {
                bus.Dispose();
                return (null, $"no {ServiceName} service on the session bus");
            }

            var session = await OpenSessionAsync(bus).ConfigureAwait(false);
            var connection = new SecretServiceConnection(bus, session);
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
        var items = await UnlockedItemsAsync(attributes).ConfigureAwait(false);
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
        foreach (var item in await UnlockedItemsAsync(attributes).ConfigureAwait(false))
        {
            var prompt = await CallAsync(item, ItemInterface, "Delete", null, _ => { }, ReadObjectPath).ConfigureAwait(false);
            if ((await PromptAsync(prompt).ConfigureAwait(false)).Dismissed)
            {
                throw new InvalidOperationException("deleting was refused at the secret store's prompt");
            }
        }
    }

    public void Dispose() => _bus.Dispose();

    private static async Task<bool> HasServiceAsync(DBusConnection bus)
    {
        if (await CallBusAsync(bus, "NameHasOwner", "s", w => w.WriteString(ServiceName), m => m.GetBodyReader().ReadBool()).ConfigureAwait(false))
        {
            return true;
        }

        var activatable = await CallBusAsync(bus, "ListActivatableNames", null, _ => { }, m => m.GetBodyReader().ReadArrayOfString()).ConfigureAwait(false);
        return activatable.Contains(ServiceName);
    }

    private static Task<T> CallBusAsync<T>(DBusConnection bus, string member, string? signature, Action<MessageWriter> write, Func<Message, T> read)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", member, signature);
        write(writer);
        return bus.CallMethodAsync(writer.CreateMessage(), (message, _) => read(message));
    }

    private static Task<string> OpenSessionAsync(DBusConnection bus)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ServicePath, ServiceInterface, "OpenSession", "sv");
        writer.WriteString("plain");
        writer.WriteVariantString("");
        return bus.CallMethodAsync(writer.CreateMessage(), (message, _) =>
        {
            var reader = message.GetBodyReader();
            reader.ReadVariantValue();
            return reader.ReadObjectPathAsString();
        });
    }

    private Task<string> ReadDefaultCollectionAsync() =>
        CallAsync(ServicePath, ServiceInterface, "ReadAlias", "s", w => w.WriteString("default"), ReadObjectPath);

    private async Task<string[]> UnlockedItemsAsync(IReadOnlyDictionary<string, string> attributes)
    {
        var (unlocked, locked) = await CallAsync(
            ServicePath,
            ServiceInterface,
            "SearchItems",
            "a{ss}",
            w => WriteAttributes(w, attributes),
            message =>
            {
                var reader = message.GetBodyReader();
                return (reader.ReadArrayOfObjectPath().Select(p => p.ToString()).ToArray(), reader.ReadArrayOfObjectPath().Select(p => p.ToString()).ToArray());
            }).ConfigureAwait(false);
        if (locked.Length == 0)
        {
            return unlocked;
        }

        return [.. unlocked, .. await UnlockAsync(locked).ConfigureAwait(false)];
    }

    // Unlocking may need the user: the secret store then shows its own prompt.
    private async Task<string[]> UnlockAsync(string[] objects)
    {
        var (unlocked, prompt) = await CallAsync(
            ServicePath,
            ServiceInterface,
            "Unlock",
            "ao",
            w => w.WriteArray(objects.Select(o => new ObjectPath(o)).ToArray()),
            message =>
            {
                var reader = message.GetBodyReader();
                return (reader.ReadArrayOfObjectPath().Select(p => p.ToString()).ToArray(), reader.ReadObjectPathAsString());
            }).ConfigureAwait(false);
        if (prompt == NoObject)
        {
            return unlocked;
        }

        var answer = await PromptAsync(prompt).ConfigureAwait(false);
        return answer.Dismissed ? [] : answer.Result.GetArray<ObjectPath>().Select(p => p.ToString()).ToArray();
    }

    private Task<byte[]> GetSecretAsync(string item) =>
        CallAsync(item, ItemInterface, "GetSecret", "o", w => w.WriteObjectPath(_session), message =>
        {
            var reader = message.GetBodyReader();
            reader.AlignStruct();
            reader.ReadObjectPath();
            reader.ReadArrayOfByte();
            return reader.ReadArrayOfByte();
        });

    private Task<string> CreateItemAsync(string collection, string label, IReadOnlyDictionary<string, string> attributes, byte[] value) =>
        CallAsync(collection, CollectionInterface, "CreateItem", "a{sv}(oayays)b", writer =>
        {
            var properties = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("org.freedesktop.Secret.Item.Label");
            writer.WriteVariantString(label);
            writer.WriteDictionaryEntryStart();
            writer.WriteString("org.freedesktop.Secret.Item.Attributes");
            writer.WriteSignature("a{ss}");
            WriteAttributes(writer, attributes);
            writer.WriteDictionaryEnd(properties);

            writer.WriteStructureStart();
            writer.WriteObjectPath(_session);
            writer.WriteArray(Array.Empty<byte>());
            writer.WriteArray(value);
            writer.WriteString("text/plain; charset=utf8");

            writer.WriteBool(true);
        }, message =>
        {
            var reader = message.GetBodyReader();
            reader.ReadObjectPath();
            return reader.ReadObjectPathAsString();
        });

    // Runs a prompt of the secret store and waits for the user's answer.
    private async Task<(bool Dismissed, VariantValue Result)> PromptAsync(string prompt)
    {
        if (prompt == NoObject)
        {
            return (false, default);
        }

        var completed = new TaskCompletionSource<(bool Dismissed, VariantValue Result)>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var watch = await _bus.WatchSignalAsync<(bool Dismissed, VariantValue Result)>(
            ServiceName,
            prompt,
            PromptInterface,
            "Completed",
            (message, _) =>
            {
                var reader = message.GetBodyReader();
                var dismissed = reader.ReadBool();
                return (Dismissed: dismissed, Result: reader.ReadVariantValue());
            },
            notification =>
            {
                if (notification.HasValue)
                {
                    completed.TrySetResult(notification.Value);
                }
                else if (notification.IsCompletion)
                {
                    completed.TrySetException(notification.CompletionReason ?? new InvalidOperationException("the secret store went away during its prompt"));
                }
            },
            ObserverFlags.EmitOnConnectionClosed | ObserverFlags.EmitOnConnectionFailed,
            false).ConfigureAwait(false);
        await CallAsync(prompt, PromptInterface, "Prompt", "s", w => w.WriteString(""), _ => 0).ConfigureAwait(false);
        return await completed.Task.ConfigureAwait(false);
    }

    private Task<T> CallAsync<T>(string path, string @interface, string member, string? signature, Action<MessageWriter> write, Func<Message, T> read)
    {
        using var writer = _bus.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, path, @interface, member, signature);
        write(writer);
        return _bus.CallMethodAsync(writer.CreateMessage(), (message, _) => read(message));
    }

    private static string ReadObjectPath(Message message) => message.GetBodyReader().ReadObjectPathAsString();

    private static void WriteAttributes(MessageWriter writer, IReadOnlyDictionary<string, string> attributes)
    {
        var start = writer.WriteDictionaryStart();
        foreach (var (name, value) in attributes)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString(name);
            writer.WriteString(value);
        }

        writer.WriteDictionaryEnd(start);
    }
}
