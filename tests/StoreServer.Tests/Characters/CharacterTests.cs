/*
 * Checks the character service under Scripts/: creating, listing and deleting the characters of an
 * account, with the rules for names, choices, ownership and the limit of five. The tests sign in,
 * send forms built by NewCharacter and read the result back through checkcharacters.php, which
 * answers "0" for an account without characters and otherwise a text of records. Broken creation
 * rules are answered with a sentence in the body, while access to another account or a missing
 * session gives a 4xx status. The nested classes run the inherited tests once per backend.
 */
using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Characters;

public abstract class CharacterTests(StoreBackend backend)
{

    /// <summary>
    /// Builds the form fields for createnewcharacter.php. The defaults are valid choices, so a test
    /// names only what it wants to vary. The optional arguments are mostly passed by position:
    /// ("ann", "Bolt", "1", "0") sets charNumb to 1 and gender to 0, so changing the parameter
    /// order would silently change the tests.
    /// </summary>
    private static (string, string)[] NewCharacter(string user, string name, string charNumb = "0", string gender = "1", string race = "Human", string faction = "Faction 2", string role = "Mage") =>
        [("Username", user), ("charNumb", charNumb), ("name", name), ("gender", gender), ("race", race), ("faction", faction), ("role", role)];

    [SkippableFact]
    public async Task An_account_without_characters_gets_0_and_created_ones_come_back_as_records_by_id()
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");

        var empty = await app.PostAsync("Scripts/checkcharacters.php", ("user", "ann"));
        var aria = await app.PostAsync("Scripts/createnewcharacter.php", NewCharacter("ann", "Aria"));
        var bolt = await app.PostAsync("Scripts/createnewcharacter.php", NewCharacter("ann", "Bolt", "1", "0", "Robotic", "Faction 1", "Warrior"));
        var list = await app.PostAsync("Scripts/checkcharacters.php", ("user", "ann"));

