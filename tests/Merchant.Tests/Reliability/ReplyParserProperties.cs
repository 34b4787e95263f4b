/*
 * Drives the screens of a running merchant app against replies made up by Fuzz and compares the
 * outcome with a rule worked out from the reply as received. The screen tests start one cell, then
 * for each sample set the server's reply for one path, work the screen through the driver, wait
 * for its end, assert, and finish with Healthy. The cell and the static account fields outlive a
 * sample, so a sample first clears whatever its wait or assertion reads. Where a reply has
 * structure, the generator notes each well-formed reply with its source values; only those are
 * compared value by value. The GetData test calls the helper directly and needs no cell.
 */
using System.Globalization;
using Brindle;
using CsCheck;
using Tallora.Merchant.Catalogue;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Accounts;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Reliability;

/// <summary>
/// Every reply parser, fed random, separator-heavy and mutated replies through its own screen over
/// real HTTP: nothing escapes as an unexpected failure, frames keep running, and a valid reply
/// gives exactly what it says.
/// </summary>
[Collection(LoginScreenState.Name)]
public class ReplyParserProperties
{
    /// <summary>
    /// Letters and digits only, some of them outside ASCII, so a value takes several bytes in UTF-8
    /// but can never hold a separator.
    /// </summary>
    private static readonly Gen<string> Word = Gen.String[Gen.Char["abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZçşğüöıİ0123456789"], 1, 12];
    /// <summary>
    /// Adds spaces and punctuation but leaves out "|", "/" and "#", so a value cannot split a
    /// field. It may begin or end with a space, so the exact comparisons also catch trimming.
    /// </summary>
    private static readonly Gen<string> Text = Gen.String[Gen.Char["abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZçşğüöıİ0123456789 '&.,-+()"], 1, 20];

    [Fact]
    public async Task Account_window_sign_in_succeeds_exactly_when_the_reply_contains_true()
    {
        await using var cell = await Cell();
        // "true\nWelcome" counts as a success because the rule is that the word occurs, not that
        // it is the whole reply.
        Fuzz.Check(Fuzz.Replies(Gen.OneOf(Gen.Const("true"), Gen.Const("true\nWelcome"), Gen.Const("false"))), reply =>
        {
            cell.Server.Reply("Tallora//login.php", reply);
            // The settings last from sample to sample. A name left by an earlier success would end
            // the wait below at once and pass for a new sign-in.
            cell.App.Settings.Delete(SettingKeys.Username);
            cell.App.Open(ScreenNames.SignIn);
            var d = cell.App.Driver;
            d.Find("Card/SignInWindow/UserName").Require<TextField>().Text = "ayse";
            d.Find("Card/SignInWindow/Password").Require<TextField>().Text = "gizli-1";
            d.Click("Card/SignInWindow/SignInButton");
            // A success stores the name and a failure raises the notification. && binds tighter
            // than ||, so the notification is looked up only while the sign-in screen is open.
            cell.App.WaitFor(() => cell.App.Settings.Get(SettingKeys.Username) != null
                || d.ScreenName == ScreenNames.SignIn && d.Find("Notification").IsActiveInHierarchy, "the sign-in's end");
            // Both sides are booleans, so a wrong success fails as surely as a wrong refusal. The
            // match is case-sensitive: "True" must not sign in, while "untrue" must.
            Assert.Equal(Fuzz.AsReceived(reply).Contains("true", StringComparison.Ordinal), cell.App.Settings.Get(SettingKeys.Username) == "ayse");
            Healthy(cell);
        });
    }

