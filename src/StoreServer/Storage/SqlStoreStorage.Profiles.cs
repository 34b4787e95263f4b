/*
 * Stores and reads the merchant profile of one account through the shared ExecuteAsync and
 * QueryAsync helpers, each call on its own connection. Saving is a single upsert on account_id:
 * the first save inserts, and a later one overwrites every other column, so callers pass the whole
 * profile and not just the changed fields.
 */
namespace Tallora.StoreServer.Storage;

/// <summary>Merchant profiles, one row per account.</summary>
internal sealed partial class SqlStoreStorage : IProfileStore
{
    /// <inheritdoc />
    public Task SaveProfileAsync(long accountId, ProfileRecord p, CancellationToken ct) =>
        ExecuteAsync(
            """
            INSERT INTO profiles (account_id, first_name, last_name, national_id, birthday, age, country, phone, store_name)
            VALUES (@account, @first, @last, @national, @birthday, @age, @country, @phone, @store)
            ON CONFLICT (account_id) DO UPDATE SET
                first_name = excluded.first_name, last_name = excluded.last_name, national_id = excluded.national_id,
                birthday = excluded.birthday, age = excluded.age, country = excluded.country,
                phone = excluded.phone, store_name = excluded.store_name
            """,
            ct,
            ("@account", accountId), ("@first", p.FirstName), ("@last", p.LastName), ("@national", p.NationalId),
            ("@birthday", p.Birthday), ("@age", p.Age), ("@country", p.Country), ("@phone", p.Phone), ("@store", p.StoreName));

    /// <inheritdoc />
    public async Task<ProfileRecord?> LoadProfileAsync(long accountId, CancellationToken ct)
    {
        // The reader indexes follow the order of the SELECT list, so age is index 4; moving a
        // column there means renumbering here.
        var rows = await QueryAsync(
            "SELECT first_name, last_name, national_id, birthday, age, country, phone, store_name FROM profiles WHERE account_id = @account",
            r => new ProfileRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetString(5), r.GetString(6), r.GetString(7)),
            ct,
            ("@account", accountId));
        // Null means the account has saved no profile yet.
        return rows.Count == 0 ? null : rows[0];
    }
}
