using Tallora.StoreServer.Http;
using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Accounts;

/// <summary>The signed-in account allowed to go on, or the refusal to send instead.</summary>
internal readonly record struct Access(AccountRecord? Account, AccessRefusal? Refusal);