    [Fact]
    public async Task Account_window_registration_succeeds_exactly_when_the_reply_contains_true()
    {
        await using var cell = await Cell();
        Fuzz.Check(Fuzz.Replies(Gen.OneOf(Gen.Const("true"), Gen.Const("false"))), reply =>
        {
            cell.Server.Reply("Tallora//createAccount.php", reply);
            cell.App.Open(ScreenNames.SignIn);
            var d = cell.App.Driver;
            d.Click("Card/SignInWindow/ToRegister");
            const string r = "Card/RegisterWindow/";
            d.Find(r + "UserName").Require<TextField>().Text = "ayse";
            d.Find(r + "Password").Require<TextField>().Text = "gizli-1";
            d.Find(r + "ConfirmPassword").Require<TextField>().Text = "gizli-1";
            d.Find(r + "Email").Require<TextField>().Text = "ayse@example.com";
            d.Find(r + "TermsOfUse").Require<Toggle>().IsOn = true;
            d.Click(r + "RegisterButton");
            // Both outcomes raise the notification, so its title is what tells them apart. The
            // wait relies on the reopened screen starting with the notification hidden.
            cell.App.WaitFor(() => d.Find("Notification").IsActiveInHierarchy, "the notification");
            Assert.Equal(Fuzz.AsReceived(reply).Contains("true", StringComparison.Ordinal) ? "Account Created" : "Error",
                d.TextOf("Notification/Card/Title"));
            Healthy(cell);
        });
    }

    [Fact]
    public async Task Login_shows_the_reply_as_it_came_and_signs_in_only_on_the_exact_text()
    {
        await using var cell = await Cell();
        // A successful login goes on to the character selection, which asks this script for its
        // list, so an answer must be in place before the first sample.
        cell.Server.Reply("Scripts/checkcharacters.php", "0");
        Fuzz.Check(Fuzz.Replies(Gen.Const(DatabaseInteractor.LoginSucceeded)), reply =>
        {
            // Account.user is static. Without the reset, a sample that is refused would still find
            // the "ayse" of an earlier success.
            Account.ResetValues();
            DatabaseInteractor.Luser = "";
            cell.Server.Reply("Tallora/login.php", reply);
            cell.App.Open(ScreenNames.Login);
            var d = cell.App.Driver;
            d.Find("LoginCard/LuserText").Require<TextField>().Text = "ayse";
            d.Find("LoginCard/LpasswordText").Require<TextField>().Text = "gizli-1";
            d.Click("LoginCard/LoginButton");
            var received = Fuzz.AsReceived(reply);
            // The whole text must match, unlike the sign-in of the account window: the success
            // text with one more character is only a message.
            bool signs = received == DatabaseInteractor.LoginSucceeded;
            // The two outcomes end differently. A success leaves this screen, so its message panel
            // is read only when a refusal is expected.
            cell.App.WaitFor(() => signs ? d.ScreenName == ScreenNames.CharacterSelection
                : d.TextOf("MessagePanel/MessageTX") != Message.ProcessingRequest, "the reply");
            Assert.Equal(signs ? "ayse" : null, Account.user);
            if (!signs) Assert.Equal(received, d.TextOf("MessagePanel/MessageTX"));
            Healthy(cell);
        });
    }

    [Fact]
    public async Task Login_registration_stays_only_when_the_reply_says_in_use()
    {
        await using var cell = await Cell();
        Fuzz.Check(Fuzz.Replies(Gen.OneOf(Gen.Const("Registration complete."), Gen.Const("Username in use."))), reply =>
        {
            cell.Server.Reply("Tallora/register.php", reply);
            cell.App.Open(ScreenNames.Login);
            var d = cell.App.Driver;
            d.Click("LoginCard/ToRegisterButton");
            d.Find("RegisterCard/RuserText").Require<TextField>().Text = "ayse7";
            d.Find("RegisterCard/RemailText").Require<TextField>().Text = "ayse@example.com";
            d.Find("RegisterCard/RpasswordText").Require<TextField>().Text = "gizli-1";
            d.Find("RegisterCard/RrePassText").Require<TextField>().Text = "gizli-1";
            d.Click("RegisterCard/RegisterButton");
            // The panel shows the processing text until the reply replaces it, whatever the reply
            // says.
            cell.App.WaitFor(() => d.TextOf("MessagePanel/MessageTX") != Message.ProcessingRequest, "the reply");
            var received = Fuzz.AsReceived(reply);
            Assert.Equal(received, d.TextOf("MessagePanel/MessageTX"));
            // "Username in use." keeps the register card open. A reply without "in use", even a
            // garbled one, has to close it.
            Assert.Equal(received.Contains("in use", StringComparison.Ordinal), d.Find("RegisterCard").Active);
            Healthy(cell);
        });
    }

