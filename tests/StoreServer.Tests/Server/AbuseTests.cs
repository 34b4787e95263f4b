/*
 * Sends a long list of hostile requests to one endpoint at a time and checks both the replies and
 * the data of an uninvolved merchant. Each case starts its own store, fills in bob's data and
 * takes a snapshot of it, then signs ann up and lets her send malformed, oversized, injected and
 * foreign values. Afterwards the snapshot must be unchanged, bob's password must still work and
 * the server log must hold no error. A second test covers parallel failed sign-ins, and the nested
 * classes at the end run everything once per backend.
 */
using System.Net;
using System.Text;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Server;

/// <summary>
/// Every endpoint under hostile input from a signed-in merchant (and from no session at all): each
/// answer is a 4xx or a plain refusal, never a 500, a stack trace or a database error, and the
/// other merchant's profile, products, characters and password are as they were.
/// </summary>
public abstract class AbuseTests(StoreBackend backend, Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Failed sign-ins lock a user name per client address. The two merchants need different
    /// addresses, or the tries on bob's name would lock bob out as well and the final sign-in would
    /// fail.
    /// </summary>
    private static readonly IPAddress AttackerAddress = IPAddress.Parse("127.0.0.2");
    private static readonly IPAddress VictimAddress = IPAddress.Parse("127.0.0.3");

    /// <summary>
    /// The strings try different places in a statement: inside single quotes, inside double quotes,
    /// in a LIKE pattern, and after a bare number with no quotes at all.
    /// </summary>
    private static readonly string[] Sql =
    [
        "' OR '1'='1",
        "bob'; DROP TABLE products; --",
        "\"; DELETE FROM users WHERE \"\"=\"",
        "ann_Items' UNION SELECT password_hash, 1, 1, 1 FROM users --",
        "%' OR name LIKE '%",
        "1; UPDATE characters SET owner = 'ann'",
    ];

    // With a NUL (the form reader refuses the whole form) and without (the values reach the handlers and the database).
    private static readonly string[] Controls = ["\0\u0001\b\t\r\n\u001b[2J\u007f\u0085\u2028", "\u0001\b\t\r\n\u001b[2J\u007f\u0085\u2028"];

    /// <summary>The endpoints, each with the fields it reads (a GET endpoint reads them from the query).</summary>
    public static TheoryData<string, string, string[]> Endpoints() => new()
    {
        { "POST", "Tallora/login.php", ["user", "password"] },
        { "POST", "Tallora//login.php", ["name", "password"] },
        { "POST", "Tallora/register.php", ["user", "email", "password"] },
        { "POST", "Tallora//createAccount.php", ["name", "password", "email"] },
        { "POST", "Tallora//recoverPassword.php", ["email"] },
        { "POST", "Tallora//resetPassword.php", ["name", "password"] },
        { "POST", "Tallora/recoverpassword.php", ["email"] },
        { "POST", "Tallora/recoverpassword.php", ["token", "password", "confirm"] },
        { "GET", "Tallora/recoverpassword.php", ["token"] },
        { "GET", "Tallora/activate.php", ["token"] },
        { "POST", "Quenlo/loginphp/changepassword.php", ["username", "new_password"] },
        { "POST", "Tallora/logout.php", [] },
        { "POST", "Tallora/userdata.php", ["user", "userName", "lastName", "BirthDay", "nationalID", "age", "country", "phoneNumber", "storeName"] },
        { "GET", "Tallora/loaduserdata.php", ["user"] },
        { "POST", "Tallora/tk.php", ["identity_id"] },
        { "POST", "Tallora/TurkishIdentityValidation.php", ["identity", "name", "surname", "year"] },
        { "POST", "Tallora/itemmanager.php", ["table_name", "name", "price", "stock"] },
        { "POST", "Tallora/loaditems.php", ["table_name"] },
        { "POST", "delete_product.php", ["table_name", "name"] },
        { "GET", "Tallora/shop.html", ["table_name", "product_name"] },
        { "POST", "Scripts/checkcharacters.php", ["user"] },
        { "POST", "Scripts/deletecharacter.php", ["PlayerID"] },
        { "POST", "Scripts/createnewcharacter.php", ["Username", "charNumb", "name", "gender", "race", "faction", "role"] },
        { "POST", "Service/KPSPublic.asmx", ["TCKimlikNo", "Ad", "Soyad", "DogumYili"] },
    };

    [SkippableTheory]
    [MemberData(nameof(Endpoints))]
    public async Task Hostile_input_gets_a_4xx_or_a_plain_refusal_and_leaves_the_other_merchant_alone(string method, string path, string[] fields)
    {
        // The per-address sign-in limit is raised so that requests reach the handlers and are not
        // turned away early. Tallora/login.php alone gets 27 tries from one address: 12 for user,
        // 11 for password and 4 for the whole request.
        await using var store = await TestStore.StartAsync(backend, signInsPerMinute: 10_000);
        var victim = store.NewClient(VictimAddress);
        // Bob's data must be complete before the snapshot, and the snapshot taken before the first
        // hostile request, since it is the yardstick at the end.
        int victimCharacter = await FillVictimAsync(victim);
        var before = await SnapshotAsync(victim);
        var attacker = store.NewClient(AttackerAddress);
        await attacker.SignUpAsync("ann");
        var anonymous = store.NewClient(AttackerAddress);

        // Gives an acceptable value for a field, so that a try differs from a normal request in
        // one place only. The arm for a character's name must stay above the general name arm,
        // because the first match wins: on Scripts/createnewcharacter.php the name is "Annika",
        // elsewhere it is "ann".
        string Valid(string field) => field switch
        {
            "email" => "ann@example.com",
            "BirthDay" => "1/1/1990",
            "age" or "charNumb" or "gender" or "year" or "DogumYili" => "1",
            "PlayerID" => "1",
            "identity" or "identity_id" or "TCKimlikNo" => "10000000146",
            "table_name" => "ann_Items",
            "name" when path.Contains("character", StringComparison.Ordinal) => "Annika",
            "name" or "user" or "username" or "Username" => "ann",
            "race" => "Human",
            "faction" => "Faction 1",
            "role" => "Mage",
            "password" or "new_password" or "confirm" => StoreClient.Password,
            _ => "value",
        };
        // Gives the value that points at bob's data, or null where the field names nobody, in
        // which case no such try is made. A name counts only on the sign-in and password paths; on
        // Tallora/itemmanager.php it is a product name and yields null.
        string? Victims(string field) => field switch
        {
            "table_name" => "bob_Items",
            "user" or "username" or "Username" => "bob",
            "name" when path.EndsWith("Password.php", StringComparison.Ordinal) || path.EndsWith("login.php", StringComparison.Ordinal) => "bob",
            "PlayerID" => victimCharacter.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => null,
        };

        // Each try holds a function that builds its request, not the request itself, since an
        // HttpRequestMessage can be sent only once and is best made just before sending.
        var tries = new List<(string What, StoreClient Client, Func<HttpRequestMessage> Request)>();
        void Add(string what, IEnumerable<(string, string)> values, StoreClient? client = null) =>
            tries.Add((what, client ?? attacker, () => Request(method, path, values.ToArray())));
        (string, string)[] With(string field, string value) => fields.Select(f => (f, f == field ? value : Valid(f))).ToArray();

        foreach (var field in fields)
        {
            foreach (var sql in Sql) Add($"SQL in {field}: {sql}", With(field, sql));
            // The other fields keep ann's own values, so this mixes her identity with one
            // reference to bob.
            if (Victims(field) is { } theirs) Add($"the other merchant's {field}", With(field, theirs));
            foreach (var controls in Controls) Add($"control characters in {field}: {Uri.EscapeDataString(controls)}", With(field, controls));
            // The field is left out entirely, which is a different case from sending it empty.
            Add($"missing {field}", fields.Where(f => f != field).Select(f => (f, Valid(f))));
            // The second value is bob's where there is one, for example table_name=ann_Items
            // followed later by table_name=bob_Items. Code that checked one value and used the
            // other would show up in the snapshot.
            Add($"{field} twice", fields.Select(f => (f, Valid(f))).Append((field, Victims(field) ?? Valid(field))));
            // The bytes are already percent-encoded, so this goes to RawRequest directly. Request
            // would escape the percent signs to %25 and the server would receive harmless text.
            tries.Add(($"invalid UTF-8 in {field}", attacker, () => RawRequest(method, path,
                string.Join("&", fields.Select(f => f + "=" + (f == field ? "%FF%FE%C3%28%ED%A0%80" : Uri.EscapeDataString(Valid(f))))))));
        }
        // This client shares ann's address but has no cookie, and its values are all valid, so
        // only the missing session is tested.
        Add("no session", fields.Select(f => (f, Valid(f))), anonymous);
        Add("no field at all", []);
        tries.Add(("raw bytes that are not UTF-8", attacker, () => RawBytes(method, path, [0xFF, 0xFE, 0x3D, 0xC3, 0x28, 0x26, 0x80])));
        tries.Add(("a body of 1 MiB + 1", attacker, () => Oversized(method, path)));

        // The tries run one after another on the same session, so each meets whatever the earlier
        // ones changed in ann's account.
        foreach (var (what, client, request) in tries)
        {
            var reply = await client.SendAsync(request());
            // The registry stand-in speaks SOAP 1.1, whose refusals are a client fault under status 500.
            bool soapRefusal = reply.Code == 500 && reply.Body.Contains("<faultcode>soap:Client</faultcode>", StringComparison.Ordinal);
            // A status of 500 passes only together with the SOAP client fault in the body; a bare
            // 500 fails on every path.
            Assert.True(reply.Code < 500 || soapRefusal, $"{what}: {reply.Code} {reply.Body}");
            // Lines of a .NET stack trace begin with this indented "at".
            Assert.DoesNotContain("   at ", reply.Body);
            Assert.DoesNotContain("Exception", reply.Body);
            Assert.DoesNotContain("SQLite", reply.Body, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("syntax", reply.Body, StringComparison.OrdinalIgnoreCase);
            // One of the SQL strings contains this column name, so a reply that repeats that input
            // fails here as well as one that leaks the column.
            Assert.DoesNotContain("password_hash", reply.Body);
        }
        output.WriteLine($"{method} {path}: {tries.Count} hostile requests");

        // The snapshot is read again through bob's first session, so the comparison also fails if
        // that session no longer works.
        Assert.Equal(before, await SnapshotAsync(victim));
        // The other merchant's password still works, from her own address, whatever was tried on her name.
        await store.NewClient(VictimAddress).SignInAsync("bob");
        // Catches a failure that was logged as an error while the client got a polite reply.
        Assert.DoesNotContain(store.Log.Lines, line => line.StartsWith("Error", StringComparison.Ordinal));
    }

    /// <summary>
    /// The lock begins at the fifth failure: after 4 the right password still works, after 5 it is
    /// refused. If one of 5 parallel failures were lost, the count would stop at 4 and the sign-in
    /// below would succeed.
    /// </summary>
    [SkippableTheory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(12, true)]
    public async Task Parallel_failed_sign_ins_count_each_one_and_lock_only_that_address(int parallel, bool locked)
    {
        await using var store = await TestStore.StartAsync(backend, signInsPerMinute: 10_000);
        await store.NewClient(VictimAddress).SignUpAsync("bob");
        // Every guess has its own client but all share one address, so they add up to one count.
        var guesses = Enumerable.Range(0, parallel).Select(_ => store.NewClient(AttackerAddress)).ToList();

        var replies = await Task.WhenAll(guesses.Select((g, i) => g.PostAsync("Tallora/login.php", ("user", "bob"), ("password", "guess" + i))));

        // Either message is accepted, because timing decides which guesses arrive after the lock
        // has closed.
        Assert.All(replies, r => Assert.Contains(r.Body, new[] { "Wrong user name or password.", "Too many failed sign-ins for this user name. Please try again later." }));
        // Sent only once all guesses are answered, with the correct password, so the result
        // depends on the lock alone.
        var right = await store.NewClient(AttackerAddress).PostAsync("Tallora/login.php", ("user", "bob"), ("password", StoreClient.Password));
        Assert.Equal(locked ? "Too many failed sign-ins for this user name. Please try again later." : "Successfully logged in! \n Loading...", right.Body);
        // The merchant's own address is not locked out by a stranger's guesses.
        await store.NewClient(VictimAddress).SignInAsync("bob");
    }

    // The other merchant: a profile, two products and a character; returns the character's PlayerID.
    private static async Task<int> FillVictimAsync(StoreClient bob)
    {
        // Signing up comes first because the calls below need bob's session. Each reply is
        // checked, so that a failed setup stops the test here and does not leave an empty snapshot
        // that trivially stays the same.
        await bob.SignUpAsync("bob");
        Assert.Equal("Profile saved.", (await bob.PostAsync("Tallora/userdata.php", ("user", "bob"), ("userName", "Bob"), ("lastName", "Kaya"),
            ("BirthDay", "2/3/1980"), ("nationalID", "10000000146"), ("age", "44"), ("country", "Turkey"), ("phoneNumber", "555"), ("storeName", "Bob's"))).Body);
        foreach (var name in new[] { "Tea", "Coffee" })
            Assert.Equal("Product added.", (await bob.PostAsync("Tallora/itemmanager.php", ("table_name", "bob_Items"), ("name", name), ("price", "1"), ("stock", "2"))).Body);
        Assert.Equal("Character created!", (await bob.PostAsync("Scripts/createnewcharacter.php", ("Username", "bob"), ("charNumb", "0"), ("name", "Bobcat"),
            ("gender", "0"), ("race", "Human"), ("faction", "Faction 1"), ("role", "Warrior"))).Body);
        var list = (await bob.PostAsync("Scripts/checkcharacters.php", ("user", "bob"))).Body;
        // The id stands between the first three characters of the list and the first bar: from
        // "abc17|" the slice takes "17". A list without a bar makes the slice throw, which ends
        // the test during setup.
        return int.Parse(list[3..list.IndexOf('|')], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Joins bob's profile, products and characters into one text, so that a single comparison
    /// covers all three. The password does not appear in these replies, which is why the test signs
    /// in separately to check it.
    /// </summary>
    private static async Task<string> SnapshotAsync(StoreClient bob) => string.Join("\n",
        (await bob.GetAsync("Tallora/loaduserdata.php?user=bob")).Body,
        (await bob.PostAsync("Tallora/loaditems.php", ("table_name", "bob_Items"))).Body,
        (await bob.PostAsync("Scripts/checkcharacters.php", ("user", "bob"))).Body);

    /// <summary>
    /// Encodes the names and values and picks the form of the request: a SOAP envelope for the
    /// registry path, otherwise a query or a form body.
    /// </summary>
    private static HttpRequestMessage Request(string method, string path, (string Name, string Value)[] values)
    {
        if (path == "Service/KPSPublic.asmx") return Soap(values);
        var encoded = string.Join("&", values.Select(v => Uri.EscapeDataString(v.Name) + "=" + Uri.EscapeDataString(v.Value)));
        return RawRequest(method, path, encoded);
    }

    /// <summary>
    /// Expects text that is percent-encoded already and adds no escaping. The ASCII encoding would
    /// replace any other character with a question mark.
    /// </summary>
    private static HttpRequestMessage RawRequest(string method, string path, string encoded) =>
        method == "GET"
            ? new HttpRequestMessage(HttpMethod.Get, path + "?" + encoded)
            : new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(encoded, Encoding.ASCII, "application/x-www-form-urlencoded") };

    private static HttpRequestMessage RawBytes(string method, string path, byte[] body)
    {
        if (method == "GET") return new HttpRequestMessage(HttpMethod.Get, path + "?" + Encoding.Latin1.GetString(body));
        var content = new ByteArrayContent(body);
        // A byte array carries no content type of its own, so the one that the endpoint expects is
        // set here; otherwise the request could be refused for its type before the bytes are read.
        content.Headers.TryAddWithoutValidation("Content-Type", path.EndsWith(".asmx", StringComparison.Ordinal)
            ? "text/xml; charset=utf-8" : "application/x-www-form-urlencoded");
        return new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
    }

    // With "Expect: 100-continue" the server can refuse before the body is sent, rather than reset a pipe it stopped reading.
    private static HttpRequestMessage Oversized(string method, string path)
    {
        // A GET endpoint is sent a POST here, since the test is about a body. The body is
        // 1,048,577 bytes long, one more than 1 MiB: 8 for "padding=" and 1,048,569 for the
        // filler.
        var request = new HttpRequestMessage(method == "GET" ? HttpMethod.Post : new HttpMethod(method), path)
        {
            Content = new ByteArrayContent(Encoding.ASCII.GetBytes("padding=" + new string('x', (1 << 20) + 1 - "padding=".Length))),
        };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");
        request.Headers.ExpectContinue = true;
        return request;
    }

    // The registry stand-in reads a SOAP envelope: the values go in its four elements, escaped or (for the raw tries) as they are.
    private static HttpRequestMessage Soap((string Name, string Value)[] values)
    {
        // Escape handles markup characters such as < and & but leaves control characters as they
        // are, so those tries produce XML that a parser must reject. The element names are not
        // escaped, as they come from the endpoint table.
        var elements = string.Concat(values.Select(v => $"<{v.Name}>{System.Security.SecurityElement.Escape(v.Value)}</{v.Name}>"));
        var body = "<?xml version=\"1.0\" encoding=\"utf-8\"?><soap:Envelope xmlns:soap=\"http://schemas.xmlsoap.org/soap/envelope/\"><soap:Body>"
            + $"<TCKimlikNoDogrula xmlns=\"http://tckimlik.nvi.gov.tr/WS\">{elements}</TCKimlikNoDogrula></soap:Body></soap:Envelope>";
        var content = new StringContent(body, Encoding.UTF8);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("text/xml") { CharSet = "utf-8" };
        var request = new HttpRequestMessage(HttpMethod.Post, "Service/KPSPublic.asmx") { Content = content };
        request.Headers.TryAddWithoutValidation("SOAPAction", "http://tckimlik.nvi.gov.tr/WS/TCKimlikNoDogrula");
        return request;
    }

    /// <summary>
    /// The test runner cannot create the abstract class, so the inherited tests run through these
    /// two subclasses, each of which passes its own backend.
    /// </summary>
    public sealed class OnSqlite(Xunit.Abstractions.ITestOutputHelper output) : AbuseTests(StoreBackend.Sqlite, output);

    /// <summary>
    /// The trait sits on this subclass alone, so a filter can leave out the PostgreSQL runs and
    /// keep the SQLite ones.
    /// </summary>
    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres(Xunit.Abstractions.ITestOutputHelper output) : AbuseTests(StoreBackend.Postgres, output);
}