        Assert.Equal((HttpStatusCode.OK, "0"), (empty.Status, empty.Body));
        Assert.Equal("Character created!", aria.Body);
        Assert.Equal("Character created!", bolt.Body);
        var records = list.Body.Split(';');
        // Each record ends with ";", so two characters split into three pieces, the last of them
        // empty.
        Assert.Equal(3, records.Length);
        Assert.Equal(string.Empty, records[2]);
        // The first field of a record looks like "ID:7". Cutting off the length of "ID:" leaves
        // "7".
        var ariaId = records[0].Split('|')[0]["ID:".Length..];
        var boltId = records[1].Split('|')[0]["ID:".Length..];
        // The ids are compared as numbers, because as text "10" would sort before "9".
        Assert.True(long.Parse(ariaId) < long.Parse(boltId));
        // No level is sent at creation, so LEVEL:1 is the server's own starting value.
        Assert.Equal($"ID:{ariaId}|NAME:Aria|GENDER:1|LEVEL:1|RACE:Human|FACTION:Faction 2|ROLE:Mage", records[0]);
        Assert.Equal($"ID:{boltId}|NAME:Bolt|GENDER:0|LEVEL:1|RACE:Robotic|FACTION:Faction 1|ROLE:Warrior", records[1]);
    }

    /// <summary>
    /// The rows also pin the order of the checks. An empty name gets its own sentence and not the
    /// one about length, and a space, "|" or ";" is reported as such and not as a character that is
    /// no letter. "Ab" has 2 letters and "Abcdefghijklmno" 15, one step outside the lengths
    /// accepted in the next test.
    /// </summary>
    [SkippableTheory]
    [InlineData("", "Insert character name.")]
    [InlineData("Bo b", "Character name must not contain spaces.")]
    [InlineData("Ab|c", "Character name must not contain \"|\" or \";\".")]
    [InlineData("Abc;d", "Character name must not contain \"|\" or \";\".")]
    [InlineData("Ab", "Character name must be more long then 3 letters.")]
    [InlineData("Abcdefghijklmno", "Character name must not be longer than 14 letters.")]
    [InlineData("Abc1", "Character name must contain letters only.")]
    [InlineData("O'Neil", "Character name must contain letters only.")]
    public async Task Names_against_the_creation_rules_are_refused_with_a_sentence_and_nothing_is_stored(string name, string refusal)
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");

        var refused = await app.PostAsync("Scripts/createnewcharacter.php", NewCharacter("ann", name));

        Assert.Equal((HttpStatusCode.OK, refusal), (refused.Status, refused.Body));
        // The list is read back because a refusal text alone would not show that nothing was
        // stored.
        Assert.Equal("0", (await app.PostAsync("Scripts/checkcharacters.php", ("user", "ann"))).Body);
    }

    /// <summary>
    /// The first two rows are the shortest and longest names accepted, 3 and 14 letters. The third
    /// shows that letters outside ASCII count as letters and come back unchanged.
    /// </summary>
    [SkippableTheory]
    [InlineData("Abc", "Abc")]
    [InlineData("Abcdefghijklmn", "Abcdefghijklmn")]
    [InlineData("Çağrı", "Çağrı")]
    public async Task Names_within_the_rules_are_kept_as_sent(string name, string listed)
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");

        Assert.Equal("Character created!", (await app.PostAsync("Scripts/createnewcharacter.php", NewCharacter("ann", name))).Body);
        Assert.Contains($"|NAME:{listed}|", (await app.PostAsync("Scripts/checkcharacters.php", ("user", "ann"))).Body);
    }

    /// <summary>
    /// Each row breaks one choice and keeps the others valid, so the sentence can be tied to that
    /// field. "human" is refused because the sets are compared with letter case, and a missing
    /// faction gets the same sentence as an unknown one.
    /// </summary>
    [SkippableTheory]
    [InlineData("2", "Human", "Faction 1", "Mage", "Gender must be 0 (male) or 1 (female).")]
    [InlineData("0", "Elf", "Faction 1", "Mage", "Race must be Human or Robotic.")]
    [InlineData("0", "human", "Faction 1", "Mage", "Race must be Human or Robotic.")]
    [InlineData("0", "Human", "", "Mage", "Please choose a faction first.")]
    [InlineData("0", "Human", "Faction 4", "Mage", "Please choose a faction first.")]
    [InlineData("0", "Human", "Faction 1", "Thief", "Role must be Warrior, Mage or Hunter.")]
    public async Task Choices_outside_the_rosters_sets_are_refused(string gender, string race, string faction, string role, string refusal)
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");

        var refused = await app.PostAsync("Scripts/createnewcharacter.php", NewCharacter("ann", "Aria", "0", gender, race, faction, role));

        Assert.Equal(refusal, refused.Body);
        Assert.Equal("0", (await app.PostAsync("Scripts/checkcharacters.php", ("user", "ann"))).Body);
    }

    [SkippableFact]
    public async Task The_limit_of_five_holds_whatever_charNumb_says()
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");
        // Every request claims charNumb 0, even when the account already holds characters, so the
        // server has to count for itself.
        foreach (var name in new[] { "Aaa", "Bbb", "Ccc", "Ddd", "Eee" })
        {
            Assert.Equal("Character created!", (await app.PostAsync("Scripts/createnewcharacter.php", NewCharacter("ann", name, "0"))).Body);
        }

        var sixth = await app.PostAsync("Scripts/createnewcharacter.php", NewCharacter("ann", "Fff", "0"));

        Assert.Equal("Character limit reached: an account holds at most 5 characters. Delete one to create a new one.", sixth.Body);
        // Five records, each closed by ";", split into six pieces. A sixth character would make
        // seven.
        Assert.Equal(6, (await app.PostAsync("Scripts/checkcharacters.php", ("user", "ann"))).Body.Split(';').Length);
    }

    [SkippableFact]
    public async Task A_name_is_taken_across_accounts_whatever_its_letter_case()
    {
        await using var store = await TestStore.StartAsync(backend);
        var ann = store.NewClient();
        await ann.SignUpAsync("ann");
        var bob = store.NewClient();
        await bob.SignUpAsync("bob");
        await ann.PostAsync("Scripts/createnewcharacter.php", NewCharacter("ann", "Irmak"));

        // Bob's own account is empty, so neither his limit nor a name of his own can cause the
        // refusal. Only ann's "Irmak" can.
        var taken = await bob.PostAsync("Scripts/createnewcharacter.php", NewCharacter("bob", "IRMAK"));

        Assert.Equal("This character name is already in use.", taken.Body);
        Assert.Equal("0", (await bob.PostAsync("Scripts/checkcharacters.php", ("user", "bob"))).Body);
    }

    [SkippableFact]
    public async Task Only_the_owner_deletes_a_character()
    {
        await using var store = await TestStore.StartAsync(backend);
        var ann = store.NewClient();
        await ann.SignUpAsync("ann");
        var bob = store.NewClient();
        await bob.SignUpAsync("bob");
        await ann.PostAsync("Scripts/createnewcharacter.php", NewCharacter("ann", "Aria"));
        // Ann has a single character, so the first field of the whole text is its id.
        var id = (await ann.PostAsync("Scripts/checkcharacters.php", ("user", "ann"))).Body.Split('|')[0]["ID:".Length..];

        var anonymous = await store.NewClient().PostAsync("Scripts/deletecharacter.php", ("PlayerID", id));
        var foreign = await bob.PostAsync("Scripts/deletecharacter.php", ("PlayerID", id));
        // The test takes 999999 to be an id that no character has, which tells "not found" (404)
        // apart from "not yours" (403).
        var unknown = await ann.PostAsync("Scripts/deletecharacter.php", ("PlayerID", "999999"));
        // This listing has to come after the three refused deletions and before the owner's own,
        // since it shows that the refused ones removed nothing.
        var stillThere = await ann.PostAsync("Scripts/checkcharacters.php", ("user", "ann"));
        var own = await ann.PostAsync("Scripts/deletecharacter.php", ("PlayerID", id));

        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.Status);
        Assert.Equal(HttpStatusCode.Forbidden, foreign.Status);
        Assert.Equal(HttpStatusCode.NotFound, unknown.Status);
        Assert.StartsWith($"ID:{id}|NAME:Aria|", stillThere.Body);
        Assert.Equal((HttpStatusCode.OK, "Character deleted!"), (own.Status, own.Body));
        Assert.Equal("0", (await ann.PostAsync("Scripts/checkcharacters.php", ("user", "ann"))).Body);
    }

    [SkippableFact]
    public async Task Listing_or_creating_for_another_account_is_refused()
    {
        await using var store = await TestStore.StartAsync(backend);
        var ann = store.NewClient();
        await ann.SignUpAsync("ann");
        var bob = store.NewClient();
        await bob.SignUpAsync("bob");
        var anonymous = store.NewClient();

        // Bob has a session but names ann's account, hence 403. The anonymous client below has no
        // session, hence 401.
        Assert.Equal(HttpStatusCode.Forbidden, (await bob.PostAsync("Scripts/checkcharacters.php", ("user", "ann"))).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await bob.PostAsync("Scripts/createnewcharacter.php", NewCharacter("ann", "Aria"))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.PostAsync("Scripts/checkcharacters.php", ("user", "ann"))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.PostAsync("Scripts/createnewcharacter.php", NewCharacter("ann", "Aria"))).Status);
        // Ann's list is still empty, so neither refused creation left a character behind.
        Assert.Equal("0", (await ann.PostAsync("Scripts/checkcharacters.php", ("user", "ann"))).Body);
    }

    [SkippableFact]
    public async Task The_package_sign_in_opens_the_character_service_too()
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        // This account is created and signed in through the paths with the double slash, which
        // answer "true" or "false" instead of sentences.
        await app.PostAsync("Tallora//createAccount.php", ("name", "bob"), ("password", "pw"), ("email", "bob@example.com"));
        await app.PostAsync("Tallora//login.php", ("name", "bob"), ("password", "pw"));

        // "0" is the empty list of a signed-in owner. If the session did not count here, the
        // request would get 401.
        Assert.Equal("0", (await app.PostAsync("Scripts/checkcharacters.php", ("user", "bob"))).Body);
    }

    public sealed class OnSqlite() : CharacterTests(StoreBackend.Sqlite);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : CharacterTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : CharacterTests(StoreBackend.RestoredSqlite);

    /// <summary>
    /// This class combines both variations, the restored store and PostgreSQL, and carries both
    /// traits so that either filter finds it.
    /// </summary>
    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : CharacterTests(StoreBackend.RestoredPostgres);
}