    /// <summary>
    /// The values behind one well-formed profile reply, kept so that the form can be compared field
    /// by field.
    /// </summary>
    private sealed record ProfileRecord(string User, string First, string Last, string National, int Day, int Month, int Year, bool Padded,
        string Country, string Phone, string Store)
    {
        /// <summary>
        /// Day 5 and month 3 of 1990 give "05/03/1990" when padded and "5/3/1990" when not; the
        /// parser must take both.
        /// </summary>
        public string Birthday => Padded ? $"{Day:00}/{Month:00}/{Year}" : $"{Day}/{Month}/{Year}";
        /// <summary>
        /// Nine fields told apart by position alone, so their order is part of the format. The
        /// sixth is the same in every reply and is not compared with the form.
        /// </summary>
        public string Reply => string.Join("|", User, First, Last, National, Birthday, "34", Country, Phone, Store);
    }

    /// <summary>
    /// Days stop at 28 so that each one exists in every month. Country, phone and store are nested
    /// into one generator, which keeps the outer Select at nine arguments.
    /// </summary>
    private static readonly Gen<ProfileRecord> Profiles = Gen.Select(Word, Text, Text, Gen.String[Gen.Char["0123456789"], 11, 11],
        Gen.Int[1, 28], Gen.Int[1, 12], Gen.Int[1900, 2025], Gen.Bool, Gen.Select(Text, Gen.Select(Text, Text, (a, b) => (a, b)), (c, ps) => (c, ps)),
        (user, first, last, national, day, month, year, padded, rest) =>
            new ProfileRecord(user, first, last, national, day, month, year, padded, rest.c, rest.ps.a, rest.ps.b));

    [Fact]
    public async Task The_profile_reply_fills_the_form_when_valid_and_never_breaks_it_otherwise()
    {
        await using var cell = await Cell();
        // A fixed clock keeps the generated birth years, at most 2025, in the past on whatever day
        // the test runs.
        cell.App.Device.Now = new DateTime(2026, 12, 23, 10, 0, 0);
        cell.App.Settings.Set(SettingKeys.Username, "ann");
        var valid = new Dictionary<string, ProfileRecord>();
        // Fuzz.Replies hands on only text, so the record is noted while its reply is generated and
        // found again by that text. The lock guards the dictionary if samples are generated on
        // several threads.
        Fuzz.Check(Fuzz.Replies(Profiles.Select(p => { lock (valid) valid[p.Reply] = p; return p.Reply; })), reply =>
        {
            cell.Server.Reply("Tallora/loaduserdata.php", reply);
            // The log grows over all samples, so only lines after this count can belong to the
            // present load.
            int before = cell.App.Log.Lines.Count;
            cell.App.Open(ScreenNames.Profile);
            var received = Fuzz.AsReceived(reply);
            // The reply is split on a worker and fills the form in a later frame.
            cell.App.WaitFor(() => cell.App.Log.Lines.Skip(before).Any(l => l.Message == received || l.Level == AppLogLevel.Error)
                && !cell.App.Driver.Find("Card/DataEntry").Require<Tallora.Merchant.Profile.DataEntry>().IsFilling, "the load");
            cell.App.Driver.Step();
            // A mutated or random reply is not in the dictionary, so it has to pass only the wait
            // and Healthy.
            if (valid.TryGetValue(reply, out var p))
            {
                var d = cell.App.Driver;
                // The parts of the date are compared as text: "05/03/1990" must show "05" and
                // "03", and "5/3/1990" must show "5" and "3".
                Assert.Equal(
                    new[] { p.First, p.Last, p.National, p.Birthday.Split('/')[0], p.Birthday.Split('/')[1], p.Year.ToString(CultureInfo.InvariantCulture), p.Country, p.Phone, p.Store },
                    new[] { "userNameInput", "lastNameInput", "nationalIDInput", "birthdayDDInput", "birthdayMMInput", "birthdayYYInput", "countryInput", "phoneNumberInput", "storeNameInput" }
                        .Select(f => d.TextOf("Card/" + f)));
                // An error line ends the wait too, and is allowed for a damaged reply but not for
                // a well-formed one.
                Assert.DoesNotContain(cell.App.Log.Lines.Skip(before), l => l.Level == AppLogLevel.Error);
            }
            Healthy(cell);
        });
    }

