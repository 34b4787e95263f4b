using System.Globalization;
using Tallora.Merchant.Shell.Platform;

namespace Brindle;

public sealed partial class CharacterCreatorManager
{
    /// <summary>
    /// Capitalises the name, checks it (word list, empty, blanks, length, in that order; the first
    /// failure is shown) and sends the character to the character service.
    /// </summary>
    public void CreateNewCharacter()
    {
        var name = Helper.UppercaseFirst(Name);
        Name = name;
        string? refusal = null;
        foreach (var word in WordFilter)
        {
            if (!name.Contains(word, StringComparison.Ordinal)) continue;
            refusal = VulgarName;
            break;
        }
        refusal ??= name.Length == 0 ? NoName
            : name.Contains(' ') ? SpacedName
            : name.Length < ShortestName ? ShortName
            : null;
        if (refusal != null)
        {
            ShowMessage(refusal);
            return;
        }
        ShowMessage(Message.CreatingCharacter);
        var request = Post(
        [
            new("Username", Account.user ?? ""),
            new("charNumb", Account.charactersnumber.ToString(CultureInfo.InvariantCulture)),
            new("name", name),
            new("gender", Gender.ToString(CultureInfo.InvariantCulture)),
            new("race", myRace),
            new("faction", Faction ?? ""),
            new("role", myRole),
        ]);
        Root!.Observe(CreateCharacter(request));
    }

    /// <summary>
    /// Waits for the create reply and shows it. Exactly "Character created!" returns to the selection
    /// view with a reloaded list and forgets the choice; anything else keeps the choice.
    /// </summary>
    public async Task CreateCharacter(Task<ExchangeOutcome> request)
    {
        var outcome = await request;
        if (!outcome.Succeeded)
        {
            ShowMessage(Message.ConnectionError(outcome.Error));
            return;
        }
        ShowMessage(outcome.Text);
        if (outcome.Text != Created || Root == null) return;
        ClearPlayerContainer();
        SelectionManager.FromCreateToSelect();
        SelectionManager.CheckCharaters();
        ForgetChoice();
    }

    // Every message is given by showing the panel, then setting its text.
    private void ShowMessage(string text)
    {
        _message.Element.Active = true;
        _message.ChangeMessage(text);
    }

    // Without a configured character service address the request fails at once, as a missing
    // connection would.
    private Task<ExchangeOutcome> Post(KeyValuePair<string, string>[] fields)
    {
        Uri uri;
        try { uri = paths.CreateNewCharacter; }
        catch (InvalidOperationException)
        {
            return Task.FromResult(ExchangeOutcome.Failure("no character service address is configured"));
        }
        return http.PostFormAsync(uri, fields, ReplyLimit.Message);
    }
}
