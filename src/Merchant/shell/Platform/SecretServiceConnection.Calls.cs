/*
 * Builds, sends and reads the D-Bus messages that find, unlock, read and create items in the
 * desktop secret store. Each call hands a body writer and a reply reader to Call, which sends
 * through Send and limits the wait through Bounded. HasServiceAsync and OpenSessionAsync take the
 * bus and the bound as arguments and need no instance; the instance methods share _bus and
 * CallBound. Reading and creating items also put _session in the message, so a session must be
 * open by then. Where the store answers with a prompt path, PromptAsync runs that prompt.
 */
using Tmds.DBus.Protocol;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>The D-Bus method calls behind <see cref="SecretServiceConnection"/>.</summary>
internal sealed partial class SecretServiceConnection
{
    /// <summary>
    /// True when the service already owns its name on the bus, or when the bus could start it on
    /// demand.
    /// </summary>
    private static async Task<bool> HasServiceAsync(DBusConnection bus, TimeSpan bound)
    {
        if (await CallBusAsync(bus, bound, "NameHasOwner", "s", (ref MessageWriter w) => w.WriteString(ServiceName), m => m.GetBodyReader().ReadBool()).ConfigureAwait(false))
        {
            return true;
        }

        // This call has no body: the signature is null and the writer writes nothing.
        var activatable = await CallBusAsync(bus, bound, "ListActivatableNames", null, (ref MessageWriter _) => { }, m => m.GetBodyReader().ReadArrayOfString()).ConfigureAwait(false);
        return activatable.Contains(ServiceName);
    }

    private static Task<T> CallBusAsync<T>(DBusConnection bus, TimeSpan bound, string member, string? signature, WriteBody write, Func<Message, T> read) =>
        Call(bus, bound, "org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", member, signature, write, read);

    private static Task<T> Call<T>(DBusConnection bus, TimeSpan bound, string destination, string path, string @interface, string member, string? signature,
        WriteBody write, Func<Message, T> read) =>
        Bounded(Send(bus, destination, path, @interface, member, signature, write, read), member, bound);

    // The writer is a ref struct whose position lives in the struct itself: the body writers
    // take it by reference, or their writes would be lost from the message.
    private static Task<T> Send<T>(DBusConnection bus, string destination, string path, string @interface, string member, string? signature, WriteBody write, Func<Message, T> read)
    {
        var writer = bus.GetMessageWriter();
        try
        {
            // The signature declares the types of the body, so the delegate must write exactly
            // those values in that order.
            writer.WriteMethodCallHeader(destination, path, @interface, member, signature);
            write(ref writer);
            // The reply is turned into a value inside the callback, so callers of Send never hold
            // the message itself.
            return bus.CallMethodAsync(writer.CreateMessage(), (message, _) => read(message));
        }
        finally
        {
            writer.Dispose();
        }
    }

    // A reply that does not come within the bound fails the call; a late reply is then dropped.
    private static async Task<T> Bounded<T>(Task<T> call, string what, TimeSpan bound)
    {
        try
        {
            // Only the waiting ends at the bound; the request is not withdrawn, so the service may
            // still carry it out after the caller has seen a failure.
            return await call.WaitAsync(bound).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException(NoAnswer(what, bound));
        }
    }