    /// <summary>
    /// Price and stock may be empty, and a price such as "1,,5" is allowed, so the rows must show
    /// the text as it came and not a parsed number.
    /// </summary>
    private static readonly Gen<(string Name, string Price, string Stock)[]> ProductLists =
        Gen.Select(Text, Gen.String[Gen.Char["0123456789.,"], 0, 6], Gen.String[Gen.Char["0123456789"], 0, 4], (n, p, s) => (n, p, s)).Array[0, 12];

    /// <summary>
    /// Two products give "#A|1,5|3|1|B|2||2|": a leading "#", then name, price, stock and a number
    /// counted from 1, each closed by "|". No products give just "#".
    /// </summary>
    private static string ProductReply((string Name, string Price, string Stock)[] products) =>
        "#" + string.Concat(products.Select((p, i) => $"{p.Name}|{p.Price}|{p.Stock}|{i + 1}|"));

    [Fact]
    public async Task The_product_list_reply_gives_one_row_per_group_of_four_and_the_valid_rows_exactly()
    {
        await using var cell = await Cell();
        cell.App.Settings.Set(SettingKeys.Username, "ayse");
        var valid = new Dictionary<string, (string Name, string Price, string Stock)[]>();
        Fuzz.Check(Fuzz.Replies(ProductLists.Select(l => { var r = ProductReply(l); lock (valid) valid[r] = l; return r; })), reply =>
        {
            cell.Server.Reply("Tallora/loaditems.php", reply);
            int before = cell.App.Log.Lines.Count;
            cell.App.Open(ScreenNames.Products);
            var received = Fuzz.AsReceived(reply);
            // The rows come a slice a frame after the reply is logged; the load button is free once the last is in.
            cell.App.WaitFor(() => cell.App.Log.Lines.Skip(before).Any(l => l.Message == received || l.Level == AppLogLevel.Error)
                && cell.App.Driver.Find("Entry/loadButton").Require<Tallora.Toolkit.Widgets.Button>().Interactable, "the load");
            var rows = cell.App.Driver.Find("Catalogue/Rows").Require<ProductList>().Rows
                .Select(r => (r.Name, r.Price, r.StockShown)).ToArray();
            // This holds for damaged replies too. The integer division drops an incomplete last
            // group: the two products above split into 9 parts and give 2 rows, while "#" is 1
            // part and gives 0.
            Assert.Equal(received.Split('|').Length / 4, rows.Length);
            // The "#" must not show up in the first name, and an empty stock is shown as "()".
            if (valid.TryGetValue(reply, out var products))
                Assert.Equal(products.Select(p => (p.Name, p.Price, "(" + p.Stock + ")")), rows);
            Healthy(cell);
        });
    }

    /// <summary>
    /// The ids in a list are distinct, because records that share an id would have no certain order
    /// to compare. Names may repeat.
    /// </summary>
    private static readonly Gen<(int Id, string Name, int Gender, int Level, string Race, string Faction, string Role)[]> Rosters =
        Gen.Select(Gen.Int[1, 100000], Word, Gen.Int[0, 1], Gen.Int[1, 60], Gen.OneOf(Gen.Const("Human"), Gen.Const("Robotic")),
            Gen.Int[1, 3].Select(f => "Faction " + f), Gen.OneOf(Gen.Const("Warrior"), Gen.Const("Mage"), Gen.Const("Hunter")),
            (id, name, gender, level, race, faction, role) => (Id: id, Name: name, Gender: gender, Level: level, Race: race, Faction: faction, Role: role))
        .Array[1, 6].Where(a => a.Select(c => c.Id).Distinct().Count() == a.Length);

