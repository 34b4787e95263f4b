/*
 * Sends the store server missing, oversized, non-numeric and malformed input and checks the exact
 * refusal, along with one field at the size limit that must be accepted. The tests sit in an
 * abstract class that takes a backend, and the sealed classes nested at its end run the same tests
 * once for each backend. Each test starts its own store and signs up "ann" before sending
 * anything, so no test depends on what another left behind. Two theories share the table of paths
 * and fields in Exchanges and fill the fields not under test from Valid.
 */
using System.Net;
using System.Text;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Server;

public abstract class BadInputTests(StoreBackend backend)
{

    /// <summary>
    /// Each row is a path with the fields its form must carry. Both theories walk the whole list,
    /// so a field belongs here only if leaving it out earns a 400; an optional one would fail the
    /// missing-field test. Spelling and case matter, since the replies quote the names ("user",
    /// "username" and "Username" all occur). The double slash is part of the path:
    /// "Tallora/login.php" takes "user" where "Tallora//login.php" takes "name".
    /// </summary>
    public static TheoryData<string, string[]> Exchanges() => new()
    {
        { "Tallora/login.php", ["user", "password"] },
        { "Tallora//login.php", ["name", "password"] },
        { "Tallora/register.php", ["user", "email", "password"] },
        { "Tallora//createAccount.php", ["name", "password", "email"] },
        { "Tallora//recoverPassword.php", ["email"] },
        { "Tallora//resetPassword.php", ["name", "password"] },
        { "Quenlo/loginphp/changepassword.php", ["username", "new_password"] },
        { "Tallora/userdata.php", ["user", "userName", "lastName", "BirthDay", "nationalID", "age", "country", "phoneNumber", "storeName"] },
        { "Tallora/tk.php", ["identity_id"] },
        { "Tallora/TurkishIdentityValidation.php", ["identity", "name", "surname", "year"] },
        { "Tallora/itemmanager.php", ["table_name", "name", "price", "stock"] },
        { "Tallora/loaditems.php", ["table_name"] },
        { "delete_product.php", ["table_name", "name"] },
        { "Scripts/checkcharacters.php", ["user"] },
        { "Scripts/deletecharacter.php", ["PlayerID"] },
        { "Scripts/createnewcharacter.php", ["Username", "charNumb", "name", "gender", "race", "faction", "role"] },
    };

    /// <summary>
    /// Gives a field a value that should not draw a refusal of its own, so that the reply is about
    /// the one field under test. "ann" and "ann_Items" match the account each test signs up. Fields
    /// without a case, such as "price", get "value", so the theories also rely on missing and
    /// overlong fields being reported before such a value is.
    /// </summary>
    private static string Valid(string field) => field switch
    {
        "email" => "ann@example.com",
        "BirthDay" => "1/1/1990",
        "age" or "charNumb" or "gender" or "PlayerID" or "year" => "1",
        "table_name" => "ann_Items",
        "name" or "user" or "username" or "Username" => "ann",
        _ => "value",
    };

    [SkippableTheory]
    [MemberData(nameof(Exchanges))]
    public async Task Each_missing_field_gets_a_plain_400_naming_it(string path, string[] fields)
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");

