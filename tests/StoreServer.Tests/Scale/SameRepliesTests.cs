/*
 * Plays one fixed script of requests against a fresh SQLite store and a fresh PostgreSQL store,
 * and compares the two transcripts entry by entry. TranscriptAsync sends the requests strictly one
 * after another through the clients of ann and bob, and Show turns each reply into one text entry.
 * The script depends on its order: later requests use accounts, products and character numbers
 * that earlier ones made, so a step inserted in the middle can change what the following ones
 * test.
 */
using System.Text.RegularExpressions;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Scale;

/// <summary>The client cannot tell the backends apart: one session of every exchange gets the same bytes from both.</summary>
[Trait("Backend", "PostgreSQL")]
public sealed partial class SameRepliesTests
{
    [SkippableFact]
    public async Task Every_exchange_answers_byte_for_byte_alike_on_sqlite_and_postgresql()
    {
        var onSqlite = await TranscriptAsync(StoreBackend.Sqlite);
        var onPostgres = await TranscriptAsync(StoreBackend.Postgres);

        Assert.Equal(onSqlite.Count, onPostgres.Count);
        // Going entry by entry makes a failure show the one exchange that differs, with its path,
        // instead of two long lists.
        for (var i = 0; i < onSqlite.Count; i++)
        {
            Assert.Equal(onSqlite[i], onPostgres[i]);
        }
    }

    private static async Task<List<string>> TranscriptAsync(StoreBackend backend)
    {
        // One fixed clock for both, so cookie expiry dates agree too.
        await using var store = await TestStore.StartAsync(backend, clock: new ManualClock());
        var ann = store.NewClient();
        var bob = store.NewClient();
        var transcript = new List<string>();
        // The reply is awaited before it is added, and each call is awaited in turn, so the
        // transcript keeps the order of the script.
        async Task Post(StoreClient client, string path, params (string, string)[] fields) => transcript.Add(Show(path, await client.PostAsync(path, fields)));
        async Task Get(StoreClient client, string path) => transcript.Add(Show(path, await client.GetAsync(path)));
        (string, string)[] Character(string user, string name) =>
            [("Username", user), ("charNumb", "0"), ("name", name), ("gender", "1"), ("race", "Human"), ("faction", "Faction 2"), ("role", "Mage")];

        await Post(ann, "Tallora/register.php", ("user", "ann"), ("email", "ann@example.com"), ("password", "pw"));
        // The same registration again, so that the refusal of a taken name is compared too.
        await Post(ann, "Tallora/register.php", ("user", "ann"), ("email", "ann@example.com"), ("password", "pw"));
        await Post(bob, "Tallora//createAccount.php", ("name", "bob"), ("password", "pw2"), ("email", "bob@example.com"));
        await Post(ann, "Tallora/login.php", ("user", "ann"), ("password", "wrong"));
        await Post(ann, "Tallora/login.php", ("user", "ann"), ("password", "pw"));
        await Post(bob, "Tallora//login.php", ("name", "bob"), ("password", "pw2"));
        // The profile is read before it is saved, after it is saved, and then for another user,
        // which gives three different cases of one endpoint.
        await Get(ann, "Tallora/loaduserdata.php?user=ann");
        await Post(ann, "Tallora/userdata.php", ("user", "ann"), ("userName", "Ann"), ("lastName", "Lee"), ("BirthDay", "05/03/1990"), ("nationalID", "10000000146"),
            ("age", "34"), ("country", "Turkey"), ("phoneNumber", "555"), ("storeName", "Çay Evi"));
        await Get(ann, "Tallora/loaduserdata.php?user=ann");
        await Get(ann, "Tallora/loaduserdata.php?user=bob");
        // Tea comes twice with different prices, so both backends must treat a repeated product
        // name alike.
        foreach (var (name, price) in ((string, string)[])[("Tea", "12.5"), ("Coffee", "9"), ("Tea", "13"), ("Cake", "4")])
        {
            await Post(ann, "Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", name), ("price", price), ("stock", "40"));
        }