    [Fact]
    public async Task The_character_list_reply_gives_the_valid_records_sorted_and_never_breaks_the_screen()
    {
        await using var cell = await Cell();
        var valid = new Dictionary<string, string[]>();
        var gen = Rosters.Select(list =>
        {
            var reply = string.Concat(list.Select(c => $"ID:{c.Id}|NAME:{c.Name}|GENDER:{c.Gender}|LEVEL:{c.Level}|RACE:{c.Race}|FACTION:{c.Faction}|ROLE:{c.Role};"));
            // The order expected is that of the ids as numbers: 30, 4 and 12 come out as 4, 12,
            // 30, where sorting them as text would put 12 first.
            lock (valid) valid[reply] = list.OrderBy(c => c.Id).Select(c => c.Name).ToArray();
            return reply;
        });
        Fuzz.Check(Fuzz.Replies(gen), reply =>
        {
            // The reset comes first because it also clears the user, which has to be set before
            // the screen opens.
            Account.ResetValues();
            Account.user = "ayse";
            cell.Server.Reply("Scripts/checkcharacters.php", reply);
            cell.App.Open(ScreenNames.CharacterSelection);
            var d = cell.App.Driver;
            var selection = d.Find("CharacterSelectionManager").Require<CharacterSelectionManager>();
            // The list is read only once the retrieving message is gone and Checked is false;
            // either one alone is not taken as the end.
            cell.App.WaitFor(() => !(d.Find("MessagePanel").Active && d.TextOf("MessagePanel/MessageTX") == Message.RetrievingAccountData)
                && !selection.Checked, "the list");
            // Rows already destroyed can still be among the children and are left out. OfType also
            // drops children that have no SelectableCharacter.
            var names = d.Find("SelectionView/Rows").Children.Where(c => !c.IsDestroyed)
                .Select(c => c.Get<SelectableCharacter>()).OfType<SelectableCharacter>().Select(r => r._PlayerData.Name).ToArray();
            if (valid.TryGetValue(reply, out var expected)) Assert.Equal(expected, names);
            Healthy(cell);
        });
    }

    [Fact]
    public void GetData_never_throws_and_finds_the_value_after_the_first_key()
    {
        // The result is thrown away: an exception is the only way for a sample to fail here. Data
        // and key are both arbitrary.
        Gen.Select(Fuzz.Random, Fuzz.Random).Sample((data, key) => { _ = Helper.GetData(data, key); }, iter: Fuzz.Cases * 3, threads: 1);

        // Without "|", which would end the value early. Lower-case a, b and c beside upper-case
        // keys also show up a search that ignores case.
        var noBar = Gen.String[Gen.Char["abcXYZ019:;# \u00e7\u0130"], 0, 10];
        // The filter drops samples where the key is found before its intended place: prefix ":"
        // with key ":" matches at 0 and not at 1.
        Gen.Select(noBar, Gen.String[Gen.Char["ABCDEFGHIJ:"], 1, 6], noBar, Fuzz.Random, Gen.Bool)
            .Where((prefix, key, _, _, _) => (prefix + key).IndexOf(key, StringComparison.Ordinal) == prefix.Length)
            .Sample((prefix, key, value, rest, closed) =>
            {
                // "abID:01|x" and "abID:01" must both give "01" for the key "ID:", so a value ends
                // at the bar or at the end of the data. The rest may hold the key again, and the
                // first one still counts.
                var data = prefix + key + value + (closed ? "|" + rest : "");
                Assert.Equal(value, Helper.GetData(data, key));
            }, iter: Fuzz.Cases * 3, threads: 1);
    }

    [Fact]
    public async Task The_registry_proxy_reply_is_a_boolean_or_an_error_on_screen()
    {
        await using var cell = await IdentityCell();
        var d = cell.App.Driver;
        Fuzz.Check(Fuzz.Replies(Gen.OneOf(Gen.Const("True"), Gen.Const("false"), Gen.Const("  False \r\n"), Gen.Const("TRUE\n"))), reply =>
        {
            cell.Server.Reply("Tallora/TurkishIdentityValidation.php", reply);
            // The screen stays open for all samples, so the label is emptied to keep the wait from
            // ending on the last verdict.
            d.Find("Person/_registryTX").Require<Label>().Text = "";
            d.Click("Person/RegistryButton");
            cell.App.WaitFor(() => d.TextOf("Person/_registryTX") != "", "the verdict");
            var shown = d.TextOf("Person/_registryTX")!;
            // bool.TryParse ignores case, so "TRUE\n" is a valid identity and "  False \r\n" an
            // invalid one. Anything else, an empty reply included, must show an error.
            if (bool.TryParse(Fuzz.AsReceived(reply).Trim(), out var verdict))
                Assert.Equal(verdict ? "Identity is valid!" : "Identity is not valid!", shown);
            else
                Assert.StartsWith("Error: ", shown);
            Healthy(cell);
        });
    }

