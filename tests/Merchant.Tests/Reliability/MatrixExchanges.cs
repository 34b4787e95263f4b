/*
 * Builds the table of client exchanges that the fault matrix runs and supplies the rows for mail,
 * profile, identity checks, products and characters. All joins the row groups once, when the class
 * is first used, and keys them by name, so two rows with one name would make that initialization
 * throw. Most groups have a local Open that scripts healthy replies, opens the screen and waits
 * until its own first requests are answered, so that a fault armed afterwards meets the submitted
 * exchange and not the loading. Verify then usually branches on MatrixCell.Fails: a transport
 * error on one side, an unreadable but completed reply on the other. RowNames and CharacterNames
 * serve both as wait conditions and as the Kept text that a failed try must leave alone.
 */
using Brindle;
using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Catalogue;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Reliability;

/// <summary>Every client exchange the fault matrix runs, in the order of the app's screens.</summary>
public static partial class MatrixExchanges
{
    /// <summary>
    /// Nine pieces split by "|"; the last, the store name, is the one Open waits for.
    /// </summary>
    private const string Profile = "ann|Ann|Lee|10000000146|05/03/1990|34|Turkey|555-0100|Ann's Tea";
    /// <summary>
    /// Four pieces make a product after the leading "#": Tea with 1, 2, 3 and Coffee with 9, 15, 4.
    /// RowNames then reads "Tea,Coffee".
    /// </summary>
    private const string Products = "#Tea|1|2|3|Coffee|9|15|4|";
    /// <summary>
    /// Two records, each closed by ";", with KEY:value pieces split by "|". CharacterNames reads
    /// them as "Aria,Bolt", so a change of names or order here must be repeated in the roster's
    /// Open.
    /// </summary>
    private const string Characters =
        "ID:12|NAME:Aria|GENDER:1|LEVEL:3|RACE:Human|FACTION:Faction 2|ROLE:Mage;ID:15|NAME:Bolt|GENDER:0|LEVEL:1|RACE:Robotic|FACTION:Faction 1|ROLE:Warrior;";
    private const string SoapTrue = "<soap:Envelope><soap:Body><TCKimlikNoDogrulaResponse><TCKimlikNoDogrulaResult>true</TCKimlikNoDogrulaResult></TCKimlikNoDogrulaResponse></soap:Body></soap:Envelope>";

    /// <summary>Every exchange, by name.</summary>
    public static IReadOnlyDictionary<string, MatrixExchange> All { get; } =
        Accounts().Concat(ProfileExchanges()).Concat(Identity()).Concat(Catalogue()).Concat(Roster()).Append(SupportMail())
            .ToDictionary(e => e.Name);