    private static async Task Bounded(Task call, string what, TimeSpan bound)
    {
        try
        {
            await call.WaitAsync(bound).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException(NoAnswer(what, bound));
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same everywhere: 1,500 ms reads "1.5 s"
    /// and 10 s reads "10 s".
    /// </summary>
    private static string NoAnswer(string what, TimeSpan bound) =>
        $"no answer to {what} within {bound.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s";

    private static Task<string> OpenSessionAsync(DBusConnection bus, TimeSpan bound) =>
        Call(bus, bound, ServiceName, ServicePath, ServiceInterface, "OpenSession", "sv", (ref MessageWriter w) =>
        {
            w.WriteString("plain");
            w.WriteVariantString("");
        }, message =>
        {
            var reader = message.GetBodyReader();
            // The reply holds a variant before the session path; the reader only moves forward, so
            // the variant is read and dropped first.
            reader.ReadVariantValue();
            return reader.ReadObjectPathAsString();
        });

    private Task<string> ReadDefaultCollectionAsync() =>
        CallAsync(ServicePath, ServiceInterface, "ReadAlias", "s", (ref MessageWriter w) => w.WriteString("default"), ReadObjectPath);

    // The matching items, unlocked. A locked item that the user would not (or could not) unlock is
    // a failure when every match is needed (deleting), or when no unlocked match is left to read:
    // "nothing found" would be a false answer then.
    private async Task<string[]> UnlockedItemsAsync(IReadOnlyDictionary<string, string> attributes, bool all)
    {
        var (unlocked, locked) = await CallAsync(
            ServicePath,
            ServiceInterface,
            "SearchItems",
            "a{ss}",
            (ref MessageWriter w) => WriteAttributes(ref w, attributes),
            message =>
            {
                var reader = message.GetBodyReader();
                // The reply lists unlocked matches first and locked ones second; swapping the two
                // reads would swap their meaning.
                return (reader.ReadArrayOfObjectPath().Select(p => p.ToString()).ToArray(), reader.ReadArrayOfObjectPath().Select(p => p.ToString()).ToArray());
            }).ConfigureAwait(false);
        if (locked.Length == 0)
        {
            return unlocked;
        }

        var opened = await UnlockAsync(locked).ConfigureAwait(false);
        // With one match unlocked and two that stay locked, a read (all is false) goes on with the
        // one, while a deletion (all is true) fails.
        if (opened.Length < locked.Length && (all || unlocked.Length + opened.Length == 0))
        {
            throw new InvalidOperationException("the keyring that holds it stays locked");
        }

        return [.. unlocked, .. opened];
    }

    // Unlocking may need the user: the secret store then shows its own prompt.
    private async Task<string[]> UnlockAsync(string[] objects)
    {
        var (unlocked, prompt) = await CallAsync(
            ServicePath,
            ServiceInterface,
            "Unlock",
            "ao",
            (ref MessageWriter w) => w.WriteArray(objects.Select(o => new ObjectPath(o)).ToArray()),
            message =>
            {
                var reader = message.GetBodyReader();
                return (reader.ReadArrayOfObjectPath().Select(p => p.ToString()).ToArray(), reader.ReadObjectPathAsString());
            }).ConfigureAwait(false);
        // Without a prompt the reply's own list is final, and it may be shorter than what was
        // asked for.
        if (prompt == NoObject)
        {
            return unlocked;
        }

        var answer = await PromptAsync(prompt).ConfigureAwait(false);
        // After a prompt the paths come from its result, not from the first reply. A dismissed
        // prompt gives an empty list, which UnlockedItemsAsync counts as nothing opened.
        return answer.Dismissed ? [] : answer.Result.GetArray<ObjectPath>().Select(p => p.ToString()).ToArray();
    }

    private Task<byte[]> GetSecretAsync(string item) =>
        CallAsync(item, ItemInterface, "GetSecret", "o", (ref MessageWriter w) => w.WriteObjectPath(_session), message =>
        {
            // The secret is a struct of session path, parameters, value and content type. The
            // first two are read only to reach the value, and the content type is left unread.
            var reader = message.GetBodyReader();
            reader.AlignStruct();
            reader.ReadObjectPath();
            reader.ReadArrayOfByte();
            return reader.ReadArrayOfByte();
        });

    /// <summary>
    /// Returns the path of the prompt that creation may need, not the path of the item; PromptAsync
    /// accepts it even when it is NoObject.
    /// </summary>
    private Task<string> CreateItemAsync(string collection, string label, IReadOnlyDictionary<string, string> attributes, byte[] value) =>
        CallAsync(collection, CollectionInterface, "CreateItem", "a{sv}(oayays)b", (ref MessageWriter writer) =>
        {
            var properties = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("org.freedesktop.Secret.Item.Label");
            writer.WriteVariantString(label);
            writer.WriteDictionaryEntryStart();
            writer.WriteString("org.freedesktop.Secret.Item.Attributes");
            // A variant carries its signature ahead of its value. WriteVariantString does this
            // itself, but for a dictionary it has to be written by hand.
            writer.WriteSignature("a{ss}");
            WriteAttributes(ref writer, attributes);
            writer.WriteDictionaryEnd(properties);

            writer.WriteStructureStart();
            writer.WriteObjectPath(_session);
            writer.WriteArray(Array.Empty<byte>());
            writer.WriteArray(value);
            writer.WriteString("text/plain; charset=utf8");

            // The replace flag: an item with the same attributes is overwritten instead of a
            // second one being added.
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
        // No prompt needed counts as not dismissed; Result is then a default value with nothing to
        // read in it.
        if (prompt == NoObject)
        {
            return (false, default);
        }

        // Continuations run asynchronously so that the code awaiting the answer does not run
        // inside the signal handler.
        var completed = new TaskCompletionSource<(bool Dismissed, VariantValue Result)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The watch must be in place before Prompt is called, or a quick answer could be signalled
        // unseen. Disposing it on leaving ends the subscription, also when the call fails.
        using var watch = await Bounded(_bus.WatchSignalAsync<(bool Dismissed, VariantValue Result)>(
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
                    // The observer flags report a closed or failed connection here; without that,
                    // the unbounded wait below would never end.
                    completed.TrySetException(notification.CompletionReason ?? new InvalidOperationException("the secret store went away during its prompt"));
                }
            },
            ObserverFlags.EmitOnConnectionClosed | ObserverFlags.EmitOnConnectionFailed,
            false).AsTask(), "AddMatch", CallBound).ConfigureAwait(false);
        // The bound covers only the store's acknowledgement of the request; the user's answer
        // arrives separately, as the Completed signal.
        await CallAsync(prompt, PromptInterface, "Prompt", "s", (ref MessageWriter w) => w.WriteString(""), _ => 0).ConfigureAwait(false);
        // The user's answer: no bound, however long they take.
        return await completed.Task.ConfigureAwait(false);
    }

    private Task<T> CallAsync<T>(string path, string @interface, string member, string? signature, WriteBody write, Func<Message, T> read) =>
        Call(_bus, CallBound, ServiceName, path, @interface, member, signature, write, read);

    /// <summary>
    /// A delegate type of its own, because Action cannot take its argument by reference.
    /// </summary>
    private delegate void WriteBody(ref MessageWriter writer);

    private static string ReadObjectPath(Message message) => message.GetBodyReader().ReadObjectPathAsString();

    private static void WriteAttributes(ref MessageWriter writer, IReadOnlyDictionary<string, string> attributes)
    {
        // The start position is handed back to WriteDictionaryEnd, which needs it to complete the
        // dictionary once its entries are written.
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