        // One store serves the whole row, and each pass leaves out a single field. For
        // "Tallora/register.php" that makes three posts: without "user", without "email" and
        // without "password".
        foreach (var missing in fields)
        {
            var reply = await app.PostAsync(path, [.. fields.Where(f => f != missing).Select(f => (f, Valid(f)))]);

            // A sign-in with neither "user" nor "name" is read as the "Login" screen's form.
            var named = path.EndsWith("login.php", StringComparison.Ordinal) && missing == "name" ? "user" : missing;
            // Status and body are compared as one tuple, so a failure shows both. The name in the
            // message must be the missing field and no other, which a bare status check would not
            // prove.
            Assert.Equal((HttpStatusCode.BadRequest, $"Missing field \"{named}\"."), (reply.Status, reply.Body));
            Assert.StartsWith("text/plain", reply.ContentType);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Exchanges))]
    public async Task Each_field_over_4_KiB_gets_a_plain_400(string path, string[] fields)
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");

        foreach (var big in fields)
        {
            // "ş" takes two bytes in UTF-8, so 2049 of them make 4098 bytes, just over 4096, while
            // a limit counted in characters would let them through. For "PlayerID" and "charNumb"
            // the value is not a number either, so the expected reply also fixes the order: length
            // is checked before the number is parsed.
            var reply = await app.PostAsync(path, [.. fields.Select(f => (f, f == big ? new string('ş', 2049) : Valid(f)))]);

            Assert.Equal((HttpStatusCode.BadRequest, $"Field \"{big}\" is longer than 4096 bytes."), (reply.Status, reply.Body));
        }
    }

    [SkippableFact]
    public async Task A_field_of_exactly_4_KiB_is_accepted_and_kept()
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");
        // 2048 two-byte letters are exactly 4096 bytes, the largest value allowed. Together with
        // the 4098 bytes refused above, this pins the limit from both sides.
        var name = new string('ş', 2048);

        var saved = await app.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", name), ("price", "1"), ("stock", "1"));

        Assert.Equal("Product added.", saved.Body);
        // Reading the product back shows that the name was stored whole, neither cut short nor
        // garbled on its way through the database. Single also fails if the save produced more
        // than one product.
        Assert.Equal(name, Catalogue.Parse((await app.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body).Single().Name);
    }

    /// <summary>
    /// The empty string must be treated as a bad number, not as a missing field. The long run of
    /// nines consists of digits only but exceeds the range of a 64-bit integer, so overflow has to
    /// end in the same refusal as letters do.
    /// </summary>
    [SkippableTheory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("")]
    [InlineData("99999999999999999999999")]
    [InlineData("1; DROP TABLE characters")]
    public async Task A_non_numeric_PlayerID_gets_a_plain_400(string playerId)
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");

        var reply = await app.PostAsync("Scripts/deletecharacter.php", ("PlayerID", playerId));

        Assert.Equal((HttpStatusCode.BadRequest, "PlayerID must be a number."), (reply.Status, reply.Body));
    }

    [SkippableTheory]
    [InlineData("charNumb", "many", "charNumb must be a number.")]
    [InlineData("gender", "female", "gender must be a number.")]
    public async Task Non_numeric_character_numbers_get_a_plain_400(string field, string value, string refusal)
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");
        string[] names = ["Username", "charNumb", "name", "gender", "race", "faction", "role"];
        var values = new Dictionary<string, string> { ["Username"] = "ann", ["charNumb"] = "0", ["name"] = "Aria", ["gender"] = "1", ["race"] = "Human", ["faction"] = "Faction 1", ["role"] = "Mage" };
        // Overwrites one entry of an otherwise acceptable form, so the refusal can only come from
        // that field.
        values[field] = value;

        // The fields are posted in the order of the names array, because a Dictionary promises no
        // order of enumeration.
        var reply = await app.PostAsync("Scripts/createnewcharacter.php", [.. names.Select(n => (n, values[n]))]);

        Assert.Equal((HttpStatusCode.BadRequest, refusal), (reply.Status, reply.Body));
    }

    [SkippableFact]
    public async Task Malformed_requests_get_4xx_replies_and_never_a_500_or_a_stack_trace()
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");

        // The JSON holds a "user", but the server reads form fields, so the expected answer is the
        // one for a form without that field.
        var json = await app.SendAsync(new HttpRequestMessage(HttpMethod.Post, "Tallora/login.php")
        {
            Content = new StringContent("{\"user\":\"ann\",\"password\":\"x\"}", Encoding.UTF8, "application/json"),
        });
        var repeated = await app.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"), ("table_name", "bob_Items"));
        // The content type carries no boundary parameter, and without one a multipart body cannot
        // be split into parts.
        var broken = await app.SendAsync(new HttpRequestMessage(HttpMethod.Post, "Tallora/loaditems.php")
        {
            Content = new StringContent("--x\r\nnot really multipart", Encoding.UTF8, "multipart/form-data"),
        });
        // With "Expect: 100-continue" the client waits for the server's verdict before sending the body, so the 413 arrives
        // instead of a broken pipe from a server that has stopped reading.
        var tooLarge = new HttpRequestMessage(HttpMethod.Post, "Tallora/tk.php")
        {
            Content = new FormUrlEncodedContent([new("identity_id", "1"), new("padding", new string('x', 2 << 20))]),
        };
        tooLarge.Headers.ExpectContinue = true;
        var huge = await app.SendAsync(tooLarge);
        var noQuery = await app.GetAsync("Tallora/loaduserdata.php");

        Assert.Equal((HttpStatusCode.BadRequest, "Missing field \"user\"."), (json.Status, json.Body));
        Assert.Equal((HttpStatusCode.BadRequest, "Field \"table_name\" is given more than once."), (repeated.Status, repeated.Body));
        Assert.Equal(HttpStatusCode.BadRequest, broken.Status);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.Status);
        Assert.Equal((HttpStatusCode.BadRequest, "Missing field \"user\"."), (noQuery.Status, noQuery.Body));
        // Three spaces and "at" begin each frame of a .NET stack trace, so this catches a trace
        // leaking into any of the five replies.
        Assert.All(new[] { json, repeated, broken, huge, noQuery }, r => Assert.DoesNotContain("   at ", r.Body));
        // A fault could be logged even when the client gets a 4xx, so the log is checked as well,
        // after all the requests are done.
        Assert.DoesNotContain(store.Log.Lines, line => line.StartsWith("Error", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task A_NUL_in_the_shop_pages_query_gets_its_404_page_and_no_fault()
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");
        await app.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", "Tea"), ("price", "1"), ("stock", "1"));

        // "%00" decodes to a NUL after "Tea". The product "Tea" was saved just before, so a server
        // that dropped the NUL would find it and answer with its page instead of the 404.
        var page = await app.GetAsync("Tallora/shop.html?table_name=ann_Items&product_name=Tea%00");

        // PostgreSQL cannot hold a NUL in text: without the check this was a 500 and a logged fault there.
        Assert.Equal(HttpStatusCode.NotFound, page.Status);
        Assert.Contains("Product not found", page.Body);
    }

    /// <summary>
    /// The abstract base is not run by itself; xUnit runs the inherited tests through each sealed
    /// subclass. A new backend therefore needs only another class like this one.
    /// </summary>
    public sealed class OnSqlite() : BadInputTests(StoreBackend.Sqlite);

    /// <summary>
    /// The trait lets a test run select or leave out the tests that need PostgreSQL.
    /// </summary>
    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : BadInputTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : BadInputTests(StoreBackend.RestoredSqlite);

    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : BadInputTests(StoreBackend.RestoredPostgres);
}