        await Post(ann, "delete_product.php", ("table_name", "ann_Items"), ("name", "Coffee"));
        // By now Coffee is gone, so this compares the answer for a product that does not exist.
        await Post(ann, "delete_product.php", ("table_name", "ann_Items"), ("name", "Coffee"));
        // Added after a deletion, Juice shows in the next listing which id and place a backend
        // gives to a product that follows a gap.
        await Post(ann, "Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", "Juice"), ("price", "3"), ("stock", "1"));
        await Post(ann, "Tallora/loaditems.php", ("table_name", "ann_Items"));
        await Post(ann, "Tallora/loaditems.php", ("table_name", "bob_Items"));
        await Get(ann, "Tallora/shop.html?table_name=ann_Items&product_name=Tea");
        await Get(ann, "Tallora/shop.html?table_name=ann_Items&product_name=Coffee");
        await Post(ann, "Scripts/checkcharacters.php", ("user", "ann"));
        // Seven creates cover two refusals: the second Aria repeats a name, and Fenn is a sixth
        // distinct name where an account may hold five.
        foreach (var name in (string[])["Aria", "Bren", "Aria", "Cato", "Dara", "Eska", "Fenn"])
        {
            await Post(ann, "Scripts/createnewcharacter.php", Character("ann", name));
        }

        await Post(bob, "Scripts/createnewcharacter.php", Character("bob", "Gora"));
        await Post(ann, "Scripts/checkcharacters.php", ("user", "ann"));
        // Numbered in order of creation without gaps, Bren is 2 and Gora, who belongs to bob, is
        // 6. A backend that spent a number on a refused create would shift the later ones, and the
        // replies from here on would differ.
        await Post(ann, "Scripts/deletecharacter.php", ("PlayerID", "2"));
        await Post(ann, "Scripts/deletecharacter.php", ("PlayerID", "6"));
        // Sent after the deletions, this shows whether a freed place can be filled again.
        await Post(ann, "Scripts/createnewcharacter.php", Character("ann", "Hale"));
        await Post(ann, "Scripts/checkcharacters.php", ("user", "ann"));
        await Post(bob, "Scripts/checkcharacters.php", ("user", "bob"));
        await Post(ann, "Tallora/tk.php", ("identity_id", "10000000146"));
        await Post(ann, "Tallora//recoverPassword.php", ("email", "ann@example.com"));
        await Post(ann, "Tallora//recoverPassword.php", ("email", "nobody@example.com"));
        // First ann tries to change the password of bob, then her own.
        await Post(ann, "Quenlo/loginphp/changepassword.php", ("username", "bob"), ("new_password", "x"));
        await Post(ann, "Quenlo/loginphp/changepassword.php", ("username", "ann"), ("new_password", "pw3"));
        await Post(bob, "Tallora//resetPassword.php", ("name", "bob"), ("password", "pw4"));
        // A new client has no cookie, so this is the reply to a request without a session; the
        // next one has a session but lacks the field.
        await Post(store.NewClient(), "Tallora/loaditems.php", ("table_name", "ann_Items"));
        await Post(ann, "Tallora/loaditems.php");
        return transcript;
    }

    // Status, headers and body; the date and the random session value are the only parts that may differ.
    private static string Show(string path, Reply reply) =>
        $"{path} {reply.Code} {string.Join("; ", reply.Headers.Where(h => h.Key is not ("Date" or "Set-Cookie")).Select(h => $"{h.Key}={h.Value}").Order(StringComparer.Ordinal))} "
        + $"{string.Join("; ", reply.SetCookies.Select(c => SessionValue().Replace(c, "tallora_session=…")))}\n{reply.Body}";

    /// <summary>
    /// The match ends before the first semicolon, so only the value is masked and the cookie's
    /// attributes, its expiry among them, are still compared.
    /// </summary>
    [GeneratedRegex("tallora_session=[^;]*")]
    private static partial Regex SessionValue();
}