    [Fact]
    public async Task The_SOAP_reply_is_true_exactly_when_it_contains_true()
    {
        await using var cell = await IdentityCell();
        var d = cell.App.Driver;
        var envelope = Gen.Bool.Select(b =>
            $"<?xml version=\"1.0\" encoding=\"utf-8\"?><soap:Envelope xmlns:soap=\"http://schemas.xmlsoap.org/soap/envelope/\"><soap:Body><TCKimlikNoDogrulaResponse xmlns=\"http://tckimlik.nvi.gov.tr/WS\"><TCKimlikNoDogrulaResult>{(b ? "true" : "false")}</TCKimlikNoDogrulaResult></TCKimlikNoDogrulaResponse></soap:Body></soap:Envelope>");
        Fuzz.Check(Fuzz.Replies(envelope), reply =>
        {
            cell.Server.Reply(MatrixCell.Soap, reply);
            d.Find("Person/_directTX").Require<Label>().Text = "";
            d.Click("Person/DirectButton");
            cell.App.WaitFor(() => d.TextOf("Person/_directTX") != "", "the verdict");
            // The expectation looks for the lower-case word anywhere in the text, not for the
            // result element, so it also covers envelopes broken by mutation. The envelope's own
            // markup does not contain the word.
            Assert.Equal("Is valid: " + (Fuzz.AsReceived(reply).Contains("true", StringComparison.Ordinal) ? "True" : "False"), d.TextOf("Person/_directTX"));
            Healthy(cell);
        });
    }

    /// <summary>
    /// Clears the static login state before the app starts, so that nothing signed in by an earlier
    /// test is carried over. The caller owns the cell and disposes it.
    /// </summary>
    private static async Task<MatrixCell> Cell()
    {
        DatabaseInteractor.Luser = "";
        Account.ResetValues();
        return await MatrixCell.StartAsync(FaultKind.InvalidUtf8);
    }

    private static async Task<MatrixCell> IdentityCell()
    {
        var cell = await Cell();
        // Must be set before the screen opens, because the screen makes a direct check of its own
        // as it opens.
        cell.Server.Reply(MatrixCell.Soap, "true");
        cell.App.Open(ScreenNames.Identity);
        // Waiting for that first check keeps its late answer from landing in a label that a test
        // has just emptied.
        cell.App.WaitFor(() => cell.App.LogMessages.Contains("Is valid: True"), "the sample check");
        var d = cell.App.Driver;
        // The form is filled once and kept, so each sample only has to press its button.
        d.Find("Number/_ID").Require<TextField>().Text = "10000000146";
        d.Find("Person/nameInput").Require<TextField>().Text = "Ann";
        d.Find("Person/surnameInput").Require<TextField>().Text = "Lee";
        d.Find("Person/yearInput").Require<TextField>().Text = "1990";
        return cell;
    }

    // Frames still run and nothing escaped the screen as an unexpected failure.
    private static void Healthy(MatrixCell cell)
    {
        long frames = cell.App.Host.Root.FrameCount;
        cell.App.Driver.Step(2);
        // Exactly two more, so a stalled loop fails, and so does a frame run by anything but this
        // Step.
        Assert.Equal(frames + 2, cell.App.Host.Root.FrameCount);
        // Searches the messages of the whole cell, so a failure logged late by an earlier sample
        // is caught as well.
        Assert.DoesNotContain(cell.App.LogMessages, m => m.StartsWith("Unexpected failure", StringComparison.Ordinal));
    }
}