    /// <summary>
    /// The path is empty and Arm does nothing because this fault does not live on the HTTP server:
    /// Prepare creates an SMTP server that has the cell's fault from its start. Faulted therefore
    /// counts that server's sessions.
    /// </summary>
    private static MatrixExchange SupportMail() => new("support mail", "", ReplyLimit.Message)
    {
        Prepare = c =>
        {
            // The mail client takes its time limit from these settings and not from
            // MatrixCell.Timeout; one second keeps a stalled session short.
            var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
            {
                [Tallora.Merchant.Mail.MailSettings.HostKey] = "127.0.0.1",
                [Tallora.Merchant.Mail.MailSettings.SenderKey] = "shop@example.test",
                [Tallora.Merchant.Mail.MailSettings.RecipientKey] = "help@example.test",
                [Tallora.Merchant.Mail.MailSettings.PasswordKey] = "smtp-Şifre",
                [Tallora.Merchant.Mail.MailSettings.TimeoutSecondsKey] = "1",
            }).Build();
            // Handed to the cell, which disposes it together with the HTTP servers.
            c.Smtp = new SmtpFaultServer(c.Fault);
            int port = c.Smtp.Port;
            // A screen name of its own lets the row build the support screen with these settings
            // and the fault server's port. It has to be registered before Open asks for it.
            c.App.Host.Root.Screens.Register("Support under faults", () => Tallora.Merchant.Mail.SupportScreen.Build(() =>
                new Tallora.Merchant.Mail.EmailSender(p => Tallora.Merchant.Mail.MailSettings.From(configuration, p, null), c.App.Credentials, c.App.Log, port)));
            c.App.Open("Support under faults");
        },
        Arm = _ => { },
        Faulted = c => c.Smtp!.Sessions,
        Applies = f => f != FaultKind.Redirect,
        Submit = c => c.App.Driver.Click("Card/SendButton"),
        Verify = (c, errors) =>
        {
            // The send runs off the UI thread: its outcome arrives a few frames later.
            c.App.WaitFor(() => c.ErrorLinesSince(errors).Count > 0
                && c.App.Driver.Find("Card/SendButton").Require<Tallora.Toolkit.Widgets.Button>().Interactable, "the send to fail");
            // Looks through the whole log, not only the lines since this try, so no round may ever
            // have reported a sent mail.
            Assert.DoesNotContain(Tallora.Merchant.Mail.EmailSender.SentText, c.App.LogMessages);
            // IsItsError is of no use here, since its texts carry the HTTP server's port. The row
            // asks only for one line with "Error: " and some reason after it, and it does so for
            // InvalidUtf8 as well, which counts as a failed send here.
            var line = Assert.Single(c.ErrorLinesSince(errors));
            Assert.StartsWith("Error: ", line);
            Assert.True(line.Length > "Error: ".Length, line);
        },
        Kept = c => string.Join("|", new[] { "fromTX", "toTX" }.Select(l => c.App.Driver.TextOf("Card/" + l))),
    };

    private static IEnumerable<MatrixExchange> ProfileExchanges()
    {
        // Prepare for both profile rows. The load that opening the screen starts must be over
        // before a fault is armed, or it could take the fault, or add an error line, in place of
        // the submitted exchange.
        void Open(MatrixCell c)
        {
            c.Server.Reply("Tallora/loaduserdata.php", Profile);
            c.Server.Reply("Tallora/userdata.php", "Profile saved.");
            // A fixed device time keeps the outcome independent of the day of the run.
            c.App.Device.Now = new DateTime(2026, 12, 23, 10, 0, 0);
            c.App.Settings.Set(SettingKeys.Username, "ann");
            c.App.Open(ScreenNames.Profile);
            c.App.WaitFor(() => c.App.Driver.TextOf("Card/storeNameInput") == "Ann's Tea", "the profile to load");
        }

        yield return new MatrixExchange("profile load", "Tallora/loaduserdata.php", ReplyLimit.Message)
        {
            Prepare = Open,
            Submit = c => c.App.Driver.Click("Card/LoadButton"),
            Verify = (c, errors) =>
            {
                // Null stands for a transport failure, whose text depends on the fault. The
                // unreadable reply does arrive but does not split into fields, so its error is the
                // parser's: one piece, no UserName.
                var expected = c.Fails ? null : "Error: the profile reply has 1 pieces and no UserName.";
                c.App.WaitFor(() => c.ErrorLinesSince(errors).Count > 0, "the error line");
                var line = Assert.Single(c.ErrorLinesSince(errors));
                if (expected is null) Assert.True(line.StartsWith("Error: ", StringComparison.Ordinal) && c.IsItsError(line["Error: ".Length..], ReplyLimit.Message), line);
                else Assert.Equal(expected, line);
            },
        };

        yield return new MatrixExchange("profile upload", "Tallora/userdata.php", ReplyLimit.Message)
        {
            Prepare = Open,
            Submit = c => c.App.Driver.Click("Card/SubmitButton"),
            Verify = (c, errors) =>
            {
                if (c.Fails)
                {
                    c.App.WaitFor(() => c.ErrorLinesSince(errors).Count > 0, "the error line");
                    var line = Assert.Single(c.ErrorLinesSince(errors));
                    // The upload logs the client's text bare, without the "Error: " that the load
                    // puts before it, so nothing is cut off.
                    Assert.True(c.IsItsError(line, ReplyLimit.Message), line);
                }
                else
                {
                    // The body is not looked at, so an unreadable reply still completes the
                    // upload. Searching the whole log is enough because this branch is reached
                    // with InvalidUtf8 only, which has a single round.
                    c.App.WaitFor(() => c.App.LogMessages.Contains("Form upload complete!"), "the upload");
                    Assert.Empty(c.ErrorLinesSince(errors));
                }
            },
        };
    }

    private static IEnumerable<MatrixExchange> Identity()
    {
        void Open(MatrixCell c)
        {
            c.Server.Reply(MatrixCell.Soap, SoapTrue);
            c.Server.Reply("Tallora/tk.php", "true");
            c.Server.Reply("Tallora/TurkishIdentityValidation.php", "True");
            c.App.Open(ScreenNames.Identity);
            // The screen's own sample check has been answered before anything is armed.
            c.App.WaitFor(() => c.App.LogMessages.Contains("Is valid: True"), "the sample check");
            // Filled once for all three identity rows; none of them lists a field in Clears, so
            // these texts must survive a failed try.
            Field(c, "Number/_ID").Text = "10000000146";
            Field(c, "Person/nameInput").Text = "Ann";
            Field(c, "Person/surnameInput").Text = "Lee";
            Field(c, "Person/yearInput").Text = "1990";
        }

        yield return new MatrixExchange("identity check", "Tallora/tk.php", ReplyLimit.Message)
        {
            Prepare = Open,
            Submit = c =>
            {
                // Emptied so that the wait for a verdict cannot be met by an earlier one; the two
                // person checks do the same with their labels.
                Label(c, "Number/_verifyTX").Text = "";
                c.App.Driver.Click("Number/CheckButton");
            },
            Verify = (c, errors) =>
            {
                c.App.WaitFor(() => Label(c, "Number/_verifyTX").Text != "", "the verdict");
                var text = Label(c, "Number/_verifyTX").Text;
                if (!c.Fails)
                {
                    // An unreadable body is not the "true" of the healthy reply, so the number is
                    // refused and no error is shown.
                    Assert.Equal("Inverify", text);
                    return;
                }
                Assert.True(text.StartsWith("Error: ", StringComparison.Ordinal) && c.IsItsError(text["Error: ".Length..], ReplyLimit.Message), text);
                Assert.Equal(text, Assert.Single(c.ErrorLinesSince(errors)));
            },
        };

        yield return new MatrixExchange("registry proxy", "Tallora/TurkishIdentityValidation.php", ReplyLimit.Message)
        {
            Prepare = Open,
            Submit = c =>
            {
                Label(c, "Person/_registryTX").Text = "";
                c.App.Driver.Click("Person/RegistryButton");
            },
            Verify = (c, errors) =>
            {
                c.App.WaitFor(() => Label(c, "Person/_registryTX").Text != "", "the verdict");
                // The three checks treat the same fault differently, so their branches cannot be
                // merged: a 500 is an error for the identity check above but a plain "no" here.
                var text = Label(c, "Person/_registryTX").Text;
                // A refusal status is a "no", told on standard output; everything else that goes wrong is an error.
                if (c.Fault is FaultKind.ServerError or FaultKind.NotFound or FaultKind.Redirect)
                {
                    Assert.Equal("Identity is not valid!", text);
                    return;
                }
                // InvalidUtf8 also arrives here, and IsItsError is false for it whatever the text,
                // so only the prefix and a reason of some length are asked for.
                Assert.StartsWith("Error: ", text);
                Assert.True(text.Length > "Error: ".Length, text);
                // Label and log must agree, with one line for the try.
                Assert.Equal(text, Assert.Single(c.ErrorLinesSince(errors)));
            },
        };

        // MatrixCell points Registry:ServiceUrl at this same path and sets Registry:TimeoutSeconds
        // to "0.4", from its 400 milliseconds, so a stall ends this check as soon as it does the
        // others.
        yield return new MatrixExchange("direct SOAP check", MatrixCell.Soap, ReplyLimit.Message)
        {
            Prepare = Open,
            Submit = c =>
            {
                Label(c, "Person/_directTX").Text = "";
                c.App.Driver.Click("Person/DirectButton");
            },
            Verify = (c, errors) =>
            {
                c.App.WaitFor(() => Label(c, "Person/_directTX").Text != "", "the verdict");
                var text = Label(c, "Person/_directTX").Text;
                // The status is not examined: an error page without "true" is a "no".
                if (c.Fault is FaultKind.ServerError or FaultKind.NotFound or FaultKind.Redirect or FaultKind.InvalidUtf8)
                {
                    // Unlike with the proxy, an unreadable reply is a "no" here. ErrorBody matters
                    // for the 500 and 404 cases: the fault server's usual body is "true", which a
                    // check that ignores the status could take for a yes.
                    Assert.Equal("Is valid: False", text);
                    return;
                }
                // Left are the faults that give no complete reply, such as Refuse, Stall or
                // Truncated.
                Assert.StartsWith("Error: ", text);
                Assert.True(text.Length > "Error: ".Length, text);
                Assert.Equal(text, Assert.Single(c.ErrorLinesSince(errors)));
            },
            ErrorBody = "<html><body><h1>Internal error</h1></body></html>",
        };
    }

    private static IEnumerable<MatrixExchange> Catalogue()
    {
        void Open(MatrixCell c)
        {
            c.Server.Reply("Tallora/loaditems.php", Products);
            c.Server.Reply("Tallora/itemmanager.php", "Product added.");
            c.Server.Reply("delete_product.php", "Product deleted.");
            c.App.Settings.Set(SettingKeys.Username, "ayse");
            c.App.Open(ScreenNames.Products);
            // Both rows must be there first: the deletion row clicks Coffee's button, and Kept
            // needs a full list to compare.
            c.App.WaitFor(() => RowNames(c) == "Tea,Coffee", "the list to load");
            Field(c, "Entry/nameInput").Text = "Ayran";
            Field(c, "Entry/priceInput").Text = "3";
            Field(c, "Entry/stockInput").Text = "7";
        }

        // Checks a failed product exchange by its log line. The prefix is "" where the client's
        // text is logged bare (upload and list load) and "Error: " for the deletion; it is cut off
        // before IsItsError compares the rest. The limit must be the one the exchange reads with,
        // because the text for Huge names it.
        void OneErrorLine(MatrixCell c, int errors, string prefix, ReplyLimit limit)
        {
            c.App.WaitFor(() => c.ErrorLinesSince(errors).Count > 0, "the error line");
            var line = Assert.Single(c.ErrorLinesSince(errors));
            Assert.True(line.StartsWith(prefix, StringComparison.Ordinal) && c.IsItsError(line[prefix.Length..], limit), line);
        }

        yield return new MatrixExchange("product upload", "Tallora/itemmanager.php", ReplyLimit.Message)
        {
            Prepare = Open,
            Submit = c => c.App.Driver.Click("Entry/createButton"),
            Verify = (c, errors) =>
            {
                if (c.Fails) OneErrorLine(c, errors, "", ReplyLimit.Message);
                else c.App.WaitFor(() => c.App.LogMessages.Contains("Form upload complete!"), "the upload");
            },
            Kept = RowNames,
        };

        yield return new MatrixExchange("product list load", "Tallora/loaditems.php", ReplyLimit.ProductList)
        {
            Prepare = Open,
            Submit = c =>
            {
                // Cleared so that the text compared in Verify is known to come from this try.
                Label(c, "Entry/responseText").Text = "";
                c.App.Driver.Click("Entry/loadButton");
            },
            Verify = (c, errors) =>
            {
                if (c.Fails)
                {
                    OneErrorLine(c, errors, "", ReplyLimit.ProductList);
                    // The label carries "Error: " while the log line does not, so the prefix is
                    // added before comparing.
                    Assert.Equal("Error: " + c.ErrorLinesSince(errors)[0], Label(c, "Entry/responseText").Text);
                }
                else
                {
                    // A reply with no group of four adds no row.
                    c.App.WaitFor(() => c.App.LogMessages.Contains(InvalidText), "the reply");
                    // An unreadable list is no error, and Kept still demands the old rows: the
                    // reply must neither add to the list nor empty it.
                    Assert.Empty(c.ErrorLinesSince(errors));
                }
            },
            Kept = RowNames,
        };

        yield return new MatrixExchange("product deletion", "delete_product.php", ReplyLimit.Message)
        {
            Prepare = Open,
            Submit = c =>
            {
                // Both clicks belong to the try, so a further round needs Coffee's row to be there
                // still; Kept asks for that as long as the exchange fails.
                c.App.Driver.Click("Catalogue/Rows/Coffee/DeleteButton");
                c.App.Driver.Click("DeleteDialog/Card/ConfirmButton");
            },
            Verify = (c, errors) =>
            {
                if (c.Fails)
                {
                    OneErrorLine(c, errors, "Error: ", ReplyLimit.Message);
                    // Lets the screen run on a little after the error line, so that a row removed
                    // late would show when Kept is compared.
                    c.App.Driver.Step(2);
                    return;
                }
                // Any reply deletes: the row goes, whatever the reply says.
                c.App.WaitFor(() => RowNames(c) == "Tea", "the row to go");
                // The decoded reply is logged as it came. Kept is "" in this case, since the list
                // is meant to change.
                Assert.Contains("Response: " + InvalidText, c.App.LogMessages);
            },
            Kept = c => c.Fails ? RowNames(c) : "",
        };
    }

    private static IEnumerable<MatrixExchange> Roster()
    {
        void Open(MatrixCell c)
        {
            c.Server.Reply("Scripts/checkcharacters.php", Characters);
            c.Server.Reply("Scripts/deletecharacter.php", "Character deleted!");
            c.Server.Reply("Scripts/createnewcharacter.php", "Character created!");
            // Set before the screen opens, because opening it already asks for this user's
            // characters. The field is static, so the value outlives the cell.
            Account.user = "ayse";
            c.App.Open(ScreenNames.CharacterSelection);
            // Rows alone are not enough: a message panel still open from loading could be taken
            // for the outcome by the next wait.
            c.App.WaitFor(() => CharacterNames(c) == "Aria,Bolt" && !c.App.Driver.Find("MessagePanel").Active, "the characters to load");
        }

        yield return new MatrixExchange("character list", "Scripts/checkcharacters.php", ReplyLimit.Message)
        {
            Prepare = c =>
            {
                // Here opening the screen is the exchange itself, so Prepare stops short of it and
                // Submit does the opening.
                Account.user = "ayse";
                c.Server.Reply("Scripts/checkcharacters.php", Characters);
            },
            Submit = c => c.App.Open(ScreenNames.CharacterSelection),
            Verify = (c, errors) =>
            {
                // The unreadable reply yields no character, and an account without characters is
                // led to the creation view.
                if (c.Fails) RosterPanel(c);
                else c.App.WaitFor(() => c.App.Driver.Find("CreationView").IsActiveInHierarchy, "the empty list's creation view");
            },
        };

        yield return new MatrixExchange("character delete", "Scripts/deletecharacter.php", ReplyLimit.Message)
        {
            Prepare = c =>
            {
                // The dialog is opened and its word typed once; a failed try leaves both in place,
                // so Submit only clicks ContinueButton.
                Open(c);
                c.App.Driver.Click("SelectionView/Rows/Bolt");
                c.App.Driver.Click("SelectionView/DeleteButton");
                c.App.Driver.Type("DeletePanel/Box/DeleteCharacterConfirmation", "Delete");
            },
            Submit = c => c.App.Driver.Click("DeletePanel/Box/ContinueButton"),
            Verify = (c, errors) =>
            {
                // When the exchange completes, the wait further down wants exactly two list
                // requests: one from Open and one after the deletion. InvalidUtf8 has one round,
                // so no later try adds to that count.
                if (c.Fails)
                {
                    RosterPanel(c);
                    // The confirmation stays, with its word, for another try.
                    Assert.True(c.App.Driver.Find("DeletePanel").Active);
                    return;
                }
                // Any reply is shown and the list is asked for again.
                c.App.WaitFor(() => c.Server.Requests.Count(r => r.Path == "Scripts/checkcharacters.php") == 2
                    && !c.App.Driver.Find("MessagePanel").Active && !c.App.Driver.Find("DeletePanel").Active, "the list to reload");
            },
            Kept = c => c.Fails ? CharacterNames(c) : "",
        };

        yield return new MatrixExchange("character create", "Scripts/createnewcharacter.php", ReplyLimit.Message)
        {
            Prepare = c =>
            {
                Open(c);
                c.App.Driver.Click("SelectionView/CreateButton");
                // The name field lies behind the faction choice, so the faction is picked and
                // confirmed before the name is typed.
                c.App.Driver.Click("CreationView/FactionMap/MapCard/SpawnFaction2Button");
                c.App.Driver.Click("CreationView/FactionInspector/ContinueButton");
                c.App.Driver.Type("CreationView/CharacterStep/NameField", "Cemre");
            },
            Submit = c => c.App.Driver.Click("CreationView/CharacterStep/CreateButton"),
            Verify = (c, errors) =>
            {
                if (c.Fails)
                {
                    RosterPanel(c);
                    // Checked after RosterPanel has closed the message, so that the user is back
                    // at the form and can try again.
                    Assert.True(c.App.Driver.Find("CreationView").IsActiveInHierarchy, "the creation view is left");
                    return;
                }
                // The text is compared as well as the panel, which may be open already with a busy
                // message.
                c.App.WaitFor(() => c.App.Driver.Find("MessagePanel").Active && c.App.Driver.TextOf("MessagePanel/MessageTX") == InvalidText, "the reply");
            },
        };
    }

    /// <summary>
    /// Counterpart of LoginPanel for the character screen, for transport failures only.
    /// Message.IsBusyText filters out progress messages, and the panel is closed at the end so that
    /// the next round's wait cannot see this one's text.
    /// </summary>
    private static void RosterPanel(MatrixCell c)
    {
        var d = c.App.Driver;
        c.App.WaitFor(() => d.Find("MessagePanel").Active && !Message.IsBusyText(d.TextOf("MessagePanel/MessageTX")!), "the message");
        AssertConnectionError(c, d.TextOf("MessagePanel/MessageTX")!, ReplyLimit.Message);
        d.Click("MessagePanel/CloseButton");
        Assert.False(d.Find("MessagePanel").Active, "the panel stays");
    }

    /// <summary>
    /// Names of the rows the list shows, in its order and joined by commas; an empty list gives "".
    /// </summary>
    private static string RowNames(MatrixCell c) =>
        string.Join(",", c.App.Driver.Find("Catalogue/Rows").Require<ProductList>().Shown.Select(r => r.Name));

    /// <summary>
    /// Rows marked destroyed can still be among the children, so they are skipped, and OfType drops
    /// the nulls from children that carry no SelectableCharacter.
    /// </summary>
    private static string CharacterNames(MatrixCell c) =>
        string.Join(",", c.App.Driver.Find("SelectionView/Rows").Children.Where(r => !r.IsDestroyed)
            .Select(r => r.Get<SelectableCharacter>()).OfType<SelectableCharacter>().Select(r => r._PlayerData.Name));

    /// <summary>
    /// Shares its name with the widget type: Label(c, path) is a call of this method,
    /// Require&lt;Label&gt; names the type.
    /// </summary>
    private static Label Label(MatrixCell c, string path) => c.App.Driver.Find(path).Require<Label>();
}
