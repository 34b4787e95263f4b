/*
 * Serves an account's characters over three form-post endpoints that reply in plain text. Each
 * handler settles the account through SessionService before it touches the character store, then
 * works with that account's id instead of trusting the form. List and Create require the posted
 * user name to match the signed-in account, while Delete receives only a character id and compares
 * the stored owner. Malformed numbers are answered with 400 before the session is looked up;
 * broken creation rules come after it.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http.HttpResults;
using Tallora.StoreServer.Accounts;
using Tallora.StoreServer.Http;
using Tallora.StoreServer.Identity;
using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Characters;

/// <summary>
/// The character service: list, delete and create, each only for the account signed in through the "Login" screen.
/// Rule refusals answer 200 with a sentence, since the roster shows the reply as it comes.
/// </summary>
internal static class CharactersApi
{
    /// <summary>The one reply the creation view takes as success.</summary>
    public const string Created = "Character created!";

    /// <summary>Maps the character service endpoints.</summary>
    public static IEndpointRouteBuilder MapCharactersApi(this IEndpointRouteBuilder app)
    {
        app.MapPost("Scripts/checkcharacters.php", List);
        app.MapPost("Scripts/deletecharacter.php", Delete);
        app.MapPost("Scripts/createnewcharacter.php", Create);
        return app;
    }

    // "0" when the account has none, else "ID:…|NAME:…|GENDER:…|LEVEL:…|RACE:…|FACTION:…|ROLE:…;" per character.
    private static async Task<Results<PlainText<Status.Ok>, AccessRefusal>> List(
        Fields<UserField> fields, HttpContext http, SessionService sessions, ICharacterStore roster)
    {
        var access = await sessions.OwnerAsync(http, fields.Value.User);
        if (access.Account is not { } account)
        {
            // Refusal is set whenever Account is null, since SessionService fills exactly one of
            // the two.
            return access.Refusal!;
        }

        var characters = await roster.ListCharactersAsync(account.Id, http.RequestAborted);
        if (characters.Count == 0)
        {
            return Plain.Ok("0");
        }

        var reply = new StringBuilder();
        foreach (var c in characters)
        {
            // Every record ends in ";", the last one too, and "|" parts the fields.
            // CharacterRules.NameProblem refuses both characters in new names, which keeps a name
            // from splitting a record.
            reply.Append(CultureInfo.InvariantCulture, $"ID:{c.Id}|NAME:{c.Name}|GENDER:{c.Gender}|LEVEL:{c.Level}|RACE:{c.Race}|FACTION:{c.Faction}|ROLE:{c.Role};");
        }

        return Plain.Ok(reply.ToString());
    }

    private static async Task<Results<PlainText<Status.Ok>, PlainText<Status.BadRequest>, PlainText<Status.NotFound>, AccessRefusal>> Delete(
        Fields<CharacterDeletion> fields, HttpContext http, SessionService sessions, ICharacterStore roster)
    {
        // Only digits with surrounding white space pass: " 42 " gives 42, while "-42", "4,200", an
        // empty value or one too large for a long gets the 400.
        if (!long.TryParse(fields.Value.PlayerId, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var id))
        {
            return Plain.BadRequest("PlayerID must be a number.");
        }

        var access = await sessions.SignedInAsync(http);
        if (access.Account is not { } account)
        {
            return access.Refusal!;
        }

        var character = await roster.FindCharacterAsync(id, http.RequestAborted);
        if (character is null)
        {
            return Plain.NotFound("No character has this PlayerID.");
        }

        // The lookup goes by id alone and can return another account's character, so this check
        // must stay ahead of the delete, which is also given only the id.
        if (character.OwnerId != account.Id)
        {
            return AccessRefusal.NotOwner;
        }

        await roster.DeleteCharacterAsync(id, http.RequestAborted);
        return Plain.Ok("Character deleted!");
    }

    // "charNumb" is only checked to be a number: the service counts the account's characters itself.
    private static async Task<Results<PlainText<Status.Ok>, PlainText<Status.BadRequest>, AccessRefusal>> Create(
        Fields<CharacterRequest> fields, HttpContext http, SessionService sessions, ICharacterStore roster)
    {
        // Deconstruction goes by position and all seven values are strings, so a changed order in
        // CharacterRequest would still compile and mix up the fields.
        var (user, count, name, genderText, race, faction, role) = fields.Value;
        if (!int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            return Plain.BadRequest("charNumb must be a number.");
        }

        // "male" stops here with 400, but "2" or "-1" parses and is refused by the gender rule
        // below with 200.
        if (!int.TryParse(genderText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var gender))
        {
            return Plain.BadRequest("gender must be a number.");
        }

        var access = await sessions.OwnerAsync(http, user);
        if (access.Account is not { } account)
        {
            return access.Refusal!;
        }

        // The first broken rule wins: name "Al" with gender 5 reports only the short name. The
        // lists match exact spelling, so "human" is refused.
        var problem = CharacterRules.NameProblem(name)
            ?? (gender is 0 or 1 ? null : "Gender must be 0 (male) or 1 (female).")
            ?? (CharacterRules.Races.Contains(race) ? null : "Race must be Human or Robotic.")
            ?? (CharacterRules.Factions.Contains(faction) ? null : "Please choose a faction first.")
            ?? (CharacterRules.Roles.Contains(role) ? null : "Role must be Warrior, Mage or Hunter.");
        if (problem is not null)
        {
            return Plain.Ok(problem);
        }

        var character = new NewCharacter(name, TurkishText.ToUpper(name), gender, 1, race, faction, role);
        // The store receives the limit and reports the result. Any value other than Created or
        // LimitReached falls to the last arm, so a new CharacterCreation member needs its own arm
        // or it reads as a name in use.
        return Plain.Ok(await roster.CreateCharacterAsync(account.Id, character, CharacterRules.MaxPerAccount, http.RequestAborted) switch
        {
            CharacterCreation.Created => Created,
            CharacterCreation.LimitReached => $"Character limit reached: an account holds at most {CharacterRules.MaxPerAccount} characters. Delete one to create a new one.",
            _ => "This character name is already in use.",
        });
    }
}
